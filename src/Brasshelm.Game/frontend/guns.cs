using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>One rifle card: locked (to be bought) or owned, from the stored "weapons_unlocked_" + number.</summary>
public class guns : Script
{
    public int this_weapon_no = 1;
    public SceneObject? locked_obj;
    public SceneObject? unlocked_obj;
    /// <summary>Kept for the card's layout; the game does not read it.</summary>
    public int max_upgrade_limit = 5;
    public string weapon_string = "";

    protected override void OnCreate()
    {
        weapon_string = StoredKeys.Number(this_weapon_no);
        set_player_prefs();
    }

    protected override void OnEnable() => activate_lock_unlock();

    /// <summary>Rifle 1 starts owned, every other rifle locked.</summary>
    public void set_player_prefs() =>
        Prefs.SetIntIfAbsent(StoredKeys.weapons_unlocked(this_weapon_no), this_weapon_no == 1 ? 1 : 0);

    public void activate_lock_unlock()
    {
        bool locked = Prefs.GetInt(StoredKeys.weapons_unlocked(this_weapon_no)) == 0;
        locked_obj?.SetActive(locked);
        unlocked_obj?.SetActive(!locked);
    }
}
