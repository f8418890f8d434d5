/*
 * Splits the stored count of unlocked levels into this mission's own share through
 * level_selection_locking.OpenIn and shows it as text and bar, recomputed only when the object is
 * enabled.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>A mission card's progress line: how many of its levels are open.</summary>
public sealed class mission_progress : Script
{
    public int mission;
    public UiText? text;
    public UiImage? bar;

    protected override void OnEnable()
    {
        int c = level_selection_locking.OpenIn(mission, Prefs.GetInt(StoredKeys.levels_unlocked));
        if (text != null) text.Text = StoredKeys.Number(c) + " / " + StoredKeys.Number(main_menu_1.LevelsInMission);
        // The cast forces a fractional fill.
        if (bar != null) bar.FillAmount = c / (float)main_menu_1.LevelsInMission;
    }
}
