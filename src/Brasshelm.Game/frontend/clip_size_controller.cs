/*
 * Seeds one weapon's stored clip size with initial_value when the key is absent, then on each
 * enable reads it back to light the pips and show the next level's price.
 */
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

/// <summary>A clip-size display with one pip per level and the price of the next level; it sells nothing itself.</summary>
public class clip_size_controller : Script
{
    public int weapon_number = 1;
    public int initial_value = 1;
    public int final_value = 3;
    public UiText? upgrade_price_text;
    public SceneObject? upgrade_btn;
    /// <summary>Pips 1 … n; entry 0 is not used.</summary>
    public List<SceneObject?> blips = new();
    public List<int> upgrade_prices = new();
    public string weapon_name = "";

    protected override void OnCreate()
    {
        weapon_name = StoredKeys.Number(weapon_number);
        set_player_prefs();
    }

    protected override void OnEnable() => activate_blips();

    public void set_player_prefs() => Prefs.SetIntIfAbsent(StoredKeys.weapon_clipsize(weapon_number), initial_value);

    public void activate_blips()
    {
        int v = Prefs.GetInt(StoredKeys.weapon_clipsize(weapon_number));
        for (int i = 1; i < blips.Count; i++) blips[i]?.SetActive(i <= v);
        // Index k prices level k, so at v = 2 with final_value 3 the list needs four entries and
        // upgrade_prices[3] is shown; at v = 3 the button hides and the label goes blank.
        bool more = v < final_value && v + 1 >= 0 && v + 1 < upgrade_prices.Count;
        upgrade_btn?.SetActive(more);
        if (upgrade_price_text != null) upgrade_price_text.Text = more ? StoredKeys.Number(upgrade_prices[v + 1]) : "";
    }
}
