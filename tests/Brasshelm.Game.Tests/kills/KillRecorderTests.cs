using Brasshelm.Game.Kills;
using Brasshelm.Game.Player;
using Brasshelm.Game.Tests.Player;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Kills;

/// <summary>A real golden-bullet flight with the tests standing in for a window that reads its frames back.</summary>
public sealed class KillRecorderTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kills-").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private sealed record Flight(KillShots Shots, kill_recorder Recorder, int ImpactFrame, int Asked, PlayerScene Scene);

    /// <summary>
    /// Shoots the last soldier and steps until the camera is back; every frame read back is filled
    /// with its frame number, as a window does it: taken after its step, filled after the next one.
    /// </summary>
    private Flight Fly(bool capture, bool window = true)
    {
        var s = new PlayerScene(soldiers: 1);
        PlayerSettings.KillCapture = capture;
        var shots = KillShots.Of(s.E);
        shots.Gallery = new KillGallery(_data);
        FrameCapture.Of(s.E).Available = window;
        var recorder = new SceneObject("kill_recorder").AddScript(new kill_recorder { utc_now = () => new DateTime(2027, 1, 5, 12, 30, 0, DateTimeKind.Utc) });
        s.E.Add(recorder.Obj);
        s.E.Step(1f / 60f);
        s.AimAt(PlayerScene.Body(s.Soldiers[0]));
        s.Rig.Controls.shoot_pressed();
        int frame = 0, impact = -1, asked = 0, hits = MissionState.Current.golden_hits;
        (byte[] Target, Action<byte[]> Filled, int Marker)? taken = null;
        while ((golden_effect_controller.is_golden_bullet || taken != null) && frame < 900)
        {
            s.E.Step(1f / 60f);
            frame++;
            if (MissionState.Current.golden_hits != hits && impact < 0) impact = frame;
            if (taken is var (target, filled, marker))
            {
                Array.Fill(target, (byte)marker);
                filled(target);
                taken = null;
            }
            if (FrameCapture.Of(s.E).TryTake(out var t, out var f))
            {
                asked++;
                taken = (t, f, frame);
            }
            // a window gives the worker 40 ms a frame; the test waits for it to catch up instead
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (asked > 0 && recorder.FreeBuffers < kill_recorder.Buffers - 2 && clock.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(1);
        }
        s.E.Step(1f / 60f);
        Assert.True(recorder.LastFlight == null || recorder.LastFlight.Wait(TimeSpan.FromSeconds(60)));
        return new Flight(shots, recorder, impact, asked, s);
    }

    private static byte Marker(byte[] file, int frame)
    {
        var r = ApngReader.Read(file);
        var px = new byte[r.Width * r.Height * 4];
        r.DecodeFrame(frame, px);
        Assert.All(px.Where((_, i) => i % 4 != 3).Take(4000), b => Assert.Equal(px[0], b));
        return px[0];
    }

    [Fact]
    public void A_flight_is_kept_as_it_was_seen_until_the_hit_and_its_still_is_the_last_frame_before_it()
    {
        var f = Fly(capture: true);
        using var _ = f.Scene;
        var kept = Assert.Single(f.Shots.Gallery!.List());
        Assert.Equal(1, f.Shots.Saved);
        var animation = ApngReader.Read(File.ReadAllBytes(kept.Animation));
        Assert.Equal((FrameCapture.Width, FrameCapture.Height), (animation.Width, animation.Height));
        // from the shot to the frame before the hit, a frame every 1/25 s of real time and the last ones
        // before the hit besides; the delays add up to that real time, then the last frame is held
        Assert.Equal(f.Asked, animation.FrameCount);
        double real = (f.ImpactFrame - 2) / 60.0;
        Assert.InRange(animation.FrameCount, real * 25, real * 25 + 4);
        double shown = Enumerable.Range(0, animation.FrameCount - 1).Sum(animation.Delay) / 1000.0;
        Assert.InRange(shown, real - 0.02, real + 0.02);
        Assert.Equal(KillFlight.LastDelayMs, animation.Delay(animation.FrameCount - 1));
        Assert.Equal(1, Marker(File.ReadAllBytes(kept.Animation), 0));
        Assert.Equal((byte)(f.ImpactFrame - 1), Marker(File.ReadAllBytes(kept.Animation), animation.FrameCount - 1));
        Assert.Equal((byte)(f.ImpactFrame - 1), Marker(File.ReadAllBytes(kept.Still), 0));
        foreach (var file in new[] { kept.Animation, kept.Still })
        {
            var text = ApngReader.Read(File.ReadAllBytes(file)).Text;
            Assert.Equal("1", text["Level"]);
            Assert.Equal("2027-01-05T12:30:00Z", text["Date"]);
            Assert.False(string.IsNullOrEmpty(text["Rifle"]));
        }
    }

    [Fact]
    public void With_capture_off_the_flight_is_held_for_its_mission_only_until_saved()
    {
        var f = Fly(capture: false);
        using var _ = f.Scene;
        Assert.Empty(f.Shots.Gallery!.List());
        Assert.NotNull(f.Shots.Held);
        Assert.True(f.Shots.SaveHeld());
        Assert.Single(f.Shots.Gallery.List());
        Assert.Null(f.Shots.Held);

        var again = Fly(capture: false);
        using var __ = again.Scene;
        Assert.NotNull(again.Shots.Held);
        again.Shots.MissionStarted();
        Assert.Null(again.Shots.Held);
        Assert.False(again.Shots.SaveHeld());
    }

    [Fact]
    public void Without_a_window_nothing_is_asked_or_kept()
    {
        var f = Fly(capture: true, window: false);
        using var _ = f.Scene;
        Assert.Equal(0, f.Asked);
        Assert.Null(f.Recorder.LastFlight);
        Assert.Empty(f.Shots.Gallery!.List());
    }
}
