using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>Carries the chosen rifle's number and stats from the weapon selection into the mission.</summary>
public class game_data : Singleton<game_data>
{
    public int ist_clip_size = 1;
    public int ist_damage = 1;
    public int zoom = 1;

    public static game_data Instance => mInstance;

    /// <summary>The equipped rifle, kept in "weapon_sel_1" (written as 1 when missing).</summary>
    public int ist_weapon_no
    {
        get
        {
            if (!Prefs.HasKey(StoredKeys.weapon_sel_1)) Prefs.SetInt(StoredKeys.weapon_sel_1, 1);
            return Prefs.GetInt(StoredKeys.weapon_sel_1);
        }
        set => Prefs.SetInt(StoredKeys.weapon_sel_1, value);
    }
}
