/*
 * Plays named clips through ClipAnimation and checks which ones count as playing, where their time
 * stands and how two are weighed during a cross-fade. Make adds the clips before the object enters
 * the engine, and the tests then alternate between play calls, which take effect at once, and
 * engine steps, which advance times and fades. The first clip added is the default and starts by
 * itself unless that is switched off.
 */
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Animation;

public class ClipAnimationTests
{
    private const float Dt = 1f / 16f;

    /// <summary>
    /// setUp has to run before the object is added, because entering the engine is what starts the
    /// default clip. The caller disposes the engine.
    /// </summary>
    private static (Engine, ClipAnimation) Make(Action<ClipAnimation> setUp)
    {
        var e = Fixture.NewEngine();
        var o = new SceneObject("trooper");
        var anim = o.AddScript(new ClipAnimation());
        setUp(anim);
        e.Add(o);
        return (e, anim);
    }

    /// <summary>The para-trooper's way of shooting: when the clip is not playing, cross-fade to it and fire once.</summary>
    private sealed class Shooter : Script
    {
        public ClipAnimation Anim = null!;
        public string Clip = "";
        public int Shots;
        protected override void Update()
        {
            // As long as the clip plays nothing happens, so Shots counts the starts and not the
            // frames.
            if (Anim.IsPlaying(Clip)) return;
            Anim.CrossFade(Clip, 0.01f);
            Shots++;
        }
    }

    [Fact]
    public void Once_clip_stops_after_its_length_over_its_speed_and_holds_its_end()
    {
        var (e, anim) = Make(a =>
        {
            a.AddClip("idle", 1f, WrapMode.Loop);
            // At double speed the 1 s clip takes 0.5 s, or eight frames. After seven it stands at
            // 7/16 x 2 = 0.875, and the eighth ends it.
            a.AddClip("Bolt", 1f, WrapMode.Once, pose: "bolt").Speed = 2f;
        });
        using var _ = e;
        e.Step(Dt);
        anim.Play("Bolt");
        e.Frames(7, Dt);
        Assert.True(anim.IsPlaying("Bolt"));
        Assert.Equal(0.875f, anim["Bolt"]!.NormalizedTime, 4);
        e.Step(Dt);
        Assert.False(anim.IsPlaying("Bolt"));
        // Play stopped the default idle loop, and the end of Bolt does not bring it back, so
        // nothing is playing.
        Assert.False(anim.IsPlaying());
        Assert.Equal(1f, anim.GetState("Bolt")!.NormalizedTime);
        // Although the clip has stopped, its last pose stays in view at full weight.
        Assert.Equal(new PoseSample("bolt", 1f, 1f, null, 0f, 0f, 1f), anim.CurrentPose);

        // Played again it starts from the beginning.
        anim.Play("Bolt");
        Assert.Equal(0f, anim["Bolt"]!.NormalizedTime);
        Assert.True(anim.IsPlaying());
    }

    [Fact]
    public void A_script_restarting_a_once_clip_whenever_it_ends_fires_once_per_clip_length()
    {
        using var e = Fixture.NewEngine();
        var o = new SceneObject("trooper");
        var anim = o.AddScript(new ClipAnimation());
        anim.AddClip("idle", 1f, WrapMode.Loop);
        anim.AddClip("shoot", 0.5f);
        o.AddScript(new Shooter { Anim = anim, Clip = "shoot" });
        e.Add(o);
        // Two seconds hold four lengths of the 0.5 s clip, hence four shots.
        e.Seconds(2f, Dt);
        Assert.Equal(4, o.GetScript<Shooter>()!.Shots);
    }

    [Fact]
    public void Play_restarts_only_a_clip_that_is_not_playing_and_stops_the_others()
    {
        var (e, anim) = Make(a =>
        {
            a.AddClip("run", 1f, WrapMode.Loop);
            a.AddClip("fire", 1f, WrapMode.Loop);
        });
        using var _ = e;
        e.Frames(4, Dt);
        Assert.True(anim.IsPlaying("run"));
        anim.Play("run");
        // Run started by itself and has had four frames; playing it again must not rewind those
        // 0.25 s.
        Assert.Equal(0.25f, anim["run"]!.Time, 4);
        anim.Play("fire");
        Assert.False(anim.IsPlaying("run"));
        // A clip stopped by another one's Play is rewound, so it does not resume where it left
        // off.
        Assert.Equal(0f, anim["run"]!.Time);
        Assert.Equal(1f, anim["fire"]!.Weight);
    }

