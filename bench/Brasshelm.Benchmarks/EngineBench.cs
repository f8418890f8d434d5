/*
 * Measures the frame loop and named messages on two separate engines, one holding 1,000 scripts
 * and the other a single message target. Setup finishes with the first engine before it creates
 * the second, and each benchmark makes its own engine current before using it.
 */
using BenchmarkDotNet.Attributes;
using Brasshelm.Platform;

namespace Brasshelm.Benchmarks;

/// <summary>The cost of the frame loop itself and of a named message.</summary>
[MemoryDiagnoser]
public class EngineBench
{
    private sealed class Empty : Script
    {
        protected override void Update() { }
    }

    private sealed class Receiver : Script
    {
        /// <summary>
        /// Gives the handlers a visible effect, so that a delivered message does some work.
        /// </summary>
        public int Count;
        /// <summary>
        /// Found by its name as a string in Send, so renaming it means changing the calls too.
        /// </summary>
        public void damage_is(int amount) => Count += amount;
        public void ping() => Count++;
    }

    /// <summary>
    /// Has no handler for either message, so delivery also has to deal with a script that does not
    /// match.
    /// </summary>
    private sealed class Other : Script { public void unrelated() { } }

    private Engine _frameEngine = null!;
    private Engine _msgEngine = null!;
    private SceneObject _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _frameEngine = new Engine(new SeededRandom(1));
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"o{i}");
            o.AddScript(new Empty());
            _frameEngine.Add(o);
        }
        for (int i = 0; i < 10; i++) _frameEngine.Step(1 / 60f);

        _msgEngine = new Engine(new SeededRandom(1));
        _target = new SceneObject("target");
        _target.AddScript(new Receiver());
        _target.AddScript(new Other());
        _target.AddScript(new Receiver());
        _msgEngine.Add(_target);
        _msgEngine.Step(1 / 60f);
        // One send of each message here keeps the first handler look-up out of the measured calls.
        _target.Send("damage_is", 1);
        _target.Send("ping");
    }

    /// <summary>One frame of 1,000 scripts with empty per-frame steps.</summary>
    [Benchmark]
    public void Frame_of_1000_empty_scripts()
    {
        _frameEngine.MakeCurrent();
        _frameEngine.Step(1 / 60f);
    }

    /// <summary>A message with an int argument to an object with three scripts (the argument is boxed).</summary>
    [Benchmark]
    public bool Message_with_int_to_three_scripts()
    {
        _msgEngine.MakeCurrent();
        return _target.Send("damage_is", 50);
    }

    [Benchmark]
    public bool Message_without_argument_to_three_scripts()
    {
        _msgEngine.MakeCurrent();
        return _target.Send("ping");
    }
}
