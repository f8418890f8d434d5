using Brasshelm.Game.Mission;
using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// A card's equip controls: "equip" on an owned rifle that is not equipped, "equipped" and the play
/// button on the equipped one.
/// </summary>
public class equip_weapon_buttons : Script
{
    public SceneObject? equip_btn_obj;
    public SceneObject? equiped_btn_obj;
    public SceneObject? play_button;
    public SceneObject? store_tut_panel;
    public int my_weapon_no = -1;
    public int weapon_no;

    protected override void Start() => activate_equip_btn();
    protected override void OnEnable() => activate_equip_btn();

    public void get_weapons_number()
    {
        weapon_no = game_data.Instance.ist_weapon_no;
        if (GetScript<guns>() is { } card) my_weapon_no = card.this_weapon_no;
    }

    public void activate_equip_btn()
    {
        get_weapons_number();
        bool equipped = weapon_no == my_weapon_no;
        equiped_btn_obj?.SetActive(equipped);
        equip_btn_obj?.SetActive(!equipped);
        play_button?.SetActive(equipped);
    }

    /// <summary>The shown card becomes the equipped rifle.</summary>
    public void btn_equip()
    {
        set_data_values();
        activate_equip_btn();
        ButtonClick.Click();
    }

    public void set_data_values() => FindScript<weapon_selection>()?.Obj.Send("set_game_data_values");
}
