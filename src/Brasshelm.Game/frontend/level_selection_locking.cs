using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The level selection's locks: shows the chosen mission's header, opens its levels up to
/// "levels_unlocked", labels them "m-i" and marks the newest with its spinning marker.
/// </summary>
public class level_selection_locking : Script
{
    public List<SceneObject?> selected_mission = new();
    public int mission_selected;
    public int levels_unlocked = 1;
    /// <summary>The open-level buttons, indices 1 … 30; each has a label child and a marker child with <see cref="rotate"/>.</summary>
    public List<SceneObject?> unlocked_levels = new();
    /// <summary>The locked overlays of the same buttons, indices 1 … 30.</summary>
    public List<SceneObject?> locked_levels = new();

    private const int Levels = main_menu_1.LevelsInMission;

    /// <summary>
    /// How many levels of mission <paramref name="m"/> are open when <paramref name="n"/> levels are:
    /// all of an earlier mission's, never more than it has.
    /// </summary>
    public static int OpenIn(int m, int n)
    {
        int q = n / Levels;
        return m == q ? n % Levels : m > q ? 0 : Levels;
    }

    /// <summary>The button that carries the marker: button n while n ≤ 30, else button 1.</summary>
    public static int MarkedButton(int n) => n > Levels ? 1 : n;

    protected override void OnEnable()
    {
        levels_unlocked = Prefs.GetInt(StoredKeys.levels_unlocked);
        mission_selected = main_menu_1.mission_no;
        int m = mission_selected, n = levels_unlocked;
        int c = OpenIn(m, n);
        foreach (var h in selected_mission) h?.SetActive(false);
        mission_sel_locking.At(selected_mission, m)?.SetActive(true);
        int marked = MarkedButton(n);
        for (int i = 1; i <= Levels; i++)
        {
            var button = mission_sel_locking.At(unlocked_levels, i);
            if (i <= c && button != null)
            {
                button.SetActive(true);
                var label = button.GetScriptInChildren<UiText>(includeInactive: true);
                if (label != null) label.Text = StoredKeys.Number(m + 1) + "-" + StoredKeys.Number(i);
                var marker = button.GetScriptInChildren<rotate>(includeInactive: true);
                marker?.Obj.SetActive(i == marked);
            }
            else button?.SetActive(false);
            mission_sel_locking.At(locked_levels, i)?.SetActive(i > c);
        }
    }
}
