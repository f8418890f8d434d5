/*
 * Checks that work repeated each frame does not allocate once it has run before, and that reusing
 * lists and voices does not change results. The allocation tests run the work once to fill
 * whatever is kept for reuse, then measure a second run with Allocated. The small Script classes
 * record what reaches them, so a test can compare order and content as well as bytes. The audio
 * test steps an engine until one voice has ended, then checks that the next sound takes over that
 * voice object.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.Core;

/// <summary>What the engine does every frame without allocating: tag loops, sends of values, UI events, ended voices.</summary>
public class SteadyAllocationTests
{
    /// <summary>
    /// Counts bytes for the calling thread alone, so work handed to another thread would not show.
    /// The delegate is built by the caller before the first reading and is therefore not counted.
    /// </summary>
    private static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class Taker : Script
    {
        public readonly List<string> Got = new();
        public int Sum;
        public void take_int(int v) => Sum += v;
        public void take_float(float v) => Sum += (int)(v * 10);
        public void take_any(object o) => Got.Add($"any {o}");
        public void take_comparable(IComparable c) => Got.Add($"cmp {c}");
    }

    [Fact]
    public void A_value_sent_again_allocates_nothing_and_handlers_taking_object_or_an_interface_still_get_it()
    {
        using var e = Fixture.NewEngine();
        var o = new SceneObject("a");
        var t = o.AddScript(new Taker());
        e.Add(o);
        // The last send passes an int to a handler that takes a float, so the conversion is part
        // of what must not allocate.
        void Sends() { o.Send("take_int", 2); o.Send("take_float", 0.5f); o.Send("take_float", 3); }
        Sends();
        Assert.Equal(0, Allocated(Sends));
        // One run adds 2, then (int)(0.5 * 10) = 5, then (int)(3 * 10) = 30. Sends ran twice, once
        // to warm up and once measured, which gives 74.
        Assert.Equal(2 * (2 + 5 + 30), t.Sum);
        o.Send("take_any", 4);
        o.Send("take_comparable", 2.5f);
        Assert.Equal(new[] { "any 4", "cmp 2.5" }, t.Got);
    }

    private sealed class Retagger : Script
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            foreach (var x in SceneObject.EachWithTag("crate"))
            {
                Seen.Add(x.Name);
                // Retagging and making objects inside the loop changes nothing it walks.
                x.Tag = "gone";
                Engine.Add(new SceneObject("late") { Tag = "crate" });
                foreach (var y in SceneObject.EachWithTag("gone")) Seen.Add("  " + y.Name);
            }
        }
    }

    [Fact]
    public void A_tag_loop_walks_the_objects_as_they_were_when_it_began_and_nested_loops_do_not_share_a_list()
    {
        using var e = Fixture.NewEngine();
        for (int i = 0; i < 2; i++) e.Add(new SceneObject($"c{i}") { Tag = "crate" });
        var r = new SceneObject("r").AddScript(new Retagger());
        e.Add(r.Obj);
        e.Step(1 / 60f);
        // At c0 the inner loop finds c0 alone; at c1 it finds c0 and c1, as both are retagged by
        // then. The "late" crates are missing because the outer walk had already begun.
        Assert.Equal(new[] { "c0", "  c0", "c1", "  c0", "  c1" }, r.Seen);
        // Once the lists have been lent, a search allocates nothing.
        Assert.Equal(0, Allocated(() => { foreach (var x in SceneObject.EachWithTag("crate")) foreach (var y in SceneObject.EachWithTag("gone")) { } }));
    }

    [Fact]
    public void A_UI_event_runs_the_handlers_it_had_when_invoked_and_can_be_invoked_from_inside_itself()
    {
        var ev = new UiEvent();
        var log = new List<string>();
        Action? second = null;
        int depth = 0;
        ev.Add(() =>
        {
            log.Add("first");
            // The variable is filled before the first Invoke, so it is not null when this handler
            // runs. The inner call removes the same handler a second time, which must be harmless.
            ev.Remove(second!);
            ev.Add(() => log.Add("added"));
            // The counter lets just the first run invoke again; without it the handler would
            // recurse without end.
            if (depth++ == 0) ev.Invoke();
        });
        second = ev.Add(() => log.Add("second"));
        ev.Invoke();
        // The outer call still runs "second"; the inner one sees the lists as changed.
        Assert.Equal(new[] { "first", "first", "added", "second" }, log);
        var quiet = new UiEvent();
        quiet.Add(() => { });
        quiet.Invoke();
        Assert.Equal(0, Allocated(quiet.Invoke));
    }

    [Fact]
    public void An_ended_one_shot_voice_is_used_again_with_a_new_id_and_fresh_values_and_a_live_one_never_is()
    {
        using var e = Fixture.NewEngine();
        var output = new SilentAudioOutput();
        AudioSystem.Of(e).Output = output;
        var o = new SceneObject("src");
        var s = o.AddScript(new AudioSource { Volume = 0.5f });
        e.Add(o);
        var shortClip = AudioClip.Silent("short", 0.01);
        var longClip = AudioClip.Silent("long", 1.0);
        s.PlayOneShot(longClip);
        s.PlayOneShot(shortClip, 2f);
        var ended = output.LastPlayed!;
        // The short clip lasts 0.01 s, less than one frame of about 0.017 s, so two steps are
        // enough to end it while the 1 s clip plays on.
        e.Step(1 / 60f);
        e.Step(1 / 60f);
        var live = Assert.Single(output.Live);
        Assert.Same(longClip, live.Clip);
        s.PlayOneShot(longClip, 0.3f);
        var again = output.LastPlayed!;
        Assert.Same(ended, again);
        // The voice object is the same but its id is newer than the live one's, so an id kept from
        // the earlier sound no longer matches.
        Assert.True(again.Id > live.Id);
        Assert.Equal(0.3f, again.VolumeScale);
        // Source volume 0.5 times the new scale 0.3 gives 0.15; the scale of 2 from the earlier
        // use must not linger.
        Assert.Equal(0.15f, again.Volume, 5);
        Assert.Equal(0d, again.Time);
        Assert.Equal(2, output.Live.Count);
    }
}
