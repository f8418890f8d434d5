using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Promo;

/// <summary>A button that opens the store page of a package set in the scene.</summary>
public class open_adv_games : Script
{
    public static string google_play_page(string pkg_id) => "https://play.google.com/store/apps/details?id=" + pkg_id;

    public void open_link(string pkg_id)
    {
        switch (Device.Platform)
        {
            case DevicePlatform.Android:
            case DevicePlatform.Desktop:
                Device.OpenUrl(google_play_page(pkg_id));
                break;
            case DevicePlatform.IPhone:
                Device.OpenUrl("itms-apps://itunes.apple.com/app/id" + pkg_id);
                break;
        }
    }
}
