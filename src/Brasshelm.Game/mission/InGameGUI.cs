using System.Collections;
using System.Globalization;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Mission;

/// <summary>
/// The mission's heads-up display and the owner of its panels: publishes the play mode, shows
/// health, kills and item counts, handles every panel button, and at the end of the mission
/// freezes play, pays the coins, opens the next level and shows the result.
/// </summary>
public class InGameGUI : Script
{
    /// <summary>-1 waiting behind the start panel, 0 playing, 1 paused, 2 result shown.</summary>
    public static int Mode { get => MissionState.Current.Mode; set => MissionState.Current.Mode = value; }
    /// <summary>
    /// Set by a pause and by the end of the mission, cleared by Start and by resuming. The item
    /// keys are ignored while it is set.
    /// </summary>
    public static bool is_game_stop { get => MissionState.Current.is_game_stop; set => MissionState.Current.is_game_stop = value; }
    /// <summary>
    /// Start clears this and permit_to_fire sets it, so there is no firing until that routine has
    /// run.
    /// </summary>
    public static bool can_fire { get => MissionState.Current.can_fire; set => MissionState.Current.can_fire = value; }
    /// <summary>The desktop's keys for the items, shown on their buttons.</summary>
    public static Key AirStrikeKey => KeyBindings.Get(GameAction.AirStrike);
    public static Key MedicKitKey => KeyBindings.Get(GameAction.MedicKit);

    public bool is_game_ended;
    public bool game_status;
    public int level_no => GameManager.Level;
    public int player_health = 100;
    /// <summary>Air strikes and medic kits used in this mission (for the success panel's stars).</summary>
    public int items_used;
    /// <summary>
    /// Health above 100, split off by health_changes.
    /// </summary>
    public int shield_value;
    /// <summary>
    /// Filled by calculate_scores at the end of the mission. infantry_units_killed receives the
    /// number of humvees destroyed, not of soldiers.
    /// </summary>
    public int soldier_killed, infantry_units_killed, heli_destroyed;
    /// <summary>
    /// The earnings of this mission, not the stored balance. Doubling and the share reward raise
    /// both, so the result panel keeps showing what was earned.
    /// </summary>
    public int total_coins;
    public int total_air_strikes, total_medic_packs, total_shields;
    /// <summary>The object tagged "store_item_controller", which carries the item controller.</summary>
    public SceneObject? store_controller;
    public SceneObject? ads_obj;

    public List<string> failure_string = new()
    {
        "Losing health too soon?\nGet a med kit and last longer!",
        "Out of major firepower?\nVisit the armory to get blasting\n at it again!",
        "Protect yourself from bullets\n with this Kevlar coated armor",
        "Feeling overwhelmed?\nOrder in the airforce to \n eliminate the resistance",
    };
    public int failure_rand;
    /// <summary>The share reward of this mission's result panel has been paid.</summary>
    public bool share_reward_paid;

    public int total_level_rockets;
    public int rocket_remaining;
    public int last_saved_missile_count;
    public SceneObject? rocket_launcher_obj;
    public bool should_show_crosshair;
    public bool red_cross_hair;

    // panels (scene)
    public SceneObject? loading_obj;
    public SceneObject? store_panel;
    /// <summary>The not-enough-coins panel the store hands over to.</summary>
    public SceneObject? store_nec_panel;
    public SceneObject? ingame_penel;
    /// <summary>
    /// True while the golden bullet's flight has hidden the HUD, so that a panel hidden for another
    /// reason is not brought back by mistake.
    /// </summary>
    private bool _hiddenForKillCamera;
    public SceneObject? pause_panel;
    public SceneObject? level_success_panel;
    public SceneObject? level_fail_panel;
    public SceneObject? rate_us_panel;
    public SceneObject? rate_us_check;
    public SceneObject? scrath_panel;
    public SceneObject? share_us_panel;
    public SceneObject? share_added_coins;
    public SceneObject? doubled_panel;
    public SceneObject? Health_full_bar;

