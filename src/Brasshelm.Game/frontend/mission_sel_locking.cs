using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>The mission selection's locks: mission i is open once "levels_unlocked" / 30 reaches i.</summary>
public class mission_sel_locking : Script
{
    public static int levels_in_mission => main_menu_1.LevelsInMission;

    public int levels_unlocked = 1;
    /// <summary>The locked and the open look of each mission card, index = mission.</summary>
    public List<SceneObject?> mission_locked = new();
    public List<SceneObject?> mission_unlocked = new();

    protected override void OnEnable()
    {
        levels_unlocked = Prefs.GetInt(StoredKeys.levels_unlocked);
        for (int i = 0; i < 3; i++)
        {
            bool open = i <= levels_unlocked / levels_in_mission;
            At(mission_unlocked, i)?.SetActive(open);
            At(mission_locked, i)?.SetActive(!open);
        }
    }

    internal static SceneObject? At(List<SceneObject?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;
}