    [Fact]
    public void Cross_fade_weighs_in_the_new_clip_and_stops_the_old_one_once_faded_out()
    {
        var (e, anim) = Make(a =>
        {
            a.AddClip("fly", 1f, WrapMode.Loop, pose: "fly");
            a.AddClip("dive", 1f, WrapMode.Loop, pose: "dive");
        });
        using var _ = e;
        e.Frames(4, Dt);
        anim.CrossFade("dive", 0.25f);
        Assert.True(anim.IsPlaying("dive"));
        // The new clip counts as playing from the first moment, even though its weight only grows
        // with the coming frames.
        Assert.Equal(0f, anim["dive"]!.Weight);

        e.Frames(2, Dt);
        Assert.True(anim.IsPlaying("fly"));
        Assert.Equal(0.5f, anim["dive"]!.Weight, 4);
        Assert.Equal(0.5f, anim["fly"]!.Weight, 4);
        var pose = anim.CurrentPose;
        Assert.Equal(("dive", "fly", 0.5f), (pose.Pose, pose.FromPose, pose.Weight));

        e.Frames(2, Dt);
        Assert.False(anim.IsPlaying("fly"));
        Assert.Equal(1f, anim["dive"]!.Weight);
        // The new clip's time ran during the fade as well: four frames make 0.25 s.
        Assert.Equal(0.25f, anim["dive"]!.Time, 4);
        Assert.Null(anim.CurrentPose.FromPose);
    }

    [Fact]
    public void Default_clip_plays_by_itself_unless_a_script_played_another_first()
    {
        var (e, anim) = Make(a =>
        {
            a.AddClip("Idle", 1f, WrapMode.Loop);
            a.AddClip("Shoot", 0.5f);
        });
        using var _ = e;
        // No step has been made yet: adding the object to the engine is enough to start the
        // default clip.
        Assert.True(anim.IsPlaying("Idle"));

        var (e2, quiet) = Make(a =>
        {
            a.AddClip("Idle", 1f, WrapMode.Loop);
            a.PlayAutomatically = false;
        });
        using var __ = e2;
        e2.Step(Dt);
        Assert.False(quiet.IsPlaying());

        // The rifle's bolt: made the default clip, then played by Play().
        anim.DefaultClip = "Shoot";
        anim.Stop();
        // Without a name, Play uses the default clip, which is now Shoot and not the first one
        // added.
        Assert.True(anim.Play());
        Assert.True(anim.IsPlaying("Shoot"));
    }

    /// <summary>
    /// At 1.25 s into a 1 s clip, Loop is 0.25 into the second round, PingPong has come back from 1
    /// to 0.75, and the other two hold the end. Of those, ClampForever still counts as playing and
    /// Once does not.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(WrapMode.ClampForever, 1.25f, 1f, true)]
    [InlineData(WrapMode.Once, 1.25f, 1f, false)]
    public void Wrap_modes_place_the_pose_and_decide_whether_the_clip_plays_on(WrapMode wrap, float seconds, float poseTime, bool playing)
    {
        var (e, anim) = Make(a => a.AddClip("c", 1f, wrap));
        using var _ = e;
        e.Seconds(seconds, Dt);
        Assert.Equal(playing, anim.IsPlaying("c"));
        Assert.Equal(poseTime, anim.CurrentPose.Time, 4);
        // The state's time is not wrapped as the pose is, so it equals the seconds played for a
        // clip of 1 s.
        if (playing) Assert.Equal(seconds, anim["c"]!.NormalizedTime, 4);
    }

    [Fact]
    public void Clips_keep_the_order_they_were_added_in()
    {
        var (e, anim) = Make(a =>
        {
            foreach (var n in new[] { "none", "a", "b", "c", "die", "shoot" }) a.AddClip(n, 1f);
        });
        using var _ = e;
        Assert.Equal(6, anim.ClipCount);
        // Positions count from zero, so 4 is the fifth clip added.
        Assert.Equal("die", anim.ClipNameAt(4));
        Assert.Equal("shoot", anim.StateAt(5).Name);
    }

    [Fact]
    public void Game_time_scale_zero_freezes_clips_and_fades()
    {
        var (e, anim) = Make(a =>
        {
            a.AddClip("a", 1f, WrapMode.Loop);
            a.AddClip("b", 1f);
        });
        using var _ = e;
        e.Frames(2, Dt);
        anim.CrossFade("b", 0.5f);
        e.Time.TimeScale = 0f;
        e.Frames(20, Dt);
        // The two frames before the freeze remain, and none of the 20 frozen ones is added. The
        // fade stands still too, so the old clip has not been stopped.
        Assert.Equal(0.125f, anim["a"]!.Time, 4);
        Assert.Equal(0f, anim["b"]!.Weight);
        Assert.True(anim.IsPlaying("a"));
    }

    [Fact]
    public void Playing_an_unknown_clip_warns_once()
    {
        var (e, anim) = Make(a => a.AddClip("a", 1f));
        using var _ = e;
        using var log = new LogCapture();
        Assert.False(anim.Play("start_anim"));
        // Both ways of playing share one warning for the same missing name.
        anim.CrossFade("start_anim", 0.01f);
        Assert.Single(log.Lines);
        Assert.Equal("clip animation on \"trooper\" has no clip \"start_anim\"", log.Lines[0].Line);
        Assert.False(anim.IsPlaying("start_anim"));
    }
}
