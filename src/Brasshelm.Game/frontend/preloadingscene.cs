using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The start-up scene's script. This part holds the start-up defaults and the run-wide
/// ignore-country flag; the consent and progress-bar flow builds on it.
/// </summary>
public class preloadingscene : Script
{
    /// <summary>Copy of <see cref="can_ignour_country"/> made before the first frame; read for the whole run.</summary>
    public static bool ignore_country { get => MissionState.Current.ignore_country; set => MissionState.Current.ignore_country = value; }

    public bool can_show_direct_rate_us;
    public bool can_ignour_country;
    public bool doNotIncreaseCoins;
    public bool doNotAlterDateChecker;
    public int default_coins = 10;

    protected override void Start()
    {
        ignore_country = can_ignour_country;
        set_player_prefs();
    }

    /// <summary>Writes every missing default, in order, then refreshes the counters on screen.</summary>
    public void set_player_prefs()
    {
        foreach (var row in StartupDefaults.Rows(default_coins, can_show_direct_rate_us)) row.Apply();
        foreach (var display in FindScripts<show_values>()) display.show();
    }
}
