/*
 * Checks how a message sent to a scene object by name finds methods on its scripts. Send and
 * SendOptional take the method name as a string and at most one argument here, and their result
 * tells whether anything received it. The handlers note each call in a list, so both the choice of
 * method and the converted argument can be compared. Handler names must match the sent strings
 * exactly, so renaming a handler means changing the sending line too.
 */
using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class MessageTests
{
    private sealed class Other : Script
    {
        public List<string> Got = new();
        public void ping() => Got.Add("other ping");
        public void take_vec(Vector3 v) => Got.Add($"vec {v.X}");
        public void take_str(string s) => Got.Add($"str {s}");
        public void take_bool(bool b) => Got.Add($"bool {b}");
        /// <summary>
        /// Private on purpose: the test expects Send to reach it, so lookup must not stop at public
        /// methods.
        /// </summary>
        private void hidden() => Got.Add("hidden");
    }

    [Fact]
    public void Every_script_with_the_method_runs_it_with_the_argument()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("a");
        o.AddScript(new Recorder { Journal = log });
        var other = o.AddScript(new Other());
        e.Add(o);
        o.Send("ping");
        o.Send("take_int", 7);
        o.Send("take_float", 2); // an int reaches a float handler
        o.Send("take_obj", o);
        o.Send("take_vec", new Vector3(3, 0, 0));
        o.Send("take_str", "hi");
        o.Send("take_bool", true);
        o.Send("hidden");
        // Both scripts have ping and both must run it. The other messages match a method on just
        // one of the two scripts, and the one without it is passed over with no fault.
        Assert.Equal(new[] { "r.create", "r.enable", "r.ping", "r.int 7", "r.float 2", "r.obj a" }, log);
        Assert.Equal(new[] { "other ping", "vec 3", "str hi", "bool True", "hidden" }, other.Got);
    }

    private class Base : Script
    {
        public List<string> Got = new();
        public virtual void hit(float d) => Got.Add($"base {d}");
        /// <summary>
        /// Returns a value to show that a handler need not be void; Send reports only whether there
        /// was a receiver.
        /// </summary>
        public int count() { Got.Add("count"); return Got.Count; }
        public bool later(int n) { Got.Add($"later {n}"); return true; }
    }

    private sealed class Derived : Base
    {
        public override void hit(float d) => Got.Add($"derived {d}");
    }

    [Fact]
    public void Handlers_that_return_values_are_overridden_or_inherited_are_called()
    {
        using var e = Fixture.NewEngine();
        var o = new SceneObject("a");
        var d = o.AddScript(new Derived());
        e.Add(o);
        o.Send("hit", 3);
        o.Send("count");
        o.Send("later", 5);
        // One entry per message: "derived 3" without a "base 3" beside it shows that an override
        // replaces the base handler instead of running along with it, while count and later are
        // found through inheritance.
        Assert.Equal(new[] { "derived 3", "count", "later 5" }, d.Got);
    }

    [Fact]
    public void A_fault_in_a_handler_reaches_the_engine_guard_as_the_handler_threw_it()
    {
        using var e = Fixture.NewEngine();
        var o = new SceneObject("a");
        o.AddScript(new Thrower());
        e.Add(o);
        o.Send("boom");
        // Send must return normally for this line to be reached, so the exception ends in the
        // engine's fault count and not in the caller.
        Assert.Equal(1, e.FaultCount);
    }

    private sealed class Thrower : Script
    {
        public void boom() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Missing_receiver_logs_only_when_required()
    {
        using var e = Fixture.NewEngine();
        using var cap = new LogCapture();
        var o = e.Add(new SceneObject("lonely"));
        Assert.False(o.SendOptional("nobody_home"));
        Assert.Empty(cap.Errors);
        Assert.False(o.Send("nobody_home"));
        // Compares whole log entries, so the wording and quotes of the message are part of what is
        // checked.
        Assert.Contains("message \"nobody_home\" has no receiver on \"lonely\"", cap.Errors);
    }

    [Fact]
    public void Inactive_or_destroyed_objects_receive_nothing()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("a");
        o.AddScript(new Recorder { Journal = log });
        e.Add(o);
        o.SetActive(false);
        Assert.False(o.SendOptional("ping"));
        // Reactivated first, so that the refusal below can come only from the destruction and not
        // from the object still being inactive.
        o.SetActive(true);
        SceneObject.DestroyImmediate(o);
        Assert.False(o.SendOptional("ping"));
        Assert.DoesNotContain("r.ping", log);
    }

    [Fact]
    public void Disabled_scripts_still_receive_messages()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var o = new SceneObject("a");
        var r = o.AddScript(new Recorder { Journal = log });
        e.Add(o);
        // Enabled belongs to the script and stops its frame steps, not its messages; only an
        // inactive or destroyed object turns those away.
        r.Enabled = false;
        Assert.True(o.Send("ping"));
        Assert.Contains("r.ping", log);
    }
}
