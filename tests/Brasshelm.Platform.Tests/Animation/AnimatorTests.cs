/*
 * Drives animator controllers frame by frame and checks which state is current, how far its time
 * has run and what pose comes out. Most tests build a controller, put an Animator using it on an
 * object in a new engine, set parameters and then step the engine, because parameters take effect
 * during a step, whereas Play and CrossFade act at once. The controller holds the shared
 * description of states and transitions; parameters and the current state belong to each Animator.
 * Expected numbers follow from the frame length and the clip lengths.
 */
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Animation;

public class AnimatorTests
{
    // Binary fractions keep the accumulated times exact.
    private const float Dt = 1f / 16f;

    /// <summary>A foot soldier's kind of machine: idle and run on a bool, a one-shot fire on a trigger, death from anywhere.</summary>
    private static AnimatorController Soldier()
    {
        var c = new AnimatorController("soldier")
            .Bool("running").Bool("Dead").Trigger("fire").Float("speed").Int("variant");
        c.AddState("idle", 1f, loop: true, pose: "idle_look", tag: "idle_tag");
        c.AddState("run", 0.5f, loop: true, pose: "run", tag: "move_tag");
        c.AddState("fire", 0.5f, pose: "fire", tag: "firing_stand_tag");
        c.AddState("dead", 1f, pose: "fall_dead");
        // Being an any-state transition, this needs no entry per source state, and dead has no way
        // out.
        c.AddAnyStateTransition("dead").If("Dead").Blend(0.25f);
        c.AddTransition("idle", "run").If("running").Blend(0.25f);
        // Without a Blend the change is immediate, unlike the way from idle to run, which
        // cross-fades for 0.25 s.
        c.AddTransition("run", "idle").IfNot("running");
        c.AddTransition("idle", "fire").If("fire");
        c.AddTransition("run", "fire").If("fire");
        // There is no condition here: the end of the clip alone brings fire back to idle.
        c.AddTransition("fire", "idle").AtExitTime(1f);
        return c;
    }

    /// <summary>
    /// Assigning the controller checks and freezes it, so it has to be complete when passed in. The
    /// caller disposes the returned engine.
    /// </summary>
    private static (Engine, Animator) Make(AnimatorController c)
    {
        var e = Fixture.NewEngine();
        var o = new SceneObject("soldier");
        var a = o.AddScript(new Animator { Controller = c });
        e.Add(o);
        return (e, a);
    }

    private static AnimatorStateInfo Info(Animator a) => a.GetCurrentStateInfo(0);

    [Fact]
    public void Bool_moves_between_states_in_the_frame_it_is_set_and_tags_follow()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Step(Dt);
        Assert.True(Info(a).IsName("idle"));
        Assert.True(Info(a).IsTag("idle_tag"));

        a.SetBool("running", true);
        e.Step(Dt);
        Assert.True(Info(a).IsName("run"));
        Assert.True(Info(a).IsTag("move_tag"));
        Assert.False(Info(a).IsTag("idle_tag"));
        // The frame that makes the transition does not advance the new state, so its time is
        // exactly 0 and needs no tolerance.
        Assert.Equal(0f, Info(a).NormalizedTime);

