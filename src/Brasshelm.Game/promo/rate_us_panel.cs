using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Promo;

/// <summary>The rate-us panel's buttons; rating from the mission's panel is remembered, so it is never offered again.</summary>
public class rate_us_panel : Script
{
    public static bool is_rate_us { get => MissionState.Current.is_rate_us; set => MissionState.Current.is_rate_us = value; }

    protected override void OnEnable() => is_rate_us = true;

    public void rate_us_pressed()
    {
        Device.OpenUrl(links.rate_us_link);
        is_rate_us = false;
        Obj.SetActive(false);
    }

    public void rate_us_ingame_pressed()
    {
        Device.OpenUrl(links.rate_us_link);
        is_rate_us = false;
        Prefs.SetInt(StoredKeys.rate_us_pressed, 1);
        Obj.SetActive(false);
    }

    /// <summary>Closes the pop-up and stays: the mission's close, and the main menu's cross (QUIT is the one that leaves).</summary>
    public void close_ingame_pressed()
    {
        is_rate_us = false;
        Obj.SetActive(false);
    }

    /// <summary>The last step of leaving from the main menu.</summary>
    public void close_main_menu_pressed() => Device.Quit();
}
