using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

/// <summary>The tick step: 60 a second of game time at any frame rate, and what is drawn between ticks and steps.</summary>
public class TickTests
{
    private sealed class TickCounter : Script
    {
        public int Ticks;
        public readonly List<float> Deltas = new();
        protected override void Tick()
        {
            Ticks++;
            Deltas.Add(Clock.DeltaTime);
            Assert.True(Engine.Time.InTick);
        }
    }

    private static (Engine E, TickCounter C) Setup()
    {
        var e = Fixture.NewEngine();
        var o = new SceneObject("t");
        var c = o.AddScript(new TickCounter());
        e.Add(o);
        e.Step(0f);
        return (e, c);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(0)]
    public void Sixty_ticks_run_in_a_second_of_game_time_whatever_the_frames_and_each_is_a_sixtieth(int fps)
    {
        var (e, c) = Setup();
        using var _ = e;
        float[] uneven = { 0.05f, 0.01f, 0.04f, 1f / 15f };
        double t = 0;
        for (int n = 0; t < 2.0 - 1e-6; n++)
        {
            float dt = fps == 0 ? uneven[n % uneven.Length] : 1f / fps;
            e.Step(dt);
            t += dt;
            // the latest tick is never behind the frame, and never a whole tick ahead of it
            Assert.InRange(e.Time.TickTimeD - e.Time.GameTimeD, -1e-4, 1.0 / 60.0);
        }
        Assert.InRange(c.Ticks, 120, 121);
        Assert.All(c.Deltas, d => Assert.Equal(1f / 60f, d, 6));
    }

    [Fact]
    public void Ticks_follow_the_game_time_scale_and_stop_at_zero()
    {
        var (e, c) = Setup();
        using var _ = e;
        e.Time.TimeScale = 0.5f;
        for (int i = 0; i < 60; i++) e.Step(1f / 60f);
        Assert.InRange(c.Ticks, 30, 31);
        int before = c.Ticks;
        e.Time.TimeScale = 0f;
        for (int i = 0; i < 60; i++) e.Step(1f / 60f);
        Assert.Equal(before, c.Ticks);
    }

    [Fact]
    public void A_frame_between_ticks_is_drawn_that_far_between_them()
    {
        var (e, _) = Setup();
        using var __ = e;
        e.Step(1f / 60f);
        Assert.Equal(1f, e.Time.TickAlpha, 3);
        // at 120 fps a frame is half a tick: a tick starts, then the frame after stands at its end
        e.Step(1f / 120f);
        Assert.Equal(0.5f, e.Time.TickAlpha, 3);
        e.Step(1f / 120f);
        Assert.Equal(1f, e.Time.TickAlpha, 3);
    }

    [Fact]
    public void A_share_per_sixtieth_compounds_over_any_frame_time()
    {
        Assert.Equal(0.1f, PerFrame.Share(0.1f, 1f / 60f), 5);
        float twoHalves = 1f - (1f - PerFrame.Share(0.1f, 1f / 120f)) * (1f - PerFrame.Share(0.1f, 1f / 120f));
        Assert.Equal(0.1f, twoHalves, 5);
        Assert.Equal(0.19f, PerFrame.Share(0.1f, 1f / 30f), 5);
        Assert.Equal(0f, PerFrame.Share(0.1f, 0f));
        Assert.Equal(1f, PerFrame.Share(1f, 0.01f));
    }

    [Fact]
    public void A_stepped_pose_is_drawn_between_its_last_two_steps_and_takes_an_outside_change_as_it_stands()
    {
        var pose = new SteppedPose();
        pose.Begin(Vector3.Zero, Quaternion.Identity);
        pose.End(new Vector3(2, 0, 0), Quaternion.Identity);
        var (p, _) = pose.At(0.25f);
        Assert.Equal(new Vector3(0.5f, 0, 0), p);
        Assert.True(pose.Shows(p, Quaternion.Identity));

        // the next step starts where the last ended, not where it was drawn
        pose.Begin(p, Quaternion.Identity);
        pose.End(new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(3, 0, 0), pose.At(0.5f).Position);

        // something else moved the object: the next step starts from there
        var moved = new Vector3(10, 0, 0);
        Assert.False(pose.Shows(moved, Quaternion.Identity));
        pose.Begin(moved, Quaternion.Identity);
        pose.End(moved + Vector3.UnitX, Quaternion.Identity);
        Assert.Equal(new Vector3(10.5f, 0, 0), pose.At(0.5f).Position);
    }
}