        // Four frames are 0.25 s, the length of the blend into run, so the way back is tested from
        // a settled state.
        e.Frames(4, Dt);
        Assert.True(Info(a).IsName("run"));
        a.SetBool("running", false);
        e.Step(Dt);
        Assert.True(Info(a).IsName("idle"));
    }

    [Fact]
    public void Normalised_time_counts_past_one_in_a_loop_and_in_a_one_shot_while_the_pose_wraps_or_holds()
    {
        var c = new AnimatorController("t");
        c.AddState("loop", 1f, loop: true, pose: "walk");
        c.AddState("once", 0.5f, pose: "hit");
        var (e, a) = Make(c);
        using var _ = e;
        e.Frames(24, Dt);   // 1.5 s
        Assert.Equal(1.5f, Info(a).NormalizedTime, 4);
        // The state's time goes on counting to 1.5, while the pose time is wrapped into the 1 s
        // clip: 1.5 becomes 0.5.
        Assert.Equal(0.5f, a.CurrentPose.Time, 4);
        Assert.Equal("walk", a.CurrentPose.Pose);

        a.Play("once");
        e.Frames(12, Dt);   // 0.75 s of a 0.5 s clip
        Assert.True(Info(a).IsName("once"));
        // Normalised time is in clip lengths: 0.75 s over 0.5 s gives 1.5, although the clip does
        // not loop.
        Assert.Equal(1.5f, Info(a).NormalizedTime, 4);
        // Pose time is in seconds and holds at the clip's 0.5 s; the phase is the fraction of the
        // clip and so holds at 1.
        Assert.Equal(0.5f, a.CurrentPose.Time, 4);
        Assert.Equal(1f, a.CurrentPose.Phase, 4);
    }

    [Fact]
    public void Exit_time_leaves_a_one_shot_when_its_clip_ends()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Step(Dt);
        a.SetTrigger("fire");
        e.Step(Dt);
        Assert.True(Info(a).IsTag("firing_stand_tag"));
        var seen = new List<float>();
        // The limit of 20 ends the loop if the exit transition does not fire, so the test fails
        // instead of hanging.
        for (int i = 0; i < 20 && Info(a).IsName("fire"); i++)
        {
            seen.Add(Info(a).NormalizedTime);
            e.Step(Dt);
        }
        // 0.5 s at 1/16 s a frame: 0, 1/8 ... 7/8, then the frame that reaches 1 lands in idle.
        Assert.Equal(8, seen.Count);
        Assert.Equal(0.875f, seen[^1], 4);
        Assert.True(Info(a).IsName("idle"));
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_fires_in_the_frame_that_passes_it_even_across_the_loop_end()
    {
        var c = new AnimatorController("t").Bool("go");
        c.AddState("loop", 0.25f, loop: true);
        c.AddState("next", 1f);
        // Both parts must hold in the same frame. On a looping state the exit point comes round
        // once per loop, at 0.9, 1.9 and so on, and a frame of 0.1 s over a 0.25 s clip adds 0.4.
        c.AddTransition("loop", "next").If("go").AtExitTime(0.9f);
        var (e, a) = Make(c);
        using var _ = e;
        e.Frames(3, 0.1f);      // 0.4, 0.8, 1.2: passes 0.9 while "go" is false
        Assert.True(Info(a).IsName("loop"));
        a.SetBool("go", true);
        e.Step(0.1f);           // 1.6: no exit point passed
        Assert.True(Info(a).IsName("loop"));
        e.Step(0.1f);           // 2.0: passed 1.9, though the loop has just wrapped to 0
        Assert.True(Info(a).IsName("next"));
    }

    [Fact]
    public void Any_state_transition_wins_over_the_current_states_own_and_does_not_reenter_itself()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Step(Dt);
        a.SetBool("running", true);
        // Now idle could go to run as well as to dead in the same frame, which makes the priority
        // visible.
        a.SetBool("Dead", true);
        e.Step(Dt);
        Assert.True(Info(a).IsName("dead"));
        e.Frames(8, Dt);
        // Still the same entry: its time kept running although "Dead" stays true.
        Assert.Equal(0.5f, Info(a).NormalizedTime, 4);
    }

    [Fact]
    public void Any_state_transition_to_self_restarts_the_state_when_allowed()
    {
        var c = new AnimatorController("t").Trigger("hit");
        c.AddState("hit", 1f, loop: true);
        // Without the permission, the trigger could not restart hit while hit is already the
        // current state.
        c.AddAnyStateTransition("hit", canTransitionToSelf: true).If("hit");
        var (e, a) = Make(c);
        using var _ = e;
        e.Frames(8, Dt);
        Assert.Equal(0.5f, Info(a).NormalizedTime, 4);
        a.SetTrigger("hit");
        e.Step(Dt);
        // The time was 0.5 before the trigger, so 0 proves that the state was entered again.
        Assert.Equal(0f, Info(a).NormalizedTime);
        e.Step(Dt);
        Assert.Equal(1f / 16f, Info(a).NormalizedTime, 4);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires_and_fires_once()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Step(Dt);
        a.SetTrigger("fire");
        // GetBool also reads triggers, which lets the test see whether one is still pending.
        Assert.True(a.GetBool("fire"));
        e.Step(Dt);
        Assert.True(Info(a).IsName("fire"));
        Assert.False(a.GetBool("fire"));
        // Ten frames are 0.625 s, more than the 0.5 s clip, so fire has gone back to idle. The
        // next ten would show a second shot if the trigger had survived the first.
        e.Frames(10, Dt);
        Assert.True(Info(a).IsName("idle"));
        e.Frames(10, Dt);
        Assert.True(Info(a).IsName("idle"));

        // Set where no transition tests it, it waits until one can use it.
        a.SetBool("Dead", true);
        e.Step(Dt);
        a.SetTrigger("fire");
        e.Frames(3, Dt);
        Assert.True(a.GetBool("fire"));
        a.ResetTrigger("fire");
        Assert.False(a.GetBool("fire"));
    }

    [Fact]
    public void Game_time_scale_zero_freezes_time_and_transitions()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Frames(5, Dt);
        // Kept to be compared exactly: at scale zero not even a rounding difference may creep in.
        float t = Info(a).NormalizedTime;
        e.Time.TimeScale = 0f;
        a.SetBool("running", true);
        e.Frames(10, Dt);
        Assert.True(Info(a).IsName("idle"));
        Assert.Equal(t, Info(a).NormalizedTime);
        e.Time.TimeScale = 1f;
        // The bool set during the freeze was stored, so the first frame with running time acts on
        // it.
        e.Step(Dt);
        Assert.True(Info(a).IsName("run"));
    }

    /// <summary>
    /// The second row has a value equal to the threshold and must not fire: Greater is strict.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(ConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(ConditionMode.Less, 0.11f, 0.1f, true)]
    [InlineData(ConditionMode.Less, 0.11f, 0.2f, false)]
    public void Float_conditions(ConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController("t").Float("mover_speed");
        c.AddState("a", 1f, loop: true);
        c.AddState("b", 1f, loop: true);
        c.AddTransition("a", "b").When("mover_speed", mode, threshold);
        var (e, a) = Make(c);
        using var _ = e;
        a.SetFloat("mover_speed", value);
        e.Step(Dt);
        Assert.Equal(fires, Info(a).IsName("b"));
        Assert.Equal(value, a.GetFloat("mover_speed"));
    }

    /// <summary>
    /// The last row shows that Less is strict for whole numbers too: 2 against 2 does not fire.
    /// </summary>
    [Theory]
    [InlineData(ConditionMode.Equal, 2, 2, true)]
    [InlineData(ConditionMode.Equal, 2, 3, false)]
    [InlineData(ConditionMode.NotEqual, 2, 3, true)]
    [InlineData(ConditionMode.NotEqual, 2, 2, false)]
    [InlineData(ConditionMode.Greater, 2, 3, true)]
    [InlineData(ConditionMode.Less, 2, 2, false)]
    public void Int_conditions(ConditionMode mode, int threshold, int value, bool fires)
    {
        var c = new AnimatorController("t").Int("rand_idle");
        c.AddState("a", 1f, loop: true);
        c.AddState("b", 1f, loop: true);
        c.AddTransition("a", "b").When("rand_idle", mode, threshold);
        var (e, a) = Make(c);
        using var _ = e;
        a.SetInteger("rand_idle", value);
        e.Step(Dt);
        Assert.Equal(fires, Info(a).IsName("b"));
    }

    [Fact]
    public void Blend_reports_the_destination_at_once_and_cross_fades_the_poses_over_its_duration()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Step(Dt);
        a.SetBool("running", true);
        e.Step(Dt);
        Assert.True(Info(a).IsName("run"));
        Assert.True(a.IsInTransition(0));
        // During the blend the destination is reported both as the current state and as the next
        // one.
        Assert.True(a.GetNextStateInfo(0).IsName("run"));
        // Run begins at time and phase 0 with weight 0. Idle has advanced two frames, the one
        // before the bool was set and the one that made the transition, so the pose being left
        // stands at 2/16 = 0.125 of its 1 s clip.
        Assert.Equal(new PoseSample("run", 0f, 0f, "idle_look", 0.125f, 0.125f, 0f), a.CurrentPose);

        // Two of the blend's four frames give a weight of 0.5; the next two complete it, and the
        // pose being left disappears.
        e.Frames(2, Dt);
        Assert.Equal(0.5f, a.CurrentPose.Weight, 4);
        Assert.Equal("idle_look", a.CurrentPose.FromPose);
        e.Frames(2, Dt);
        Assert.False(a.IsInTransition(0));
        Assert.False(a.GetNextStateInfo(0).IsValid);
        Assert.Null(a.CurrentPose.FromPose);
        Assert.Equal(1f, a.CurrentPose.Weight);
    }

    [Fact]
    public void Play_jumps_without_blend_and_CrossFade_blends_for_its_seconds()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        e.Frames(4, Dt);
        a.Play("fire");
        Assert.True(Info(a).IsName("fire"));
        Assert.False(a.IsInTransition(0));

        // Needed before the cross-fade: with running false, the transition from run to idle would
        // fire in the next step.
        a.SetBool("running", true);
        a.CrossFade("run", 0.5f);
        Assert.True(Info(a).IsName("run"));
        // The 0.5 s blend is eight frames long; after seven it is still going on, and the eighth
        // ends it.
        e.Frames(7, Dt);
        Assert.True(a.IsInTransition(0));
        e.Step(Dt);
        Assert.False(a.IsInTransition(0));

        // Playing the current state again goes on; with a time it restarts there.
        e.Frames(2, Dt);
        a.Play("run");
        // Run has had 7 + 1 + 2 = 10 frames, or 0.625 s, which is 1.25 lengths of its 0.5 s clip.
        // Playing it again by name has left that alone.
        Assert.Equal(1.25f, Info(a).NormalizedTime, 4);
        a.Play("run", 0.5f);
        Assert.Equal(0.5f, Info(a).NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_names_warn_once_and_change_nothing()
    {
        var (e, a) = Make(Soldier());
        using var _ = e;
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++)
        {
            a.SetBool("runing", true);
            a.Play("flying");
        }
        a.SetFloat("running", 1f); // a bool, not a float
        // One line each for the unknown parameter, the unknown state and the type mismatch; the
        // repeats in the loop add none.
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Line == "animator on \"soldier\" (soldier) has no parameter \"runing\"");
        Assert.False(a.GetBool("running"));
        Assert.True(Info(a).IsName("idle"));
    }

    [Fact]
    public void Controller_is_checked_when_first_used_and_frozen_after()
    {
        var bad = new AnimatorController("bad").Float("speed");
        bad.AddState("a", 1f);
        bad.AddState("b", 1f);
        bad.AddTransition("a", "b").If("speed");
        // The error comes from assigning the controller, before any engine or frame is involved.
        // This case is a parameter of the wrong type; the next two are an undeclared parameter and
        // a transition with neither a condition nor an exit time.
        var ex = Assert.Throws<InvalidOperationException>(() => new Animator { Controller = bad });
        Assert.Contains("cannot test Float parameter \"speed\" with If", ex.Message);

        var missing = new AnimatorController("missing");
        missing.AddState("a", 1f);
        missing.AddState("b", 1f);
        missing.AddTransition("a", "b").If("nothing");
        Assert.Throws<InvalidOperationException>(() => new Animator { Controller = missing });

        var bare = new AnimatorController("bare");
        bare.AddState("a", 1f);
        bare.AddState("b", 1f);
        bare.AddTransition("a", "b");
        Assert.Throws<InvalidOperationException>(() => new Animator { Controller = bare });

        var good = Soldier();
        // Assigning the controller counts as its first use, and from here on both states and
        // parameters are refused.
        _ = new Animator { Controller = good };
        Assert.Throws<InvalidOperationException>(() => good.AddState("late", 1f));
        Assert.Throws<InvalidOperationException>(() => good.Bool("late"));
    }

    [Fact]
    public void Animators_sharing_a_controller_keep_their_own_parameters_and_states()
    {
        var c = Soldier();
        using var e = Fixture.NewEngine();
        var a = new SceneObject("a").AddScript(new Animator { Controller = c });
        var b = new SceneObject("b").AddScript(new Animator { Controller = c });
        e.Add(a.Obj);
        e.Add(b.Obj);
        // Only the first animator is told to run; if parameters were stored in the shared
        // controller, the second would follow it.
        a.SetBool("running", true);
        e.Step(Dt);
        Assert.True(Info(a).IsName("run"));
        Assert.True(Info(b).IsName("idle"));
        Assert.False(b.GetBool("running"));
    }
}
