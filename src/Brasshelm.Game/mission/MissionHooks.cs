using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>
/// Entry points of subsystems that plug into the mission from outside it: the ad package (banner,
/// interstitials, house ads and the release-date gate), the store links, the native share and the
/// language manager. Each is null until its subsystem sets
/// it (in GameSetup.Configure); each engine starts with none; a null one is skipped.
/// </summary>
public static class MissionHooks
{
    public static Action? show_banner { get => MissionState.Current.show_banner; set => MissionState.Current.show_banner = value; }
    public static Action? hide_banner { get => MissionState.Current.hide_banner; set => MissionState.Current.hide_banner = value; }
    /// <summary>The house-ad interstitial.</summary>
    public static Action? show_custom_interstitial { get => MissionState.Current.show_custom_interstitial; set => MissionState.Current.show_custom_interstitial = value; }
    /// <summary>An interstitial from the named network, or with none named (null).</summary>
    public static Action<string?>? show_interstitial { get => MissionState.Current.show_interstitial; set => MissionState.Current.show_interstitial = value; }
    /// <summary>Whether the release date has passed (the gate of the dated interstitial request).</summary>
    public static Func<bool>? dev_release { get => MissionState.Current.dev_release; set => MissionState.Current.dev_release = value; }
    public static Func<string>? rate_us_link { get => MissionState.Current.rate_us_link; set => MissionState.Current.rate_us_link = value; }
    public static Func<string>? more_games_link1 { get => MissionState.Current.more_games_link1; set => MissionState.Current.more_games_link1 = value; }
    /// <summary>The share script's share call.</summary>
    public static Action? share_game { get => MissionState.Current.share_game; set => MissionState.Current.share_game = value; }
    /// <summary>The enabling step of the rate button's script.</summary>
    public static Action? rate_us_check_enable { get => MissionState.Current.rate_us_check_enable; set => MissionState.Current.rate_us_check_enable = value; }
    /// <summary>The language manager's translation of a term.</summary>
    public static Func<string, string>? get_text { get => MissionState.Current.get_text; set => MissionState.Current.get_text = value; }
    /// <summary>Shows a rewarded video offered for doubled coins, then calls back when it was watched to the end.</summary>
    public static Action<Action>? double_coins_video { get => MissionState.Current.double_coins_video; set => MissionState.Current.double_coins_video = value; }
    /// <summary>The second more-games link and the privacy page.</summary>
    public static Func<string>? more_games_link2 { get => MissionState.Current.more_games_link2; set => MissionState.Current.more_games_link2 = value; }
    public static Func<string>? privacy_link { get => MissionState.Current.privacy_link; set => MissionState.Current.privacy_link = value; }
    /// <summary>Records the player's advertising consent (yes or no) with the ad package.</summary>
    public static Action<bool>? ad_set_consent { get => MissionState.Current.ad_set_consent; set => MissionState.Current.ad_set_consent = value; }
    /// <summary>Whether the ad package has a consent on record.</summary>
    public static Func<bool>? ad_consent_recorded { get => MissionState.Current.ad_consent_recorded; set => MissionState.Current.ad_consent_recorded = value; }
    /// <summary>Initialises the configured ad networks.</summary>
    public static Action? ad_initialize { get => MissionState.Current.ad_initialize; set => MissionState.Current.ad_initialize = value; }
    /// <summary>The release-date checker on the given object: sets its expected year and runs its release check.</summary>
    public static Action<SceneObject, int>? check_for_release { get => MissionState.Current.check_for_release; set => MissionState.Current.check_for_release = value; }
}
