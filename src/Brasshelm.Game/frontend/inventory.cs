using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// One upgrade bar of a rifle card (clip size, damage or zoom): the level as a bar of level × 0.2,
/// the price of the next level or "UPGRADED", and the purchase of the next level.
/// </summary>
public class inventory : Script
{
    public const string Upgraded = "UPGRADED";

    public string inventory_name = "";
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiText? upgrade_price_text;
    public SceneObject? upgrade_btn;
    public SceneObject? not_enough_coinobj;
    /// <summary>Index k: the price of reaching level k.</summary>
    public List<int> upgrade_prices = new();
    public UiImage? bar_image;
    public string weapon_name = "";
    public int next_invent_no;

    protected override void OnCreate()
    {
        weapon_name = StoredKeys.weapon_stat(weapon_number, inventory_name);
        set_player_prefs();
    }

    protected override void OnEnable() => fill_bar();

    public void set_player_prefs() => Prefs.SetIntIfAbsent(weapon_name, initial_value);

    public void fill_bar()
    {
        int v = Prefs.GetInt(weapon_name);
        if (bar_image != null) bar_image.FillAmount = v * 0.2f;
        if (v < final_value && v + 1 >= 0 && v + 1 < upgrade_prices.Count)
        {
            upgrade_btn?.SetActive(true);
            SetPrice(StoredKeys.Number(upgrade_prices[v + 1]), null);
            next_invent_no = v + 1;
            return;
        }
        if (v < final_value) Log.Error($"{weapon_name}: no price for level {v + 1}; the bar is shown as upgraded");
        upgrade_btn?.SetActive(false);
        SetPrice(Upgraded, "WeaponSelection/Upgraded");
        next_invent_no = v;
    }

    private void SetPrice(string text, string? term)
    {
        if (upgrade_price_text == null) return;
        upgrade_price_text.Text = text;
        upgrade_price_text.Term = term;
    }

    /// <summary>Buys the next level for the price the label shows.</summary>
    public void upgrade_pressed()
    {
        int coins = Prefs.GetInt(StoredKeys.total_coins, 0);
        if (ButtonClick.PriceOf(upgrade_price_text, weapon_name) is not int price) return;
        if (coins >= price)
        {
            Prefs.SetInt(weapon_name, next_invent_no);
            fill_bar();
            Prefs.SetInt(StoredKeys.total_coins, coins - price);
            Panel?.Send("show_total_coins");
        }
        else nec_selection.OpenFrom(not_enough_coinobj, Panel ?? Obj);
        ButtonClick.Click();
    }

    /// <summary>The weapon selection the bar is on; a panel root named otherwise is found as the bar's own panel.</summary>
    private SceneObject? Panel => Obj.Root.FindChild("Weapon_Selection") ?? GetScriptInParent<weapon_selection>()?.Obj;
}
