/*
 * Records missions to demo files while they are played, then replays each file on a fresh engine
 * and compares the outcome. Recorder attaches to the engine before the scene opens and writes into
 * the test's own folder. The recorder and scene are disposed before AssertReplays reads a file,
 * which calls Replay and checks the summary and digest stored in the demo against those of the
 * replayed run.
 */
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Tests.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Demo;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Stored;

namespace Brasshelm.Game.Tests.Scenes;

/// <summary>Missions recorded as they are played, at any frame rate and by any hand, replay headless to the same summary and end state.</summary>
[Trait("Speed", "Slow")]
public class DemoReplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has an empty folder and can
    /// expect an exact number of files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("demo-replay").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The clock is fixed so that the recording does not depend on when the test runs. The two
    /// autoplay values go into the demo's header, from which Replay rebuilds the same options.
    /// </summary>
    private DemoRecorder Recorder(Engine e, GameOptions o) =>
        new DemoRecorder(e, GameEntry.Demos, _dir, 1, "test", () => new DateTime(2027, 1, 5, 6, 0, 0, DateTimeKind.Utc))
        { Autoplay = o.Autoplay, AutoplayPlaysOn = GameSetup.PlaysOn(o) }.Attach();

    /// <summary>Plays a demo on a fresh engine set up as the replay command sets one up (another seed: the demo carries its draws).</summary>
    internal static DemoPlayer Replay(string path)
    {
        var demo = DemoCodec.ReadFile(path);
        var h = demo.Header;
        var scene = new GameScene(new GameOptions { Level = h.Level, Autoplay = h.Autoplay, PlayOn = h.AutoplayPlaysOn, Dev = h.Dev },
            e => DeviceServices.For(e).IsDevelopmentBuild = h.Dev, seed: h.Seed + 77);
        var player = DemoPlayer.Start(scene.E, demo, GameEntry.Demos);
        player.RunToEnd();
        return player;
    }

    private static void AssertReplays(string path)
    {
        // The digest covers the end state and the summary the result, so a replay that drifts but
        // still wins is caught by the digest.
        var player = Replay(path);
        Assert.Equal(player.Demo.Summary, player.Summary());
        Assert.Equal(player.Demo.Digest, player.Digest());
    }

    [Theory]
    [InlineData("30")]
    [InlineData("60")]
    [InlineData("144")]
    [InlineData("uncapped")]
    [InlineData("uneven")]
    public void A_level_played_by_the_built_in_player_replays_bit_for_bit_at_any_frame_rate(string rate)
    {
        var options = GameScene.Level(1, autoplay: true);
        using (var scene = new GameScene(options))
        {
            using var recorder = Recorder(scene.E, options);
            scene.Open();
            var frameTime = DisplayRates.Of(rate);
            // UntilGameTime returns the number of frames stepped. The 90 further frames ask for
            // frameTime(n + i), so an uneven rate carries on from where it was and does not start
            // its pattern again.
            int n = scene.UntilGameTime(() => InGameGUI.Mode == MissionMode.Result, 300f, frameTime);
            new HeadlessHost(scene.E, i => frameTime(n + i)).Run(90, null);
        }
        string path = Assert.Single(Directory.GetFiles(_dir));
        // Guards against a run that reached the 300-second limit without a win, which could still
        // replay correctly.
        Assert.Contains(" result=won ", DemoCodec.ReadFile(path).Summary);
        AssertReplays(path);
    }

    /// <summary>A player's own hand in either scheme: START clicked, drags or captured motion, fire, scope, wheel, keys, a lost focus, with stutters.</summary>
    [Theory]
    [InlineData(ControlChoice.Mouse)]
    [InlineData(ControlChoice.Touch)]
    public void A_level_played_by_hand_replays_without_its_input_source(string scheme)
    {
        var options = GameScene.Level(2);
        using (var scene = new GameScene(options))
        {
            var e = scene.E;
            Prefs.SetString(Game.Stored.StoredKeys.control_scheme, scheme);
            Prefs.SetInt(Game.Stored.StoredKeys.controls_card_seen, 1);
            var input = ScriptedInput.AttachTo(e);
            using var recorder = Recorder(e, options);
            scene.Open();
            var stutter = DisplayRates.Of("uncapped");
            for (int n = 0; n < 2400; n++)
            {
                // Pressing at frame 20 and releasing at 23 makes a click on START; the assert at
                // frame 40 stops the test early if it was not taken.
                if (n == 20) input.Press(SceneObject.Find("start_btn")!.GetScript<UiButton>()!.Rect.ScreenRect.Center);
                if (n == 23) input.Release();
                if (n > 60)
                {
                    // Mouse play sends relative motion. Touch play drags in cycles of 200 frames:
                    // pressed at 61, moved until released at 150, moved unpressed until 260,
                    // pressed again at 261.
                    if (scheme == ControlChoice.Mouse) input.MoveBy(MathF.Sin(n * 0.05f) * 6, MathF.Cos(n * 0.031f) * 3);
                    else if (n % 200 == 61) input.Press(new Vector2(700, 420));
                    else if (n % 200 == 150) input.Release();
                    else input.MoveMouse(700 + MathF.Sin(n * 0.04f) * 80, 420 + MathF.Cos(n * 0.03f) * 40);
                }
                if (n % 97 == 0) input.TapKey(Key.Space);
                if (n % 300 == 100) input.TapKey(Key.Z);
                // The wheel alternates every 170 frames: up at 0, down at 170, up at 340.
                if (n % 170 == 0) input.Scroll(n % 340 == 0 ? 1 : -1);
                if (n == 1000) input.KeyDown(Key.LeftShift);
                if (n == 1100) input.KeyUp(Key.LeftShift);
                // In the touch scheme this falls inside a drag, pressed at 1461 and released at
                // 1550, so focus is lost and regained with the finger down.
                if (n == 1500) input.Focused = false;
                if (n == 1530) input.Focused = true;
                if (n == 2390) input.TapKey(Key.Escape);
                e.Step(stutter(n));
                if (n == 40) Assert.True(InGameGUI.Mode == MissionMode.Playing, $"START was not taken: mode {InGameGUI.Mode}");
            }
        }
        // The replay's engine gets no ScriptedInput, so whatever the hand did must come from the
        // file.
        AssertReplays(Assert.Single(Directory.GetFiles(_dir)));
    }

    [Fact]
    public void Missions_reached_through_the_menus_replay_from_where_the_run_stood()
    {
        var options = new GameOptions { Autoplay = true };
        using (var scene = new GameScene(options))
        {
            using var recorder = Recorder(scene.E, options);
            scene.Open();
            // The limit of 28,800 frames is eight minutes at 60 frames a second; the run stops as
            // soon as two demos are written.
            scene.Until(() => recorder.Written.Count >= 2, 60 * 60 * 8);
        }
        // Sorting by name must give the order of recording, since the second file is taken to be
        // level 2.
        var files = Directory.GetFiles(_dir).Order().ToArray();
        Assert.Equal(2, files.Length);
        var second = DemoCodec.ReadFile(files[1]);
        // This mission was entered while the run was already under way, so its demo has to carry
        // the state it started from.
        Assert.True(second.Header.EnteredInFrame);
        Assert.Equal(2, second.Header.Level);
        Assert.Contains(" result=won ", second.Summary);
        foreach (var f in files) AssertReplays(f);
    }
}
