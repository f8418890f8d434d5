/*
 * Checks how game time, delayed calls, routines and physics steps advance as an engine is stepped
 * by hand. Most tests take their engine and scripts from Setup, which has already run one frame,
 * and must dispose the engine themselves. They then queue work, step a chosen number of seconds or
 * frames, and read the journals. Times are picked to fall clearly before or after a deadline, so
 * that float rounding does not decide the result.
 */
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class FixedCounter : Script
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    private static (Engine, Recorder, RoutineScript, FixedCounter, List<string>) Setup()
    {
        var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("t");
        var r = o.AddScript(new Recorder { Journal = log });
        var rs = o.AddScript(new RoutineScript());
        var f = o.AddScript(new FixedCounter());
        e.Add(o);
        // Start and the first updates happen in this step. Clearing the log afterwards leaves each
        // test with just the entries it causes itself.
        e.Step(1 / 60f); // start
        log.Clear();
        return (e, r, rs, f, log);
    }

    [Fact]
    public void Scale_zero_freezes_delayed_calls_game_waits_and_physics_but_not_real_waits()
    {
        var (e, r, rs, f, log) = Setup();
        using var _ = e;
        e.Time.TimeScale = 0f;
        float t0 = e.Time.GameTime;
        // Setup has already advanced the engine, so the test compares with these starting values
        // and not with zero.
        int steps0 = f.Steps;
        r.Invoke("later", 0.5f);
        rs.StartRoutine(rs.Seconds(0.5f, "game"));
        rs.StartRoutine(rs.Real(0.5f, "real"));
        // These 120 frames are far beyond the 0.5 s waits, so whatever still hangs is held by the
        // scale and not by lack of time.
        e.Seconds(2f);
        Assert.Equal(t0, e.Time.GameTime);
        Assert.Equal(steps0, f.Steps);
        Assert.DoesNotContain(log, l => l.StartsWith("r.later"));
        Assert.DoesNotContain(rs.Journal, l => l.StartsWith("game"));
        Assert.Contains(rs.Journal, l => l.StartsWith("real"));
        Assert.Equal(0f, e.Time.DeltaTime);

        e.Time.TimeScale = 1f;
        // The game waits still have their full 0.5 s to go, because none of the frozen time
        // counted; 0.6 s gets them past it.
        e.Seconds(0.6f);
        Assert.Contains(log, l => l.StartsWith("r.later"));
        Assert.Contains(rs.Journal, l => l.StartsWith("game"));
    }

    [Fact]
    public void Half_scale_stretches_game_time_waits_and_physics_steps()
    {
        var (e, r, rs, f, log) = Setup();
        using var _ = e;
        e.Time.TimeScale = 0.5f;
        int steps0 = f.Steps;
        r.Invoke("later", 0.5f);
        rs.StartRoutine(rs.Seconds(0.5f, "game"));
        // 0.9 s at half speed is 0.45 s of game time, just short of the 0.5 s wait. The 0.15 s
        // below brings it to 0.525 s.
        e.Seconds(0.9f);
        Assert.DoesNotContain(log, l => l.StartsWith("r.later"));
        Assert.Empty(rs.Journal);
        e.Seconds(0.15f);
        Assert.Contains(log, l => l.StartsWith("r.later"));
        Assert.Single(rs.Journal);
        // 1.05 real seconds at half speed: about 26 steps of 0.02 s.
        Assert.InRange(f.Steps - steps0, 25, 27);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_tenth_of_a_second_and_scaled()
    {
        using var e = Fixture.NewEngine();
        e.Time.TimeScale = 0.5f;
        e.Step(1.5f);
        // The cap comes before the scale: 1.5 becomes 0.1, then 0.1 * 0.5 = 0.05. Scaling first
        // would give 0.75, capped to a DeltaTime of 0.1.
        Assert.Equal(0.1f, e.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.05f, e.Time.DeltaTime, 5);
        Assert.Equal(1, e.Time.FrameCount);
    }

    [Fact]
    public void Delayed_calls_cancel_and_report_pending()
    {
        var (e, r, _, _, log) = Setup();
        using var __ = e;
        r.Invoke("later", 0.2f);
        r.Invoke("ping", 0.1f);
        Assert.True(r.IsInvoking("later"));
        r.CancelInvoke("later");
        Assert.False(r.IsInvoking("later"));
        e.Seconds(0.5f);
        // Drops the notes written each frame. A wrongly run "later" would still show, because its
        // entry ends in a time and not in one of these words.
        Assert.Equal(new[] { "r.ping" }, log.Where(l => !l.EndsWith("update") && !l.EndsWith("late") && !l.EndsWith("fixed")));
    }

    [Fact]
    public void Delayed_call_of_a_missing_method_is_logged_not_thrown()
    {
        var (e, r, _, _, _) = Setup();
        using var __ = e;
        using var cap = new LogCapture();
        r.Invoke("no_such_method", 0.1f);
        e.Seconds(0.2f);
        // The name is looked up without throwing into the caller or the step; the error must name
        // the method so that a typo can be found.
        Assert.Contains(cap.Errors, l => l.Contains("no_such_method"));
    }

    [Fact]
    public void Routines_wait_frames_conditions_and_stop_one_or_all()
    {
        var (e, _, rs, _, _) = Setup();
        using var __ = e;
        var a = rs.StartRoutine(rs.Frames(10));
        var b = rs.StartRoutine(rs.Frames(10));
        int f0 = e.Time.FrameCount;
        // Both ran to their first wait at once.
        Assert.Equal(2, rs.Journal.Count);
        e.Step(1 / 60f);
        Assert.Equal(4, rs.Journal.Count);
        // From 4 entries, one more frame adds one from b alone, making 5. Once b is stopped too,
        // the count stays at 5.
        rs.StopRoutine(a);
        e.Step(1 / 60f);
        Assert.Equal(5, rs.Journal.Count);
        Assert.True(a.IsDone);
        rs.StopAllRoutines();
        e.Frames(3);
        Assert.Equal(5, rs.Journal.Count);
        Assert.True(b.IsDone);

        bool flag = false;
        int seen = 0;
        rs.StartRoutine(Until());
        // The condition is asked again as frames pass, and seen stays 0 until the line after the
        // wait runs.
        IEnumerator<object?> Until() { yield return new WaitUntil(() => flag); seen = e.Time.FrameCount; }
        e.Frames(3);
        Assert.Equal(0, seen);
        flag = true;
        e.Step(1 / 60f);
        // The routine goes on in the very frame that finds the condition true, not one frame
        // later.
        Assert.Equal(e.Time.FrameCount, seen);
        _ = f0;
    }

    [Fact]
    public void Routine_waiting_for_another_routine_and_for_an_operation()
    {
        var (e, _, rs, _, _) = Setup();
        using var __ = e;
        // The inner routine is started on its own, and the outer one waits on its handle. Its 0.3
        // s is over well within the 0.4 s stepped below.
        var inner = rs.StartRoutine(rs.Seconds(0.3f, "inner"));
        var op = new ManualOp();
        bool afterInner = false, afterOp = false;
        rs.StartRoutine(Outer());
        System.Collections.IEnumerator Outer()
        {
            yield return inner;
            afterInner = true;
            yield return op;
            afterOp = true;
        }
        e.Seconds(0.4f);
        Assert.True(afterInner);
        Assert.False(afterOp);
        op.IsDone = true;
        e.Step(1 / 60f);
        Assert.True(afterOp);
    }

    /// <summary>
    /// An operation that finishes when the test says so, which lets it check that the routine is
    /// held before that point.
    /// </summary>
    private sealed class ManualOp : IAsyncOperation { public bool IsDone { get; set; } }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_script_does_not()
    {
        var (e, _, rs, _, _) = Setup();
        using var __ = e;
        rs.StartRoutine(rs.Frames(100));
        rs.Enabled = false;
        e.Frames(2);
        int n = rs.Journal.Count;
        // One entry comes from the start and one from each of the two frames, so a disabled
        // script's routine has kept running.
        Assert.True(n >= 3);
        rs.Obj.SetActive(false);
        e.Frames(2);
        Assert.Equal(n, rs.Journal.Count);
    }
}
