/*
 * Tests the rules by which GameManager ends a mission and reports the outcome. Mission builds a
 * manager with probes for the outcome and the voice cues, and the tests then set the static
 * counters by hand instead of playing. A win is polled and a death is told through player_dead,
 * and both lead to one delayed report. That delay is 0.4 s of game time, so the tests step frames
 * and seconds around that limit.
 */
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using static Brasshelm.Game.Tests.Mission.MissionRig;

namespace Brasshelm.Game.Tests.Mission;

public class GameManagerTests
{
    /// <summary>A mission state whose level demands <paramref name="humvees"/> and <paramref name="helis"/>, past its first frame.</summary>
    private static (Engine E, GameManager M, OutcomeProbe Outcome, VoiceProbe Voice) Mission(int humvees = 0, int helis = 0)
    {
        var e = GameFixture.NewEngine();
        GameManager.level_no = 1;
        var voice = Tagged(e, "voice", "interactive_sound").AddScript(new VoiceProbe());
        var spawnerObj = new SceneObject("spawner") { Tag = "enemy_spawner" };
        // The lists are indexed by level number, so the demand for level 1 sits behind a filler at
        // index 0.
        spawnerObj.AddScript(new enemy_spawner { number_of_humvees = { 0, humvees }, number_of_helis = { 0, helis } });
        // Disabled so that it sends no waves of its own; it is there just for its demands.
        spawnerObj.GetScript<enemy_spawner>()!.Enabled = false;
        e.Add(spawnerObj);
        // The manager and the outcome probe share this object so that the probe receives the
        // reported outcome.
        var o = new SceneObject("ingamegui") { Tag = "ingamegui" };
        var m = o.AddScript(new GameManager());
        var outcome = o.AddScript(new OutcomeProbe());
        e.Add(o);
        // The first frame resets the counters. Tests must therefore set kills and waves_completed
        // after this call, or the values would be wiped.
        e.Frames(1);
        return (e, m, outcome, voice);
    }

    [Fact]
    public void The_counters_are_reset_when_the_mission_starts_but_the_level_and_start_count_stay()
    {
        using var e = GameFixture.NewEngine();
        GameManager.level_no = 7;
        GameManager.level_start_count = 3;
        // Non-zero values make the reset visible; the level and start count get their own numbers
        // to show they are left alone.
        GameManager.soldier_killed = GameManager.heli_destroyed = GameManager.humvee_destroyed = 5;
        GameManager.waves_completed = true;
        e.Add(new SceneObject("m")).AddScript(new GameManager());
        e.Frames(1);
        Assert.Equal((7, 3, 0, 0, 0, false),
            (GameManager.level_no, GameManager.level_start_count, GameManager.soldier_killed, GameManager.heli_destroyed, GameManager.humvee_destroyed, GameManager.waves_completed));
    }

    [Fact]
    public void No_win_is_seen_before_the_last_wave_and_then_only_on_every_sixth_frame()
    {
        var (e, m, _, _) = Mission();
        using var _e = e;
        // Thirty frames are five whole rounds of six, so the next check falls on the sixth frame
        // after the flag is set.
        e.Frames(30);
        Assert.False(m.is_game_end);
        GameManager.waves_completed = true;
        e.Frames(5);
        Assert.False(m.is_game_end);
        e.Frames(1);
        Assert.True(m.is_game_end);
        Assert.True(m.is_game_status);
    }

    [Theory]
    [InlineData(true, 1, 1, false)]   // a soldier is still alive
    [InlineData(false, 1, 0, false)]  // one helicopter short
    [InlineData(false, 0, 1, false)]  // one humvee short
    [InlineData(false, 1, 1, true)]
    [InlineData(false, 3, 2, true)]   // more destroyed than demanded still wins
    public void A_win_needs_the_last_wave_no_soldier_and_the_level_s_vehicles(bool soldierLeft, int humveesDown, int helisDown, bool won)
    {
        var (e, m, outcome, voice) = Mission(humvees: 1, helis: 1);
        using var _e = e;
        if (soldierLeft) Tagged(e, "soldier", "enemy_soldier");
        GameManager.humvee_destroyed = humveesDown;
        GameManager.heli_destroyed = helisDown;
        GameManager.waves_completed = true;
        // Twelve frames contain two win checks, so a missing win is not just a matter of timing.
        e.Frames(12);
        Assert.Equal(won, m.is_game_end);
        e.Seconds(0.5f);
        // Comparing the whole list also proves that a win is reported once and not again at later
        // checks.
        Assert.Equal(won ? new[] { true } : Array.Empty<bool>(), outcome.outcomes);
        Assert.Equal(won, voice.cues.Contains("play_mission_accomplished"));
    }

    [Fact]
    public void The_outcome_sent_is_the_one_standing_when_the_0_4_s_delay_runs_out()
    {
        // a death within 0.4 s of a win reports a loss
        var (e, m, outcome, voice) = Mission();
        using (e)
        {
            GameManager.waves_completed = true;
            e.Frames(6);
            Assert.True(m.is_game_ended());
            e.Seconds(0.2f);
            // The delay started by the win keeps running, and 0.2 s plus 0.3 s takes it past 0.4
            // s. The cue was chosen when the end began, so the win's voice line stands beside a
            // reported loss.
            m.player_dead();
            e.Seconds(0.3f);
            Assert.Equal(new[] { false }, outcome.outcomes);
            Assert.Equal(new[] { "play_mission_accomplished" }, voice.cues);
        }

        // a win within 0.4 s of a death reports a win; a second death starts no second end
        (e, m, outcome, voice) = Mission();
        using (e)
        {
            m.player_dead();
            Assert.True(m.is_game_ended());
            m.player_dead();
            e.Seconds(0.1f);
            GameManager.waves_completed = true;
            // The win check goes on after a death. Six frames on top of 0.1 s are still inside the
            // delay, so nothing has been sent yet.
            e.Frames(6);
            Assert.Empty(outcome.outcomes);
            e.Seconds(0.5f);
            Assert.Equal(new[] { true }, outcome.outcomes);
            Assert.Equal(new[] { "play_generic_mission_fail" }, voice.cues);
        }
    }

    [Fact]
    public void The_end_is_reported_0_4_s_of_game_time_later_so_a_frozen_game_holds_it()
    {
        var (e, m, outcome, _) = Mission();
        using var _e = e;
        m.player_dead();
        Clock.TimeScale = 0f;
        // Two seconds would be far more than the delay if it ran on real time.
        e.Seconds(2f);
        Assert.Empty(outcome.outcomes);
        Clock.TimeScale = 1f;
        e.Seconds(0.45f);
        Assert.Equal(new[] { false }, outcome.outcomes);
    }
}
