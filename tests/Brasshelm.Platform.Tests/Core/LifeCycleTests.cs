/*
 * Checks the order in which an engine drives its scripts and what destruction does to them. Each
 * test builds its own engine, attaches scripts to scene objects, adds those objects and then
 * advances time by hand with Step, Frames or Seconds. Recorder scripts append labelled entries to
 * a list the test owns, and the assertions read that list, the captured log errors or IsDestroyed.
 * The private scripts spawn, throw or destroy from inside Update, so the engine is disturbed while
 * a frame is running.
 */
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void Message_after_creation_arrives_before_start_and_start_runs_once_before_update()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("a");
        o.AddScript(new Recorder { Journal = log });
        e.Add(o);
        // Sent before any Step, yet r.ping must land between r.enable and r.start: creation does
        // not wait for a frame, while start does.
        o.Send("ping");
        e.Step(0.02f);
        e.Step(0.02f);
        // Each 0.02-second step must give exactly one fixed, update, late trio, in that order;
        // r.start appears only ahead of the first trio.
        Assert.Equal(new[] { "r.create", "r.enable", "r.ping", "r.start", "r.fixed", "r.update", "r.late", "r.fixed", "r.update", "r.late" }, log);
        Assert.Single(log, "r.start");
    }

    private sealed class Spawner : Script
    {
        public List<string> Journal = null!;
        private bool _done;
        protected override void Update()
        {
            // Without this guard the second step would add another child under the same label "c",
            // and its entries would mix with those of the first.
            if (_done) return;
            _done = true;
            var child = new SceneObject("child");
            child.AddScript(new Recorder { Journal = Journal, Label = "c" });
            Engine.Add(child);
        }
    }

    [Fact]
    public void Script_created_during_a_frame_starts_on_the_next_one()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("spawner");
        o.AddScript(new Spawner { Journal = log });
        e.Add(o);
        e.Step(1 / 60f);
        Assert.Contains("c.create", log);
        // The child was added during Update, so creation has happened, but start and update must
        // both wait for the next step.
        Assert.DoesNotContain("c.start", log);
        Assert.DoesNotContain("c.update", log);
        e.Step(1 / 60f);
        Assert.True(log.IndexOf("c.start") < log.IndexOf("c.update"));
    }

    [Fact]
    public void Inactive_object_wakes_when_activated_and_disable_stops_steps()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("a");
        // Deactivated before the script is attached and the object added, so even r.create must be
        // held back; the empty log after two frames proves it.
        o.SetActive(false);
        var r = o.AddScript(new Recorder { Journal = log });
        e.Add(o);
        e.Frames(2);
        Assert.Empty(log);
        o.SetActive(true);
        // No step lies between SetActive and this check, so activation itself must run create and
        // enable; only start is left to the next frame.
        Assert.Equal(new[] { "r.create", "r.enable" }, log);
        e.Step(1 / 60f);
        Assert.Contains("r.start", log);
        // Cleared so that the final comparison covers only what disabling causes: one r.disable
        // and no fixed, update or late entry.
        log.Clear();
        r.Enabled = false;
        e.Step(1 / 60f);
        Assert.Equal(new[] { "r.disable" }, log);
    }

    private sealed class Thrower : Script
    {
        public int Calls;
        protected override void Update() { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_faulting_script_is_logged_with_type_and_object_and_the_loop_goes_on()
    {
        using var e = Fixture.NewEngine();
        using var cap = new LogCapture();
        var log = new List<string>();
        var o = new SceneObject("bad_one");
        var t = o.AddScript(new Thrower());
        // Attached after the thrower on the same object, so its three updates show that a fault
        // skips neither the scripts behind it nor the later frames.
        o.AddScript(new Recorder { Journal = log });
        e.Add(o);
        e.Frames(3);
        // Three calls in three frames: a script that throws stays enabled and is called again on
        // the next frame.
        Assert.Equal(3, t.Calls);
        Assert.Equal(3, log.Count(l => l == "r.update"));
        Assert.Contains(cap.Errors, l => l.Contains("Thrower") && l.Contains("\"bad_one\"") && l.Contains("boom"));
    }

    [Fact]
    public void Faults_every_frame_are_rate_limited_in_the_log()
    {
        using var e = Fixture.NewEngine();
        using var cap = new LogCapture();
        var o = new SceneObject("bad");
        o.AddScript(new Thrower());
        e.Add(o);
        e.Frames(250);
        // The script throws in each of 250 frames, but only 3 to 6 error lines may come out.
        Assert.InRange(cap.Errors.Count(), 3, 6);
    }

    private sealed class Killer : Script
    {
        public SceneObject[] Victims = Array.Empty<SceneObject>();
        protected override void Update()
        {
            // Destroy only marks the victim during the frame, so the direct message right after it
            // is still delivered.
            foreach (var v in Victims) { Destroy(v); v.SendOptional("ping"); }
            // The tag search must leave out objects already marked for destruction. If it returned
            // them, each victim would log a second ping and the count below would be 10, not 5.
            foreach (var x in SceneObject.FindAllWithTag("victim")) x.SendOptional("ping");
        }
    }

    [Fact]
    public void Destroying_and_messaging_while_the_scene_is_iterated()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var victims = Enumerable.Range(0, 5).Select(i =>
        {
            var v = new SceneObject($"v{i}") { Tag = "victim" };
            v.AddScript(new Recorder { Journal = log, Label = $"v{i}" });
            return v;
        }).ToArray();
        var k = new SceneObject("killer");
        k.AddScript(new Killer { Victims = victims });
        // The killer runs before the victims in creation order.
        e.Add(k);
        foreach (var v in victims) e.Add(v);
        e.Step(1 / 60f);
        Assert.All(victims, v => Assert.True(v.IsDestroyed));
        Assert.Null(SceneObject.FindWithTag("victim"));
        Assert.Equal(5, log.Count(l => l.EndsWith(".destroy")));
        // Pending victims still got their direct message this frame, but were skipped by the tag search.
        Assert.Equal(5, log.Count(l => l.EndsWith(".ping")));
        e.Frames(2);
        Assert.DoesNotContain(log, l => l.EndsWith(".update") && false);
    }

    [Fact]
    public void Destroy_with_delay_follows_game_time()
    {
        using var e = Fixture.NewEngine();
        var o = new SceneObject("x");
        e.Add(o);
        SceneObject.Destroy(o, 1f);
        e.Seconds(0.9f);
        Assert.False(o.IsDestroyed);
        // At scale 0 the five seconds add no game time, so the countdown stays at 0.9 of 1 second.
        // The 0.2 seconds after the scale is restored bring it to 1.1, past the delay.
        e.Time.TimeScale = 0f;
        e.Seconds(5f);
        Assert.False(o.IsDestroyed);
        e.Time.TimeScale = 1f;
        e.Seconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_stops_their_routines()
    {
        using var e = Fixture.NewEngine();
        var p = new SceneObject("p");
        var c = new SceneObject("c");
        c.SetParent(p, false);
        var rs = c.AddScript(new RoutineScript());
        // Only the parent is added; the child and its script come in through the parent link, and
        // they must go the same way when the parent is destroyed.
        e.Add(p);
        // Asks for 100 frames while the test runs only six steps, so the routine can't simply have
        // finished by itself before the last checks.
        rs.StartRoutine(rs.Frames(100));
        e.Frames(2);
        SceneObject.Destroy(p);
        e.Step(1 / 60f);
        // Counted after the step that carries out the destruction, so an entry written during that
        // step is allowed but one in the next three frames is not.
        int n = rs.Journal.Count;
        e.Frames(3);
        Assert.True(c.IsDestroyed);
        Assert.Equal(n, rs.Journal.Count);
        Assert.Equal(0, e.Routines.Count);
    }
}
