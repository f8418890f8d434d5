/*
 * Drives game_starter, the script that sets a mission up, through its whole start. Starter wires
 * one with environment and enemy templates and adds it to the engine, which already corrects the
 * level, places the player and spawns the first enemies. The mission then stays frozen until
 * start_the_game is called, which restores time, switches the panels and lets the player fire a
 * little later. Tests therefore set GameManager.level_no and add the player and the HUD before
 * calling Starter. Scripted random draws make the start position and the voice cue predictable.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Mission.MissionRig;

namespace Brasshelm.Game.Tests.Mission;

public class BootstrapTests
{
    /// <summary>A bootstrap with the given environment templates (entry 0 first) and enemy templates.</summary>
    private static game_starter Starter(Engine e, Template?[] envs, params Template?[] prefabs)
    {
        var o = new SceneObject("game_starter");
        var origin = new SceneObject("origin");
        origin.SetParent(o, false);
        var s = new game_starter();
        s.env_array.AddRange(envs);
        // The starter reads positions in parallel with the environments, so the list gets one
        // entry per template, the null ones included.
        foreach (var _ in envs) s.env_array_pos.Add(origin);
        s.prefabs_enemy_objs.AddRange(prefabs);
        var start = new SceneObject("start_panel");
        start.SetParent(o, false);
        var control = new SceneObject("control");
        control.SetParent(o, false);
        s.start_panel = start;
        s.level_show_text = start.AddScript(new Brasshelm.Platform.UI.UiText());
        // Entry 0 is null, so the start must cope with an empty slot; the control object sits at
        // index 1, where the tests look for it.
        s.start_objs.Add(null);
        s.start_objs.Add(control);
        o.AddScript(s);
        // Adding comes last because it sets the starter going: callers check the spawned soldiers
        // straight afterwards without stepping a frame, so the fields must be filled by now.
        e.Add(o);
        return s;
    }

    [Fact]
    public void First_enemies_walk_the_start_positions_from_the_drawn_index_and_only_template_0_gets_an_id()
    {
        using var e = GameFixture.NewEngine(random: new ScriptedRandom(new double[] { 2 }));
        using var log = new LogCapture();
        Tagged(e, "player", "Player");
        Gui(e, withManager: false);
        GameManager.level_no = 1;
        var other = new Template("other", () => { var o = new SceneObject("other"); o.AddScript(new SoldierProbe()); return o; });
        Starter(e, new[] { null, Env(3, new[] { 0, 0, 0, 0 }) }, Soldier(), other);
        var soldiers = Soldiers(e).ToList();
        // The draw of 2 picks the last of three start positions. Four enemies then take 2, 0, 1
        // and 2 again, wrapping round at the end.
        Assert.Equal(new[] { 2, 0, 1, 2 }.Select(StartPos), soldiers.Select(s => s.Position));
        // The id is the index of the start position, not a running number, so two soldiers sharing
        // a position share an id.
        Assert.Equal(new[] { 2, 0, 1, 2 }, soldiers.Select(s => s.GetScript<enemy_properties>()!.my_id));

        // bad entries neither spawn nor move the index on; the other template gets no id
        using var e2 = GameFixture.NewEngine(random: new ScriptedRandom(new double[] { 0 }));
        Tagged(e2, "player", "Player");
        Gui(e2, withManager: false);
        GameManager.level_no = 1;
        // With two templates, -1 and 7 match nothing and are each logged once. The remaining
        // entries 0, 1 and 0 take positions 0, 1 and 2: soldier, other, soldier.
        Starter(e2, new[] { null, Env(3, new[] { 0, -1, 1, 7, 0 }) }, Soldier(), other);
        Assert.Equal(new[] { StartPos(0), StartPos(2) }, Soldiers(e2).Select(s => s.Position));
        var placedOther = SceneObject.Find("other")!;
        Assert.Equal(StartPos(1), placedOther.Position);
        Assert.Empty(placedOther.GetScript<SoldierProbe>()!.ids);
        Assert.Equal(2, log.Count("see your input regarding generation of the enemies"));
    }

    /// <summary>
    /// Environments exist for levels 1 and 2, entry 0 being null. Asking for 0 gives level 1
    /// silently, 2 is kept, and 3 or 9 falls back to level 1 with a log line.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(9, 1, true)]
    public void The_level_number_is_corrected_before_anything_reads_it(int asked, int played, bool logged)
    {
        using var e = GameFixture.NewEngine();
        using var log = new LogCapture();
        var player = Tagged(e, "player", "Player");
        Gui(e, withManager: false);
        GameManager.level_no = asked;
        // Each post has its own level number as X, so the player's X later tells which environment
        // was really used.
        var posts = new[] { null, Env(1, new int[0], post: new(1, 9, 0)), Env(1, new int[0], post: new(2, 9, 0)) };
        var s = Starter(e, posts);
        Assert.Equal(played, GameManager.level_no);
        Assert.Equal(played, s.level_no);
        Assert.Equal(played, player.Position.X);
        Assert.Equal(logged, log.Contains("level number is greater than what we have made"));
    }

    [Fact]
    public void The_mission_waits_frozen_behind_the_start_panel_until_start_and_fire_is_allowed_0_3_s_later()
    {
        using var e = GameFixture.NewEngine();
        using var log = new LogCapture();
        Tagged(e, "player", "Player");
        var gui = Gui(e, withManager: false);
        GameManager.level_no = 1;
        var s = Starter(e, new[] { null, Env(2, new[] { 0 }) }, Soldier());
        // Frames go by with the clock at 0, which shows that the mission stays frozen by itself
        // and not just at the moment of setup.
        e.Frames(3);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(MissionMode.Waiting, InGameGUI.Mode);
        Assert.False(s.start_objs[1]!.ActiveSelf);
        Assert.Equal("1", s.level_show_text!.Text);

        s.start_the_game();
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
        Assert.True(s.start_objs[1]!.ActiveSelf);
        Assert.False(s.start_panel!.ActiveSelf);
        Assert.False(s.Enabled);
        Assert.True(log.Contains("tut_manager not found"));
        // The two waits bracket the delay: firing is still barred at 0.25 s and allowed at 0.35 s.
        e.Seconds(0.25f);
        Assert.False(InGameGUI.can_fire);
        e.Seconds(0.1f);
        Assert.True(InGameGUI.can_fire);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 0, true)]
    public void The_kill_them_all_cue_always_plays_on_level_1_and_on_a_draw_of_0_elsewhere(int level, int draw, bool played)
    {
        // The first draw goes to the start position, so a 0 leads the list and the draw that
        // decides the cue comes second.
        using var e = GameFixture.NewEngine(random: new ScriptedRandom(new double[] { 0, draw }));
        var voice = Tagged(e, "voice", "interactive_sound").AddScript(new VoiceProbe());
        Tagged(e, "player", "Player");
        Gui(e, withManager: false);
        GameManager.level_no = level;
        var s = Starter(e, new[] { null, Env(1, new int[0]), Env(1, new int[0]) });
        e.Frames(1);
        s.start_the_game();
        Assert.Equal(played, voice.cues.Contains("play_kill_them_all"));
    }

    [Fact]
    public void Every_second_mission_start_asks_for_the_house_ad_and_the_feed_loader_check()
    {
        using var e = GameFixture.NewEngine();
        var feed = new SceneObject("ads") { Tag = Tags.AdsObj };
        var probe = feed.AddScript(new FeedProbe());
        e.Add(feed);
        // The probe has to outlive the four scene loads, or its count of checks would start again
        // with each.
        feed.KeepAcrossScenes();
        int interstitials = 0, banners = 0;
        Brasshelm.Platform.Ads.AdService.For(e).On_Show_Custom_Interstitial.Add(() => interstitials++);
        // With no network banner the manager puts the house banner up each time.
        Brasshelm.Game.Promo.BannerManager.On_Show_Custom_Banner.Add(() => banners++);
        e.Scenes.Register("m", _ =>
        {
            Tagged(e, "player", "Player");
            Gui(e, withManager: false);
            Starter(e, new[] { null, Env(1, new int[0]) });
        });
        var seen = new List<(int Starts, int Interstitials, int Checks)>();
        for (int run = 0; run < 4; run++)
        {
            e.Scenes.LoadSceneNow("m");
            e.Frames(1);
            seen.Add((GameManager.level_start_count, interstitials, probe.checks));
        }
        // The last two numbers are running totals: they grow at the second and fourth start and
        // stand still at the first and third.
        Assert.Equal(new[] { (1, 0, 0), (2, 1, 1), (3, 1, 1), (4, 2, 2) }, seen);
        Assert.Equal(4, banners);
    }
}
