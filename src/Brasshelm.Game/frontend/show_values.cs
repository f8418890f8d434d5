/*
 * Draws the one count picked by type on a label, when enabled and at start. It does not watch the
 * settings, so code that changes a count, as the store and weapon panel do, must write the setting
 * first and then call show().
 */
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Frontend;

public enum value_type { coins = 0, stars = 1, medic = 2, airstrike = 3 }

/// <summary>A counter on screen (coins, stars, medic kits, air strikes) read from the stored settings.</summary>
public class show_values : Script
{
    public value_type type;
    public int coins_count;
    public int medic;
    public int airstrike;
    public int total_str;
    /// <summary>The label that shows the number.</summary>
    public UiText? text;
    /// <summary>What the counter shows last.</summary>
    public string shown = "";

    protected override void OnEnable() => show();
    protected override void Start() => show();

    public void show()
    {
        switch (type)
        {
            case value_type.coins: coins_count = Prefs.GetInt(StoredKeys.total_coins); Set(coins_count); break;
            // Has no stored key: total_str is drawn as it stands, so it must be set before show()
            // runs.
            case value_type.stars: Set(total_str); break;
            case value_type.medic: medic = Prefs.GetInt(StoredKeys.medic_pack_count); Set(medic); break;
            case value_type.airstrike: airstrike = Prefs.GetInt(StoredKeys.air_strike_count); Set(airstrike); break;
            // A value outside the enum leaves the label and shown unchanged.
            default: Log.Info("select your type"); break;
        }
    }

    public void show_all_values()
    {
        Set(Prefs.GetInt(StoredKeys.medic_pack_count));
        Set(Prefs.GetInt(StoredKeys.air_strike_count));
        Set(Prefs.GetInt(StoredKeys.total_coins));
    }

    private void Set(int v)
    {
        // Updated even when no label is attached.
        shown = StoredKeys.Number(v);
        if (text != null) text.Text = shown;
    }
}