    // widgets (scene)
    public UiText? air_strike_count;
    public UiText? medi_kit_count;
    public UiText? health_value_count;
    public UiText? enemies_killed_count;
    public UiText? double_coins_text;
    public UiText? game_end_total_coins;
    public UiText? game_end_enimies_killed_count;
    public UiImage? health_fill_bar;
    /// <summary>The rockets left, as the launcher reports them.</summary>
    public UiText? rockets_count;
    /// <summary>The rifle's crosshair, red over an enemy.</summary>
    public UiImage? crosshair;

    /// <summary>
    /// The last values written to the widgets. They start at int.MinValue, which no real count has,
    /// so the first Update writes the text even when the count is 0.
    /// </summary>
    private int _shownRockets = int.MinValue;
    private int _shownKills = int.MinValue;

    private static string Dec(int v) => v.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Does nothing for a panel the scene leaves unset.
    /// </summary>
    private static void Show(SceneObject? o, bool on) => o?.SetActive(on);

    protected override void OnCreate()
    {
        Mode = MissionMode.Playing;
        player_health = 100;
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
    }

    protected override void Start()
    {
        total_level_rockets = enemy_spawner.max_rockets;
        rocket_remaining = enemy_spawner.max_rockets;
        store_controller = SceneObject.FindWithTag(Tags.StoreItemController);
        last_saved_missile_count = Prefs.GetInt(StoredKeys.saved_missiles);
        can_fire = false;
        red_cross_hair = false;
        ads_obj = SceneObject.FindWithTag(Tags.AdsObj);
        Prefs.SetIntIfAbsent(StoredKeys.video_watched, 0);
        is_game_stop = false;
        update_soldier_killed();
        Show(Health_full_bar, false);
        health_changes(0);
    }

    protected override void Update()
    {
        // Desktop: Escape or the pause key (P unless rebound) pauses and resumes. Over the store Escape
        // is its Back (OK on the not-enough-coins panel) and the pause key does nothing: a pause under
        // the store would be let go when it closes. The item keys stand for the HUD's item buttons,
        // which the store hides while it stops play: over it they do nothing.
        bool escape = Input.GetKeyDown(Key.Escape);
        bool necShown = store_nec_panel is { ActiveInHierarchy: true }, storeShown = store_panel is { ActiveInHierarchy: true };
        if (escape || Input.GetKeyDown(KeyBindings.Get(GameAction.Pause)))
        {
            if (necShown) { if (escape) store_nec_panel!.Send("ok_pressed"); }
            else if (storeShown) { if (escape) store_panel!.Send("back_pressed"); }
            else if (Mode == MissionMode.Playing && !is_game_ended) paused_btn_pressed();
            else if (Mode == MissionMode.Paused) resume_pressed();
        }
        else if (Mode == MissionMode.Playing && !is_game_ended && !is_game_stop && !necShown && !storeShown)
        {
            if (Input.GetKeyDown(AirStrikeKey)) air_strike_pressed();
            else if (Input.GetKeyDown(MedicKitKey)) medi_kit_pressed();
        }
        HideForKillCamera();
        // The mission state outlives a restart: the counter follows the count itself, from 0 on a fresh mission.
        if (GameManager.soldier_killed != _shownKills)
        {
            _shownKills = GameManager.soldier_killed;
            update_soldier_killed();
        }
        if (rockets_count != null && rocket_remaining != _shownRockets)
        {
            _shownRockets = rocket_remaining;
            rockets_count.Text = Dec(Math.Max(0, rocket_remaining));
        }
        if (crosshair != null)
        {
            crosshair.Obj.SetActive(should_show_crosshair && Mode == MissionMode.Playing);
            crosshair.Colour = red_cross_hair ? new Colour(1f, 0.25f, 0.2f) : Colour.White;
        }
    }

    /// <summary>The golden bullet's flight is watched without the HUD over it; the HUD is back once its camera has returned.</summary>
    private void HideForKillCamera()
    {
        if (ingame_penel == null) return;
        if (MissionState.Current.is_golden_bullet)
        {
            if (Mode != MissionMode.Playing || !ingame_penel.ActiveSelf) return;
            ingame_penel.SetActive(false);
            _hiddenForKillCamera = true;
        }
        else if (_hiddenForKillCamera)
        {
            _hiddenForKillCamera = false;
            if (Mode == MissionMode.Playing && !is_game_ended) ingame_penel.SetActive(true);
        }
    }

