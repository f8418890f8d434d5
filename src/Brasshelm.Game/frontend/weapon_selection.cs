using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The weapon selection panel: one rifle card shown at a time, browsing that wraps both ways, buying
/// the shown rifle (which equips it), and Play, which hands the equipped rifle and its three upgrade
/// levels to <see cref="game_data"/> and starts the mission through the loading panel.
/// </summary>
public class weapon_selection : Script
{
    public static bool is_weapon_selection { get => MissionState.Current.is_weapon_selection; set => MissionState.Current.is_weapon_selection = value; }

    public int total_weapons = 3;
    public int current_weapon;
    /// <summary>The rifle cards, index = rifle number; entry 0 is not used.</summary>
    public List<SceneObject?> guns = new();
    public SceneObject? not_enough_coinobj;
    public SceneObject? level_sel_panel;
    public SceneObject? loading_panel;

    protected override void OnEnable()
    {
        show_total_coins();
        activate_weapon();
        set_game_data_values();
    }

    /// <summary>The coin counter shows the coins again: this panel's own, else the first one in the scene.</summary>
    public void show_total_coins() => (GetScriptInChildren<show_values>() ?? FindScript<show_values>())?.show();

    /// <summary>Shows the equipped rifle's card only; a number without a card falls back to card 1.</summary>
    public void activate_weapon()
    {
        int a = game_data.Instance.ist_weapon_no;
        bool found = false;
        for (int i = 1; i < guns.Count; i++)
        {
            guns[i]?.SetActive(i == a);
            found |= i == a;
        }
        if (!found)
        {
            if (guns.Count > 1) guns[1]?.SetActive(true);
            Log.Info("guns number is wrongly selected");
            a = 1;
        }
        current_weapon = a;
    }

    public void disable_all()
    {
        for (int i = 1; i < guns.Count; i++) guns[i]?.SetActive(false);
    }

    /// <summary>The shown card becomes the equipped rifle; its stored levels (0 when absent) go to <see cref="game_data"/>.</summary>
    public void set_game_data_values()
    {
        var data = game_data.Instance;
        data.ist_weapon_no = current_weapon;
        data.ist_clip_size = Prefs.GetInt(StoredKeys.weapon_clipsize(current_weapon));
        data.ist_damage = Prefs.GetInt(StoredKeys.weapon_damage(current_weapon));
        data.zoom = Prefs.GetInt(StoredKeys.weapon_zoom(current_weapon));
    }

    private void ShowCard(int n, bool on)
    {
        if (n >= 0 && n < guns.Count) guns[n]?.SetActive(on);
    }

    public void next_weapon_btn_click()
    {
        ShowCard(current_weapon, false);
        current_weapon = current_weapon + 1 > total_weapons ? 1 : current_weapon + 1;
        ShowCard(current_weapon, true);
        ButtonClick.Click();
    }

    public void prev_weapon_btn_click()
    {
        ShowCard(current_weapon, false);
        current_weapon = current_weapon == 1 ? total_weapons : current_weapon - 1;
        ShowCard(current_weapon, true);
        ButtonClick.Click();
    }

    /// <summary>Buys the shown rifle for the price its label shows, and equips it.</summary>
    public void buy_weapon(UiText coins_req)
    {
        int coins = Prefs.GetInt(StoredKeys.total_coins);
        if (ButtonClick.PriceOf(coins_req, "buy_weapon") is not int price) return;
        if (coins >= price)
        {
            Prefs.SetInt(StoredKeys.weapons_unlocked(current_weapon), 1);
            game_data.Instance.ist_weapon_no = current_weapon;
            disable_all();
            activate_weapon();
            Prefs.SetInt(StoredKeys.total_coins, coins - price);
            show_total_coins();
        }
        else nec_selection.OpenFrom(not_enough_coinobj, Obj);
        ButtonClick.Click();
    }

    /// <summary>Play: the mission starts with the equipped rifle.</summary>
    public void next_pressed()
    {
        set_game_data_values();
        Obj.SetActive(false);
        loading_panel?.SetActive(true);
        loading_panel?.Send("start_loading", "1");
        Hide_Banner();
        ButtonClick.Click();
    }

    public void back_pressed()
    {
        Obj.SetActive(false);
        level_sel_panel?.SetActive(true);
        ButtonClick.Click();
    }

    /// <summary>
    /// Without the panel (a mission started directly): the equipped rifle's stored levels into
    /// <see cref="game_data"/>, a level never written counting as its bar's first.
    /// </summary>
    public static void CarryEquipped(StoreContent prices)
    {
        var data = game_data.Instance;
        int n = data.ist_weapon_no;
        if (n < 1 || n > prices.Rifles.Count) return;
        var rifle = prices.Rifle(n);
        int Level(string stat) => Prefs.GetInt(StoredKeys.weapon_stat(n, stat), rifle.Bar(stat).InitialValue);
        data.ist_clip_size = Level("clipsize");
        data.ist_damage = Level("damage");
        data.zoom = Level("zoom");
    }

    public void Show_Banner() => ButtonClick.Show_Banner();
    public void Hide_Banner() => ButtonClick.Hide_Banner();
}
