/*
 * Times animation for 50 soldiers in three ways: the animators alone, the clip players alone, and
 * a full engine frame with objects that carry both. Setup builds one controller, shares it among
 * the animators, and runs 120 frames so that measuring starts in mid-play. Drive writes the
 * animators' parameters and runs ahead of their advance. The frame counter carries on from Setup
 * through the benchmarks, so states keep changing instead of one frame being repeated.
 */
using BenchmarkDotNet.Attributes;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;

namespace Brasshelm.Benchmarks;

/// <summary>
/// One frame of 50 soldiers' animators, with the parameter writes and state queries their scripts
/// make each frame; and 50 clip animations cross-fading.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Count = 50;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Soldier declares each of these as a bool parameter, so the names must match the bools in its
    /// transition conditions and in Drive's SetBool calls.
    /// </summary>
    private static readonly string[] Bools = { "idle_look", "look_here_there", "scared_run", "crouch", "Dead" };

    private readonly Animator[] _animators = new Animator[Count];
    private readonly ClipAnimation[] _clips = new ClipAnimation[Count];
    private Engine _engine = null!;
    private int _frame;

    private static AnimatorController Soldier()
    {
        var c = new AnimatorController("soldier").Float("mover_speed").Trigger("fire");
        foreach (var b in Bools) c.Bool(b);
        c.AddState("walk", 1f, loop: true, pose: "walk");
        c.AddState("look_here_there", 2f, pose: "idle_look", tag: "look_here_there_tag");
        c.AddState("idle_look", 2f, pose: "idle_look", tag: "idle_look_tag");
        c.AddState("run", 0.6f, loop: true, pose: "run");
        c.AddState("crouch", 0.8f, pose: "crouch", tag: "firing_stand_tag");
        c.AddState("fire", 0.4f, pose: "fire", tag: "firing_stand_tag");
        c.AddState("dead", 1.2f, pose: "fall_dead");
        c.AddAnyStateTransition("dead").If("Dead").Blend(0.2f);
        c.AddTransition("walk", "look_here_there").If("look_here_there").Blend(0.2f);
        c.AddTransition("walk", "idle_look").If("idle_look").Blend(0.2f);
        c.AddTransition("look_here_there", "walk").AtExitTime(1f).Blend(0.2f);
        c.AddTransition("idle_look", "walk").AtExitTime(1f).Blend(0.2f);
        c.AddTransition("walk", "run").If("scared_run").Blend(0.1f);
        // Both exits from run hold once Drive's phase reaches 150: scared_run is off, crouch is
        // on, and mover_speed is 0.1, under the 0.11 limit. Reordering them or moving the limit
        // can change which one soldiers take.
        c.AddTransition("run", "crouch").If("crouch").IfNot("scared_run");
        c.AddTransition("run", "walk").IfNot("scared_run").Less("mover_speed", 0.11f);
        // While crouch stays set, crouch and fire hand over to each other at their ends, which
        // gives repeated shots. Both carry firing_stand_tag, so Drive's tag test covers either.
        c.AddTransition("crouch", "fire").AtExitTime(1f).If("crouch");
        c.AddTransition("fire", "crouch").AtExitTime(1f);
        c.AddTransition("crouch", "run").If("scared_run");
        c.AddTransition("crouch", "fire").If("fire");
        return c;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _engine = new Engine(new SeededRandom(1));
        var controller = Soldier();
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject($"soldier{i}");
            _animators[i] = o.AddScript(new Animator { Controller = controller });
            var clips = o.AddScript(new ClipAnimation());
            clips.AddClip("idle", 1f, WrapMode.Loop, "idle_look");
            clips.AddClip("shoot", 0.4f, WrapMode.Once, "fire");
            clips.AddClip("run", 0.6f, WrapMode.Loop, "run");
            _clips[i] = clips;
            _engine.Add(o);
        }
        for (int i = 0; i < 120; i++) { Drive(); _engine.Step(Dt); }
    }

    // What the soldier scripts do each frame: a few parameter writes and tag tests, changing over time.
    private void Drive()
    {
        _frame++;
        for (int i = 0; i < Count; i++)
        {
            var a = _animators[i];
            // A cycle of 240 frames, four seconds: looking below 60, no bool set from 60 to 89,
            // running from 90 to 149, crouching from 150. The factor 7 spreads the soldiers over
            // it: at _frame 100, soldier 0 is at 100 and runs while soldier 10 is at 170 and
            // crouches.
            int phase = (_frame + i * 7) % 240;
            a.SetBool("look_here_there", phase < 60);
            a.SetBool("scared_run", phase is >= 90 and < 150);
            a.SetBool("crouch", phase >= 150);
            a.SetFloat("mover_speed", phase < 90 ? 0.2f : 0.1f);
            // Read before this frame's advance, so it shows the state the previous one left.
            var info = a.GetCurrentStateInfo(0);
            if (info.IsTag("firing_stand_tag") && info.NormalizedTime > 0.9f) a.SetTrigger("fire");
        }
    }

    /// <summary>The animator evaluation alone, as the per-frame step runs it.</summary>
    [Benchmark]
    public void FiftyAnimatorsOneFrame()
    {
        // The parameter writes and state queries count in the measured time.
        Drive();
        for (int i = 0; i < Count; i++) _animators[i].Advance(Dt);
    }

    [Benchmark]
    public void FiftyClipAnimationsOneFrame()
    {
        _frame++;
        for (int i = 0; i < Count; i++)
        {
            var c = _clips[i];
            // A clip's turn comes every 30 frames, offset by its index, so one or two of the 50
            // have a turn in any frame. The 0.4 s shot lasts 24 frames and is over before the next
            // turn; the branch below then starts idle or run, swapping every 90 frames.
            if (!c.IsPlaying("shoot") && (_frame + i) % 30 == 0) c.CrossFade("shoot", 0.1f);
            else if (!c.IsPlaying()) c.CrossFade((_frame / 90) % 2 == 0 ? "idle" : "run", 0.2f);
            c.Advance(Dt);
        }
    }

    /// <summary>A whole engine frame with the 50 animated soldiers in it, loop overhead included.</summary>
    [Benchmark]
    public void EngineFrameWithFiftySoldiers()
    {
        Drive();
        _engine.Step(Dt);
    }
}
