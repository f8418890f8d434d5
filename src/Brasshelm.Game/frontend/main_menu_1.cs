using Brasshelm.Game.Audio;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Frontend;

/// <summary>
/// The main menu scene's script: switches between the panels, opens the outside pages, starts
/// sharing, keeps the mute switches and asks whether the player enjoys the game before quitting.
/// </summary>
public class main_menu_1 : Script
{
    /// <summary>Levels in one mission; a level number is mission × 30 + button.</summary>
    public const int LevelsInMission = 30;

    /// <summary>Index of the chosen mission, 0 … 2; kept across scene loads.</summary>
    public static int mission_no { get => MissionState.Current.mission_no; set => MissionState.Current.mission_no = value; }

    public bool isMusicMute, isSoundMute;
    public SceneObject? main_menu_panel, setting_menu_panel, mission_selection_panel, level_selection_panel, Weapon_Selection,
        mstore, rate_us_panel, rate_us_check, share_panel, languages_panel, loading_panel;
    public int level_no;
    public int levels_unlocked = 1;
    public SceneObject? ads_obj;
    public bool first_time;
    /// <summary>
    /// Set when exit has shown its question. It is not stored, so it holds only for this instance
    /// of the script.
    /// </summary>
    public bool once;

    /// <summary>
    /// A panel that is not assigned is skipped, so handlers need no null checks of their own.
    /// </summary>
    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);
    private static void click_sound() => Camera.Main?.Obj.SendOptional("Click");
    public void Show_Banner() => BannerManager.Instance.Show_Banner();
    public void Hide_Banner() => BannerManager.Instance.Hide_Banner();
    /// <summary>An interstitial behind the country and release-date gate.</summary>
    public void show_ad_with_date_checker(string? ad_is) => AdRequests.show_ad_with_date_checker(ad_is);
    public void show_ad_without_date_checker(string? ad_is) => AdRequests.show_ad_without_date_checker(ad_is);

    /// <summary>60 frames a second, unless the player has chosen a cap in the settings: that choice holds over it.</summary>
    protected override void OnCreate() => Device.TargetFrameRate = PlayerSettings.FrameCap;

    protected override void Start()
    {
        // Only the exact text "yes" means muted; any other stored value counts as sound on.
        isMusicMute = Prefs.GetString(StoredKeys.Music) == "yes";
        isSoundMute = Prefs.GetString(StoredKeys.Sound) == "yes";
        // Must come before the read below, so that a first run starts with level 1 open.
        Prefs.SetIntIfAbsent(StoredKeys.levels_unlocked, 1);
        levels_unlocked = Prefs.GetInt(StoredKeys.levels_unlocked);
        if (GameManager1.make_weapon_selection)
        {
            Show_Banner();
            // A one-time request: cleared here so that the next start of the menu does not jump to
            // level selection again.
            GameManager1.make_weapon_selection = false;
            Show(main_menu_panel, false);
            Show(level_selection_panel, true);
        }
        else if ((Prefs.GetString(StoredKeys.which_country) == "Pakistan" && !preloadingscene.ignore_country) || Prefs.HasKey(StoredKeys.language_selected))
        {
            // Reached when the stored country is Pakistan and ignore_country is off, or when
            // language_selected exists; its presence counts, not its value.
            Hide_Banner();
            Show(languages_panel, false);
            Show(main_menu_panel, true);
        }
        else
        {
            Show_Banner();
            // Written when the list is shown, not when a language is picked, so the list opens by
            // itself only once.
            Prefs.SetInt(StoredKeys.language_selected, 1);
            Show(languages_panel, true);
            Show(main_menu_panel, false);
        }
        ads_obj = SceneObject.FindWithTag(Tags.AdsObj);
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }

    public void play_btn_presssed()
    {
        click_sound();
        Show_Banner();
        Show(main_menu_panel, false);
        Show(mission_selection_panel, true);
    }

    /// <summary>The practice range, behind the loading panel as a mission.</summary>
    public void range_btn_pressed()
    {
        click_sound();
        Hide_Banner();
        Show(loading_panel, true);
        loading_panel?.Send("start_loading", SceneNames.Range);
    }

    public void setting_btn_pressed()
    {
        click_sound();
        Show_Banner();
        show_ad_with_date_checker(null);
        Show(main_menu_panel, false);
        Show(setting_menu_panel, true);
    }

    public void back_of_setting_pressed()
    {
        click_sound();
        Hide_Banner();
        Show(setting_menu_panel, false);
        Show(main_menu_panel, true);
    }

    public void mission_btn_pressed(int mission_no1)
    {
        click_sound();
        // Set before the level panel is shown, because level_selection_locking reads mission_no in
        // its OnEnable to choose the header and the open levels.
        mission_no = mission_no1;
        Show(mission_selection_panel, false);
        Show(level_selection_panel, true);
    }

    public void back_of_mission_pressed()
    {
        click_sound();
        Hide_Banner();
        Show(main_menu_panel, true);
        Show(mission_selection_panel, false);
    }

    public void level_btn_pressed(int level_no_pressed)
    {
        click_sound();
        // Missions count from 0 and buttons from 1: button 5 of mission 2 gives 5 + 2 × 30 = 65.
        level_no = level_no_pressed + mission_no * LevelsInMission;
        GameManager.level_no = level_no;
        Show(level_selection_panel, false);
        Show(Weapon_Selection, true);
    }

    public void back_of_level_selection_pressed()
    {
        click_sound();
        // Leaves the banner as it is, unlike the steps back to the main menu, which hide it.
        Show(level_selection_panel, false);
        Show(mission_selection_panel, true);
    }

    /// <summary>For locked buttons.</summary>
    public void play_lock_sound() => Camera.Main?.Obj.SendOptional("lock_sound_play");

    public void music_clicked(SceneObject button_clicked)
    {
        click_sound();
        isMusicMute = !isMusicMute;
        // the flag first: storing the switch tells the volume followers, which read the flag
        GameManager1.isMusicMute = isMusicMute;
        Prefs.SetString(StoredKeys.Music, isMusicMute ? "yes" : "no");
        button_clicked?.SendOptional("sprite_swap");
    }

    public void sound_clicked(SceneObject sound_btnClicked)
    {
        // The click is heard when sound comes back on, and before it goes off.
        if (isSoundMute) click_sound();
        else Camera.Main?.Obj.Send("Click");
        isSoundMute = !isSoundMute;
        GameManager1.isSoundMute = isSoundMute;
        Prefs.SetString(StoredKeys.Sound, isSoundMute ? "yes" : "no");
        sound_btnClicked?.SendOptional("sprite_swap2");
    }

    public void language_change()
    {
        click_sound();
        Show_Banner();
        Show(languages_panel, true);
        Show(main_menu_panel, false);
    }

    public void language_has_been_changed()
    {
        click_sound();
        Hide_Banner();
        Show(languages_panel, false);
        Show(main_menu_panel, true);
    }

    public void rate_us_btn_pressed() { click_sound(); Device.OpenUrl(links.rate_us_link); }
    public void more_game_pressed() { click_sound(); Device.OpenUrl(links.more_games_link); }
    public void open_more_games1() { click_sound(); Device.OpenUrl(links.more_games_link1); }
    public void privacy_btn() { click_sound(); Device.OpenUrl(links.privacy_link); }

    public void share_game()
    {
        click_sound();
        FindScript<Share>()?.share_game();
    }

    public void show_pop_up() => Show(rate_us_panel, true);

    /// <summary>The quit flow: an interstitial, then the question once, the rate-us pop-up after a yes, or quitting.</summary>
    public void exit()
    {
        click_sound();
        show_ad_with_date_checker(null);
        int answer = Prefs.GetInt(StoredKeys.yes_no_rate_us);
        // -1 means no answer yet. The first press then asks; a second press with the question
        // still unanswered falls through to quitting. A stored 1 brings the rate-us pop-up on each
        // press, and a stored 0 quits directly.
        if (!once && answer == -1)
        {
            Show(rate_us_check, true);
            once = true;
        }
        else if (answer == 1) show_pop_up();
        else Device.Quit();
    }

    /// <summary>The question's answer: 0 no (quit), 1 yes (the rate-us pop-up); other values change nothing.</summary>
    public void yes_or_no(int temp)
    {
        if (temp is not (0 or 1)) return;
        if (temp == 0)
        {
            Show(rate_us_check, false);
            // Stored before quitting, so the next exit does not ask again.
            Prefs.SetInt(StoredKeys.yes_no_rate_us, 0);
            Device.Quit();
        }
        else if (temp == 1)
        {
            Show(rate_us_check, false);
            Prefs.SetInt(StoredKeys.yes_no_rate_us, 1);
            show_pop_up();
        }
        click_sound();
    }

    /// <summary>Opens the item store on page <paramref name="num"/> over the panel that is shown.</summary>
    public void open_store_panel(int num)
    {
        Hide_Banner();
        Show(mstore, true);
        var store = SceneObject.FindWithTag(Tags.Store);
        store?.SendOptional("button_clicked", num);
        // Tells the store which of these five panels is active, as the one to go back to; none of
        // them is hidden here.
        foreach (var panel in new[] { main_menu_panel, setting_menu_panel, Weapon_Selection, mission_selection_panel, level_selection_panel })
            if (panel is { ActiveSelf: true }) store?.SendOptional("set_prev_panel", panel);
    }
}