    // ---- displays ----

    public void health_changes(int overall_damage)
    {
        // Takes the total damage so far, not the latest hit. Damage 35 gives health 65 and a bar
        // at 0.65, and 120 gives -20, which is raised to 0. A total of -30 gives 130, split into
        // health 100 and shield 30.
        player_health = 100 - overall_damage;
        shield_value = 0;
        if (player_health > 100)
        {
            shield_value = player_health - 100;
            player_health = 100;
        }
        else if (player_health < 0) player_health = 0;
        if (health_value_count != null) health_value_count.Text = Dec(player_health);
        if (health_fill_bar != null) health_fill_bar.FillAmount = player_health / 100f;
    }

    public void update_soldier_killed()
    {
        string text = Dec(GameManager.soldier_killed);
        if (enemies_killed_count != null) enemies_killed_count.Text = text;
        if (game_end_enimies_killed_count != null) game_end_enimies_killed_count.Text = enemies_killed_count?.Text ?? text;
    }

    public void set_items_gui_values(int air_strike_value, int medic_pack_value, int shield_count_value)
    {
        // These copies decide whether the item buttons use an item or open the store, so the item
        // controller has to report here after each change in stock.
        total_air_strikes = air_strike_value;
        total_medic_packs = medic_pack_value;
        total_shields = shield_count_value;
        if (air_strike_count != null) air_strike_count.Text = Dec(air_strike_value);
        if (medi_kit_count != null) medi_kit_count.Text = Dec(medic_pack_value);
    }

    public void refresh_values()
    {
        last_saved_missile_count = Prefs.GetInt(StoredKeys.saved_missiles);
        store_controller?.SendOptional("calculate_variable_values");
    }

