/*
 * Exercises InGameGUI, the mission's HUD: health and armour, item buttons, pausing, the pay and
 * unlocks at the end, and the buttons that leave the mission. Hud builds it with probes that
 * record which calls reach the item controller and the store. The tests then call the HUD's button
 * methods directly and read back its fields, its panels, the clock and the stored values in Prefs.
 * ShareRewardTests covers the one-time share reward, first on a bare HUD and then by clicking
 * through a full mission.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Tests.Mission.MissionRig;

namespace Brasshelm.Game.Tests.Mission;

public class HudTests
{
    /// <summary>A HUD past its first frame, with the item controller, the store and the loading panel stood in for.</summary>
    private static (Engine E, InGameGUI Gui, ItemProbe Items, StoreProbe Store) Hud(int level = 1, double[]? draws = null)
    {
        var e = GameFixture.NewEngine(random: draws == null ? null : new ScriptedRandom(draws));
        GameManager.level_no = level;
        var items = Tagged(e, "items", "store_item_controller").AddScript(new ItemProbe());
        var store = new SceneObject("store");
        var storeProbe = store.AddScript(new StoreProbe());
        // The store starts hidden, so finding it active later proves that the HUD opened it.
        store.SetActive(false);
        e.Add(store);
        var gui = Gui(e, withManager: false);
        gui.store_panel = store;
        e.Frames(1);
        // The caller owns the engine and must dispose of it. A deconstructed tuple cannot be
        // declared with using, hence the extra _e variable in the tests.
        return (e, gui, items, storeProbe);
    }

    /// <summary>
    /// Damage comes off a full 100. Minus 30 heals to 130, which splits into 100 health and 30
    /// armour; 130 damage stops at 0; 45 leaves 55 and a bar of 0.55.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0, 1f)]
    [InlineData(-30, 100, 30, 1f)]
    [InlineData(130, 0, 0, 0f)]
    [InlineData(45, 55, 0, 0.55f)]
    public void Health_shows_what_is_left_and_armour_above_full_health(int damage, int shown, int shield, float bar)
    {
        var (e, gui, _, _) = Hud();
        using var _e = e;
        gui.health_changes(damage);
        Assert.Equal((shown, shield), (gui.player_health, gui.shield_value));
        Assert.Equal(shown.ToString(), gui.health_value_count!.Text);
        Assert.Equal(bar, gui.health_fill_bar!.FillAmount, 4);
    }

    /// <summary>
    /// The limit is strict: 20 damage leaves 80 and only brings up the notice, while 21 leaves 79
    /// and uses a kit, or opens the store when none is owned.
    /// </summary>
    [Theory]
    [InlineData(20, 1, "notice")]
    [InlineData(21, 1, "kit")]
    [InlineData(21, 0, "store")]
    public void The_medic_kit_is_used_only_below_80_health_and_opens_the_store_without_kits(int damage, int kits, string outcome)
    {
        var (e, gui, items, store) = Hud();
        using var _e = e;
        gui.health_changes(damage);
        gui.set_items_gui_values(0, kits, 0);
        gui.medi_kit_pressed();
        Assert.Equal(outcome == "notice", gui.Health_full_bar!.ActiveSelf);
        Assert.Equal(outcome == "kit", items.calls.Contains("use_medic_kit"));
        Assert.Equal(outcome == "store", gui.store_panel!.ActiveSelf);
        // The store is told which panel it was opened from, here the in-game one; in the other
        // outcomes it must not be called.
        Assert.Equal(outcome == "store" ? new[] { gui.ingame_penel } : Array.Empty<SceneObject?>(), store.prev);
        Assert.Equal(outcome != "store", gui.ingame_penel!.ActiveSelf);
        // The full-health notice takes itself down within 1.05 seconds; in the other two cases it
        // was never up.
        e.Seconds(1.05f);
        Assert.False(gui.Health_full_bar.ActiveSelf);
    }

    [Fact]
    public void The_air_strike_is_called_while_one_is_owned_and_the_store_opens_otherwise()
    {
        var (e, gui, items, store) = Hud();
        using var _e = e;
        gui.set_items_gui_values(1, 0, 0);
        gui.air_strike_pressed();
        // The whole call list is compared, so a second strike or any other item call would fail
        // here.
        Assert.Equal(new[] { "bombard_enemies" }, items.calls);
        gui.set_items_gui_values(0, 0, 0);
        gui.air_strike_pressed();
        Assert.True(gui.store_panel!.ActiveSelf);
        Assert.False(gui.ingame_penel!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(9, 7)]
    public void The_coins_a_soldier_pays_are_drawn_from_3_to_7(int scripted, int perSoldier)
    {
        // The scripted draw is held inside the range asked for, so its ends show in the pay.
        var (e, gui, _, _) = Hud(draws: new double[] { scripted });
        using var _e = e;
        GameManager.soldier_killed = 10;
        GameManager.humvee_destroyed = 0;
        GameManager.heli_destroyed = 0;
        gui.game_is_ended(true);
        // Vehicles are set to zero above, so the total is ten times the drawn pay: a scripted 9 is
        // held at 7 and gives 70.
        Assert.Equal(10 * perSoldier, gui.total_coins);
    }

    /// <summary>
    /// 12 soldiers at the drawn 4 coins make 48, one humvee adds 5 and two helicopters add 20,
    /// which gives 73.
    /// </summary>
    [Theory]
    [InlineData(true, 73)]
    [InlineData(false, 0)]
    public void A_won_mission_pays_each_soldier_the_drawn_coins_humvees_5_and_helicopters_10(bool won, int paid)
    {
        var (e, gui, _, _) = Hud(draws: new double[] { 4 });
        using var _e = e;
        Prefs.SetInt("total_coins", 10);
        Prefs.SetInt("levels_unlocked", 5);
        GameManager.soldier_killed = 12;
        GameManager.humvee_destroyed = 1;
        GameManager.heli_destroyed = 2;
        gui.game_is_ended(won);
        // The HUD works out the earnings after a loss as well; only a win adds them to the stored
        // coins, as the next check shows.
        Assert.Equal(73, gui.total_coins);
        Assert.Equal(10 + paid, Prefs.GetInt("total_coins"));
        Assert.Equal(won, gui.level_success_panel!.ActiveSelf);
        Assert.Equal(!won, gui.level_fail_panel!.ActiveSelf);
        Assert.False(gui.ingame_penel!.ActiveSelf);
        Assert.True(InGameGUI.is_game_stop);
        if (won) Assert.Equal("73", gui.game_end_total_coins!.Text);

        // a completed doubled-coins video pays the mission's coins again
        if (won)
        {
            gui.reward_video_add_coins();
            // The stored coins go from 10 to 83 with the win and to 156 with the video, while the
            // panel shows 73 doubled.
            Assert.Equal(10 + 146, Prefs.GetInt("total_coins"));
            Assert.Equal("146", gui.game_end_total_coins!.Text);
            Assert.True(gui.doubled_panel!.ActiveSelf);
        }
    }

    /// <summary>
    /// Winning level 5 when 5 is the furthest opens 6 and sends one event. Replaying level 3 with 7
    /// open changes nothing. Winning level 9 as the furthest opens 10 and also raises the air
    /// strikes from 2 to 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, true, 2)]
    [InlineData(3, 7, 7, false, 2)]
    [InlineData(9, 9, 10, true, 5)]
    public void Winning_the_furthest_level_opens_the_next_one(int level, int unlocked, int after, bool evented, int airStrikes)
    {
        var (e, gui, _, _) = Hud(level);
        using var _e = e;
        gui.level_success_panel!.AddScript(new Brasshelm.Game.Analytics.level_complete_analytics());
        Brasshelm.Game.Scenes.Promo.PromoSetup.AdsObject();
        Prefs.SetInt("levels_unlocked", unlocked);
        Prefs.SetInt("air_strike_count", 2);
        gui.game_is_ended(true);
        Assert.Equal(after, Prefs.GetInt("levels_unlocked"));
        var events = Brasshelm.Platform.Analytics.AnalyticsService.For(e).Sent.Select(ev => ev.Values["level_number"]);
        Assert.Equal(evented ? new[] { level } : Array.Empty<int>(), events);
        Assert.Equal(airStrikes, Prefs.GetInt("air_strike_count"));
    }

    [Fact]
    public void A_win_and_its_doubled_coins_near_the_int_limit_stop_at_the_limit()
    {
        var (e, gui, _, _) = Hud(4);
        using var _e = e;
        // Even at the lowest pay of 3, twenty soldiers earn 60 coins against only 10 of room, so a
        // plain addition would wrap round to a negative number.
        GameManager.soldier_killed = 20;
        Prefs.SetInt("levels_unlocked", 4);
        Prefs.SetInt("total_coins", int.MaxValue - 10);
        gui.game_is_ended(true);
        Assert.Equal(int.MaxValue, Prefs.GetInt("total_coins"));
        gui.reward_video_add_coins();
        gui.share_add_coins();
        Assert.Equal(int.MaxValue, Prefs.GetInt("total_coins"));
    }

    [Fact]
    public void The_result_mode_comes_a_second_after_the_end_and_a_second_end_is_ignored()
    {
        var (e, gui, _, _) = Hud();
        using var _e = e;
        Prefs.SetInt("levels_unlocked", 1);
        gui.game_is_ended(false);
        // The second call claims a win. Had it been taken, game_status would be true and level 2
        // would be unlocked.
        gui.game_is_ended(true);
        Assert.False(gui.game_status);
        Assert.Equal(1, Prefs.GetInt("levels_unlocked"));
        // The mode is read at 0.9 and at 1.1 seconds, on either side of the one-second delay.
        e.Seconds(0.9f);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
        e.Seconds(0.2f);
        Assert.Equal(MissionMode.Result, InGameGUI.Mode);
    }

    /// <summary>
    /// Only the first row meets all three conditions: a level divisible by 3, yes_no_rate_us at 1
    /// and rate_us_pressed still 0. Each later row breaks one of them.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 0, true)]
    [InlineData(7, 1, 0, false)]
    [InlineData(6, 1, 1, false)]
    [InlineData(6, 0, 0, false)]
    public void The_rate_us_panel_follows_a_win_on_every_third_level_once_the_player_said_yes(int level, int yesNo, int pressed, bool shown)
    {
        var (e, gui, _, _) = Hud(level);
        using var _e = e;
        Prefs.SetInt("yes_no_rate_us", yesNo);
        Prefs.SetInt("rate_us_pressed", pressed);
        // With 99 levels already open the win unlocks nothing, which leaves the rate-us rule as
        // the only thing that varies.
        Prefs.SetInt("levels_unlocked", 99);
        gui.game_is_ended(true);
        Assert.Equal(shown, gui.rate_us_panel!.ActiveSelf);
    }

    [Fact]
    public void Pause_freezes_the_mission_and_resume_restarts_it()
    {
        var (e, gui, _, _) = Hud();
        using var _e = e;
        gui.paused_btn_pressed();
        // The mode, the clock, the stop flag and both panels are compared together, because
        // pausing and resuming must change all five in step.
        Assert.Equal((0f, MissionMode.Paused, true, true, false), (Clock.TimeScale, InGameGUI.Mode, InGameGUI.is_game_stop, gui.pause_panel!.ActiveSelf, gui.ingame_penel!.ActiveSelf));
        gui.resume_pressed();
        Assert.Equal((1f, MissionMode.Playing, false, false, true), (Clock.TimeScale, InGameGUI.Mode, InGameGUI.is_game_stop, gui.pause_panel.ActiveSelf, gui.ingame_penel.ActiveSelf));
    }

    [Fact]
    public void Resume_during_the_kill_camera_gives_back_its_slow_motion_and_the_next_pause_its_own_scale()
    {
        var (e, gui, _, _) = Hud();
        using var _e = e;
        // Pausing must remember the scale it found; a resume that simply set 1 would cut the slow
        // motion short.
        Clock.TimeScale = 0.3f;   // the golden bullet's flight, slowing down
        gui.paused_btn_pressed();
        Assert.Equal(0f, Clock.TimeScale);
        gui.resume_pressed();
        Assert.Equal(0.3f, Clock.TimeScale);
        // the flight ended at full speed: a later pause does not bring the old slow motion back
        Clock.TimeScale = 1f;
        // The remembered scale has to be taken anew at this pause, or the 0.3 from the first one
        // would come back.
        gui.paused_btn_pressed();
        gui.resume_pressed();
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void Next_writes_the_following_level_and_loads_the_menu_unfrozen()
    {
        var (e, gui, _, _) = Hud(level: 4);
        using var _e = e;
        var loading = new SceneObject("loading");
        var probe = loading.AddScript(new LoadingProbe());
        loading.SetActive(false);
        e.Add(loading);
        gui.loading_obj = loading;
        // The clock is stopped beforehand to show that leaving the mission sets it running; a menu
        // loaded at scale 0 would stay frozen.
        Clock.TimeScale = 0f;
        gui.next_button_pressed();
        Assert.Equal(5, GameManager.level_no);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(loading.ActiveSelf);
        Assert.True(Brasshelm.Game.Audio.GameManager1.make_weapon_selection);
        Assert.Equal(new[] { "main_menu" }, probe.scenes);
        gui.restart_btn_pressed();
        // Restart goes through start_loading_loaded, which the probe notes as "(this scene)", so
        // the list shows both buttons in order.
        Assert.Equal(new[] { "main_menu", "(this scene)" }, probe.scenes);
    }
}

public class ShareRewardTests
{
    [Fact]
    public void The_share_reward_is_paid_once_per_result_panel_however_often_share_is_pressed()
    {
        using var e = GameFixture.NewEngine();
        var gui = Gui(e, withManager: false);
        gui.share_added_coins = new SceneObject("share_added");
        gui.share_added_coins.SetActive(false);
        e.Add(gui.share_added_coins);
        e.Frames(1);
        Prefs.SetInt(StoredKeys.total_coins, 10);
        gui.total_coins = 40;
        for (int i = 0; i < 3; i++)
        {
            gui.share_game();
            Assert.Equal(i == 0, gui.share_added_coins.ActiveSelf);
            // Closing the pop-up each time matters: left open, it would still be active on the
            // next round and look like a second reward.
            gui.ok_pressed_share_added_coins();
        }
        // Three presses add 100 just once to the stored 10, and the mission's own total of 40 is
        // left alone.
        Assert.Equal((110, 40), (Prefs.GetInt(StoredKeys.total_coins), gui.total_coins));
    }

    [Fact]
    public void Once_paid_the_share_reward_is_not_offered_again_nor_counted_in_the_coins_earned()
    {
        // Set before the mission starts: with yes_no_rate_us at 0 the win does not bring up the
        // rate-us panel.
        using var play = new MissionPlay(before: () => Prefs.SetInt(StoredKeys.yes_no_rate_us, 0));
        var gui = play.Gui;
        GameManager.soldier_killed = 3;
        gui.game_is_ended(true);
        play.E.Frames(90);
        // Looks only inside the given panel, hidden children included in the walk it is given, and
        // Single throws when the name is missing or appears twice there.
        UiButton In(SceneObject panel, string name) => panel.SelfAndDescendants().Single(o => o.Name == name).GetScript<UiButton>()!;
        string earned = gui.game_end_total_coins!.Text;
        int stored = Prefs.GetInt(StoredKeys.total_coins);

        play.Click(play.Button("share_btn"));
        Assert.True(gui.share_us_panel!.ActiveSelf);
        play.Click(In(gui.share_us_panel, "share_now_btn"));
        Assert.Equal((false, true), (gui.share_us_panel.ActiveSelf, gui.share_added_coins!.ActiveSelf));
        // The reward goes into the stored coins only; the text of coins earned must read as it did
        // before sharing.
        Assert.Equal((stored + 100, earned), (Prefs.GetInt(StoredKeys.total_coins), gui.game_end_total_coins.Text));
        play.Click(In(gui.share_added_coins, "ok_btn"));

        // a further share only shares: no pop-up offers the coins again
        play.Click(play.Button("share_btn"));
        Assert.Equal((false, false), (gui.share_us_panel.ActiveSelf, gui.share_added_coins.ActiveSelf));
        Assert.Equal((stored + 100, earned), (Prefs.GetInt(StoredKeys.total_coins), gui.game_end_total_coins.Text));
    }
}

/// <summary>
/// Notes the load requests the HUD makes. It is not a loading_text, so the HUD reaches it by method
/// name, and both names must match what the HUD sends.
/// </summary>
internal sealed class LoadingProbe : Script
{
    public List<string> scenes = new();
    public void start_loading(string scene_name) => scenes.Add(scene_name);
    public void start_loading_loaded() => scenes.Add("(this scene)");
}
