namespace Brasshelm.Game.Mission;

/// <summary>
/// Entry points of subsystems that plug into the mission from outside it: the ad package (banner,
/// interstitials, house ads and the release-date gate), the store links, the native share, the
/// language manager and the front end's level-selection flag. Each is null until its subsystem sets
/// it (in GameSetup.Configure, after the statics are reset); a null one is skipped.
/// </summary>
public static class MissionHooks
{
    public static Action? show_banner;
    public static Action? hide_banner;
    /// <summary>The house-ad interstitial.</summary>
    public static Action? show_custom_interstitial;
    /// <summary>An interstitial from the named network, or with none named (null).</summary>
    public static Action<string?>? show_interstitial;
    /// <summary>Whether the release date has passed (the gate of the dated interstitial request).</summary>
    public static Func<bool>? dev_release;
    public static Func<string>? rate_us_link;
    public static Func<string>? more_games_link1;
    /// <summary>The share script's share call.</summary>
    public static Action? share_game;
    /// <summary>The enabling step of the rate button's script.</summary>
    public static Action? rate_us_check_enable;
    /// <summary>The language manager's translation of a term.</summary>
    public static Func<string, string>? get_text;
    /// <summary>Shows a rewarded video offered for doubled coins, then calls back when it was watched to the end.</summary>
    public static Action<Action>? double_coins_video;
    /// <summary>Makes the next main-menu start open the level selection.</summary>
    public static Action? set_make_weapon_selection;

    internal static void ResetStatics()
    {
        show_banner = hide_banner = show_custom_interstitial = share_game = rate_us_check_enable = set_make_weapon_selection = null;
        show_interstitial = null;
        double_coins_video = null;
        dev_release = null;
        rate_us_link = more_games_link1 = null;
        get_text = null;
    }
}
