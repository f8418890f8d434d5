using Brasshelm.Game.Promo;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The start-up scene's script: the development build's test mode, the stored defaults, the held
/// background load of the main menu, the advertising consent and the start of the progress bar.
/// </summary>
public class preloadingscene : Script
{
    public const string MenuScene = "main_menu";

    /// <summary>Copy of <see cref="can_ignour_country"/> made before the first frame; read for the whole run.</summary>
    public static bool ignore_country { get => MissionState.Current.ignore_country; set => MissionState.Current.ignore_country = value; }

    public bool can_show_direct_rate_us;
    public bool can_ignour_country;
    public bool doNotIncreaseCoins;
    public bool doNotAlterDateChecker;
    public SceneObject? loading_panel;
    /// <summary>The consent panel.</summary>
    public SceneObject? dialog;
    public SceneLoadOperation? asyncOperation;
    /// <summary>The object that carries the release-date checker.</summary>
    public SceneObject? date_checker;
    public int default_coins = 10;

    protected override void OnCreate()
    {
        if (Device.IsDevelopmentBuild) MakeTestingModeEnable();
        else
        {
            default_coins = 10;
            can_ignour_country = false;
        }
    }

    /// <summary>The development build's test mode: the release date counts as passed, the country is ignored, many coins.</summary>
    public void MakeTestingModeEnable()
    {
        if (date_checker?.GetScript<read_date>() is { } checker && !doNotAlterDateChecker)
        {
            checker.expected_year = 2010;
            checker.Check_For_Release();
        }
        can_ignour_country = true;
        default_coins = doNotIncreaseCoins ? 20 : 999999;
    }

    protected override void Start()
    {
        ignore_country = can_ignour_country;
        set_player_prefs();
        asyncOperation = Engine.Scenes.LoadSceneAsync(MenuScene);
        asyncOperation.AllowSceneActivation = false;
        AdService.Current.SetUserConsent(true);
        if (AdService.Current.UserConsentWasSet)
        {
            dialog?.SetActive(false);
            consent_taken();
        }
        else dialog?.SetActive(true);
    }

    /// <summary>Writes every missing default, in order, then refreshes the counters on screen.</summary>
    public void set_player_prefs()
    {
        foreach (var row in StartupDefaults.Rows(default_coins, can_show_direct_rate_us)) row.Apply();
        foreach (var display in FindScripts<show_values>()) display.show();
    }

    public void consent_taken()
    {
        AdService.Current.Initialise();
        start_loading();
    }

    /// <summary>The consent panel's buttons: yes (true) or no (false).</summary>
    public void yes_consent(bool temp)
    {
        Camera.Main?.Obj.SendOptional("Click");
        AdService.Current.SetUserConsent(temp);
        dialog?.SetActive(false);
        consent_taken();
    }

    public void start_loading() => loading_panel?.SetActive(true);

    /// <summary>The skip control: lets the main menu replace this scene at once.</summary>
    public void now_start()
    {
        if (asyncOperation != null) asyncOperation.AllowSceneActivation = true;
    }
}
