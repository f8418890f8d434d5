using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Promo;

/// <summary>The store the build is made for.</summary>
public enum game_for { android = 0, amazon = 1 }

/// <summary>The store links of the game itself and of the maker's page, for the rate and more-games buttons.</summary>
public class links : Script
{
    public game_for plate_form;
    public string android_app_link = "";
    public string android_more_games = "";
    public string ios_rate_app = "", ios_more_app = "";
    public string amazon_app_link = "", amazon_more_games = "";

    public static string rate_us_link { get => MissionState.Current.rate_us_link; set => MissionState.Current.rate_us_link = value; }
    public static string more_games_link { get => MissionState.Current.more_games_link; set => MissionState.Current.more_games_link = value; }
    /// <summary>The maker's page; before any <see cref="links"/> script has run, the maker's Google Play page of the build settings.</summary>
    public static string more_games_link1 { get => MissionState.Current.more_games_link1 ?? HouseAdRules.Settings.AndroidMoreGames; set => MissionState.Current.more_games_link1 = value; }
    public static string privacy_link { get => MissionState.Current.privacy_link ?? HouseAdRules.Settings.PrivacyLink; set => MissionState.Current.privacy_link = value; }

    protected override void OnCreate() => assign(created: true);
    protected override void Start() => assign(created: false);

    private void assign(bool created)
    {
        if (plate_form == game_for.android)
        {
            rate_us_link = android_app_link;
            more_games_link = android_more_games;
            if (created) more_games_link1 = android_more_games;
        }
        else if (plate_form == game_for.amazon)
        {
            rate_us_link = amazon_app_link;
            more_games_link = amazon_more_games;
        }
        if (Device.Platform == DevicePlatform.IPhone)
        {
            rate_us_link = "itms-apps://itunes.apple.com/app/id" + ios_rate_app;
            more_games_link = more_games_link1 = "itms-apps://itunes.apple.com/developer/id" + ios_more_app;
        }
    }
}