    public void start_play()
    {
        // Time may still be stopped by a pause, so it is restored before the active scene is
        // loaded again.
        Clock.TimeScale = 1f;
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneName);
    }

    /// <summary>Started by the bootstrap when play starts: firing is allowed 0.3 s of game time later.</summary>
    public IEnumerator permit_to_fire()
    {
        yield return new WaitSeconds(0.3f);
        can_fire = true;
    }

    public void check_for_rockets()
    {
        int saved = Prefs.GetInt(StoredKeys.saved_missiles);
        // Lowers the saved stock to what is left and cannot raise it. With 5 saved and 3 remaining
        // it stores 3; with 2 saved and 6 remaining it keeps 2, so the mission's own rockets do
        // not become stock.
        Prefs.SetInt(StoredKeys.saved_missiles, Math.Min(saved, rocket_remaining));
    }

    // ---- ads ----

    public void Show_Banner() => BannerManager.Instance.Show_Banner();
    public void Hide_Banner() => BannerManager.Instance.Hide_Banner();
    public void Show_Custom_Interstitial() => AdService.Current.ShowCustomInterstitial();

    /// <summary>An interstitial behind the country and release-date gate.</summary>
    public void show_ad_with_date_checker(string? ad_is) => AdRequests.show_ad_with_date_checker(ad_is);

    public void show_ad_without_date_checker(string? ad_is) => AdRequests.show_ad_without_date_checker(ad_is);

    // ---- sounds ----

    private static SceneObject? MainCamera => Camera.Main?.Obj;
    private static void send_click_sound() => MainCamera?.SendOptional("play_click_sound");
    private static void send_click() => MainCamera?.SendOptional("Click");

    // ---- buttons ----

    /// <summary>The game-time scale in force when the pause began (the kill camera's slow motion, or 1), given back on resume.</summary>
    private float _scaleBeforePause = 1f;

    public void paused_btn_pressed()
    {
        if (Clock.TimeScale > 0f) _scaleBeforePause = Clock.TimeScale;
        is_game_stop = true;
        Show_Banner();
        show_ad_with_date_checker(null);
        Show(ingame_penel, false);
        Show(pause_panel, true);
        Clock.TimeScale = 0f;
        Mode = MissionMode.Paused;
        send_click_sound();
    }

    public void resume_pressed()
    {
        is_game_stop = false;
        Hide_Banner();
        Clock.TimeScale = _scaleBeforePause;
        _scaleBeforePause = 1f;
        Mode = MissionMode.Playing;
        Show(ingame_penel, true);
        Show(pause_panel, false);
        send_click_sound();
    }

    public void restart_btn_pressed()
    {
        // The scale is set directly to 1, not to the value kept from the pause, because a slow
        // motion must not carry over into the reloaded mission.
        Clock.TimeScale = 1f;
        Show(loading_obj, true);
        loading_obj?.Send("start_loading_loaded");
        send_click_sound();
    }

    public void home_btn_pressed()
    {
        Clock.TimeScale = 1f;
        Show(loading_obj, true);
        loading_obj?.Send("start_loading", "main_menu");
        send_click_sound();
    }

    public void next_button_pressed()
    {
        Clock.TimeScale = 1f;
        GameManager.level_no = level_no + 1;
        Hide_Banner();
        Show(loading_obj, true);
        Audio.GameManager1.make_weapon_selection = true;
        loading_obj?.Send("start_loading", "main_menu");
        send_click_sound();
    }

    /// <summary>
    /// Opens the store on the page of <paramref name="kind"/> (its page to open with, as the store
    /// opens it both the first time and after) over <paramref name="from"/>; without a store the
    /// panel stays, so the player is never left with nothing.
    /// </summary>
    private void open_store(SceneObject? from, string kind)
    {
        if (store_panel == null) return;
        store_panel.GetScript<IItemStore>()?.set_panel_to_active(Math.Max(0, Array.IndexOf(Content.StoreContent.PageKinds, kind)));
        Show(store_panel, true);
        store_panel.SendOptional("set_prev_panel", from);
        Show(from, false);
    }

    public void buy_button_pressed()
    {
        // The fail panel's store opens on its first page.
        open_store(level_fail_panel, Content.StoreContent.PageKinds[0]);
        send_click_sound();
    }

    public void air_strike_pressed()
    {
        if (total_air_strikes >= 1)
        {
            store_controller?.SendOptional("bombard_enemies");
            MainCamera?.SendOptional("play_request_air_strike");
        }
        else open_store(ingame_penel, "airstrike");
    }

    public void medi_kit_pressed()
    {
        if (player_health >= 80)
        {
            Show(Health_full_bar, true);
            StartRoutine(bar());
        }
        else if (total_medic_packs >= 1) store_controller?.SendOptional("use_medic_kit");
        else open_store(ingame_penel, "medic");
    }

    private IEnumerator bar()
    {
        // Waits in game time, so the note stays up for as long as the game is paused.
        yield return new WaitSeconds(1f);
        Show(Health_full_bar, false);
    }

    // ---- end of mission ----

    public void game_is_ended(bool status)
    {
        // The mission can pay out once: a second message would add the coins and unlock a level
        // again.
        if (is_game_ended) return;
        is_game_stop = true;
        is_game_ended = true;
        // Must be set before calculate_scores, which chooses between paying and failing by it.
        game_status = status;
        calculate_scores();
        // The result panel is already showing, but Mode stays 0 for another second. Until then
        // is_game_ended and is_game_stop keep pause and items from working.
        Invoke("make_game_end_mode", 1f);
    }

    public void make_game_end_mode() => Mode = MissionMode.Result;

    public void calculate_scores()
    {
        soldier_killed = GameManager.soldier_killed;
        update_soldier_killed();
        infantry_units_killed = GameManager.humvee_destroyed;
        heli_destroyed = GameManager.heli_destroyed;
        int r = Rand.Range(3, 8);
        total_coins = soldier_killed * r + infantry_units_killed * 5 + heli_destroyed * 10;
        if (game_status)
        {
            Prefs.AddInt(StoredKeys.total_coins, total_coins);
            int c = Prefs.GetInt(StoredKeys.levels_unlocked);
            bool furthest = level_no >= c;
            if (furthest)
            {
                level_success_panel?.GetScript<ILevelCompleteReport>()?.push_level_complete_data(level_no);
                if (c == 9) Prefs.AddInt(StoredKeys.air_strike_count, 3);
                Prefs.SetInt(StoredKeys.levels_unlocked, c + 1);
            }
            MainCamera?.SendOptional("play_mission_accomplish_sound");
            Show(ingame_penel, false);
            Show(pause_panel, false);
            Show(scrath_panel, false);
            Show(level_success_panel, true);
            if (game_end_total_coins != null) game_end_total_coins.Text = Dec(total_coins);
            oprn_rate_check();
        }
        else
        {
            Show(ingame_penel, false);
            Show(pause_panel, false);
            Show(scrath_panel, false);
            Show(level_fail_panel, true);
        }
        Show_Banner();
        show_ad_without_date_checker(null);
    }

    // ---- rate-us ----

    public void oprn_rate_check()
    {
        // -1 brings up the question, 1 goes straight to the rating check, and 0, a refusal, shows
        // nothing.
        int answer = Prefs.GetInt(StoredKeys.yes_no_rate_us);
        if (answer == -1) Show(rate_us_check, true);
        else if (answer == 1) check_is_heyzap_avail();
    }

    public void yes_or_no(int temp)
    {
        // Stores the answer so the question is not put again. A value other than 0 or 1 leaves the
        // question open.
        if (temp == 1)
        {
            Show(rate_us_check, false);
            Prefs.SetInt(StoredKeys.yes_no_rate_us, 1);
            check_is_heyzap_avail();
        }
        else if (temp == 0)
        {
            Show(rate_us_check, false);
            Prefs.SetInt(StoredKeys.yes_no_rate_us, 0);
            FindScript<rate_us_check>()?.on_enable();
        }
    }

    public void check_is_heyzap_avail()
    {
        if (Prefs.GetInt(StoredKeys.rate_us_pressed) == 0 && level_no % 3 == 0) Show(rate_us_panel, true);
        else
        {
            Show(rate_us_panel, false);
            Show(share_us_panel, false);
        }
    }

    public void rate_us_pressed()
    {
        Device.OpenUrl(links.rate_us_link);
        send_click_sound();
    }

    // ---- doubled coins and share ----

    public void reward_video_add_coins()
    {
        // The mission's coins were already stored once by calculate_scores, so adding them again
        // doubles the gain: 60 paid earlier and 60 now. The stored addition must come before
        // total_coins is doubled, or 120 would be added.
        Prefs.AddInt(StoredKeys.total_coins, total_coins);
        Show(doubled_panel, true);
        total_coins *= 2;
        if (double_coins_text != null) double_coins_text.Text = Dec(total_coins);
        if (game_end_total_coins != null) game_end_total_coins.Text = Dec(total_coins);
    }

    public void ok_pressed_doubled()
    {
        send_click();
        Show(doubled_panel, false);
    }

    public void share_game()
    {
        send_click();
        // Stored before the share opens, so it is kept whatever follows.
        Prefs.SetInt(StoredKeys.share_us_propmt, 1);
        FindScript<Share>()?.share_game();
        share_add_coins();
    }

    /// <summary>
    /// The share reward: 100 coins, paid once per result panel (a further share only shares). It is
    /// no mission pay: its own pop-up says so, and the coins earned (which the video doubles) stay.
    /// </summary>
    public void share_add_coins()
    {
        send_click();
        Show(share_us_panel, false);
        if (share_reward_paid) return;
        share_reward_paid = true;
        Prefs.AddInt(StoredKeys.total_coins, 100);
        Show(share_added_coins, true);
    }

    /// <summary>The result panel's share button: the pop-up that offers the reward, or a plain share once it is paid.</summary>
    public void share_btn_pressed()
    {
        if (share_reward_paid) simple_share();
        else Show(share_us_panel, true);
    }

    public void simple_share()
    {
        send_click();
        // Shares without touching the reward, unlike share_game.
        FindScript<Share>()?.share_game();
    }

    public void share_close_btn()
    {
        send_click();
        Show(share_us_panel, false);
    }

    public void ok_pressed_share_added_coins()
    {
        send_click();
        // Closes the share panel along with the coin note, so the result panel is clear again.
        Show(share_us_panel, false);
        Show(share_added_coins, false);
    }

    public void open_more_games()
    {
        send_click();
        Device.OpenUrl(links.more_games_link1);
    }
}
