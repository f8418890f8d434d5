using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests.Campaign;

/// <summary>
/// A frame of play in which nothing new enters allocates nothing on the engine's thread. Frames in
/// which an object went live, a script woke or had its first frame, a routine started (each a new
/// object by nature) or a message first reached a kind of script (its handlers are found then) are
/// left out by the engine's own counts, and so are frames that wrote a log line (text written out); every other
/// frame of the stretch must allocate 0 bytes. A failure names each step that allocated.
/// </summary>
[Collection(Alone.Name)]
// levels played
[Trait("Speed", "Slow")]
public class SteadyPlayAllocationTests
{
    /// <summary>
    /// Run with no other test beside it: engines playing on other threads make the machine's timing (and
    /// with it when background work lands) differ from the warming play's, and the measured play with it.
    /// </summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class Alone
    {
        public const string Name = "steady play alone";
    }

    // Keeps what it is told without allocating (the frame is being measured); words come after.
    private sealed class Steps : IStepProbe
    {
        public readonly List<(object Who, string Step, long Bytes)> Seen = new(256);
        public void Stepped(object who, string step, long bytes)
        {
            if (bytes != 0) Seen.Add((who, step, bytes));
        }
        public override string ToString() => string.Join(", ", Seen.Select(s => $"{s.Who.GetType().Name}.{s.Step} {s.Bytes} B"));
    }

    private static long Newcomers(Engine e) => e.ObjectsMade + e.ScriptsCreated + e.ScriptsStarted + e.Routines.Started + e.HandlerLookups;

    [Theory]
    [InlineData(1, 1)]
    [InlineData(30, 1)]
    [InlineData(60, 1)]
    [InlineData(90, 1)]
    // ten times the enemies: the pools (contact caches, delayed calls, removals, particle arrays) hold a stressed fight
    [InlineData(90, 10)]
    public void Frames_in_which_nothing_new_enters_allocate_nothing(int level, int stress)
    {
        // The same play (same seed) once before on an engine of its own: what the runtime makes on the
        // first use of a piece of code in the process (its caches) is made then, not in the measured play.
        using (var before = Play(level, stress))
        using (var lines = new LogCapture()) Measure(before, lines);
        using var capture = new LogCapture();
        using var e = Play(level, stress);
        var (quiet, faults) = Measure(e, capture);
        Assert.True(quiet > 60 * 3, $"only {quiet} frames without a newcomer: the stretch shows too little");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The level with the built-in player, four seconds into the mission.</summary>
    private static Engine Play(int level, int stress)
    {
        var options = GameScene.Level(level, autoplay: true);
        options.Stress = stress;
        var scene = new GameScene(options).Open();
        scene.Until(() => InGameGUI.Mode == MissionMode.Playing, 60 * 10);
        Assert.Equal(MissionMode.Playing, InGameGUI.Mode);
        scene.Until(() => false, 60 * 4);
        return scene.E;
    }

    /// <summary>Twelve seconds more (to the end of the mission at most): how many frames had no newcomer, and which of them allocated.</summary>
    private static (int Quiet, List<string> Faults) Measure(Engine e, LogCapture capture)
    {
        var steps = new Steps();
        var faults = new List<string>();
        int quiet = 0;
        var gui = e.FindScript<InGameGUI>()!;
        var gm = e.FindScript<GameManager>()!;
        // The end of the mission (from the frame that decides it to its result panel) is not steady play.
        for (int frame = 0; frame < 60 * 12 && InGameGUI.Mode == MissionMode.Playing && !gui.is_game_ended && !gm.is_game_ended(); frame++)
        {
            long newcomers = Newcomers(e);
            int lines = capture.Lines.Count;
            steps.Seen.Clear();
            e.Probe = steps;
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(HeadlessHost.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            e.Probe = null;
            if (gm.is_game_ended()) break;
            if (Newcomers(e) != newcomers || capture.Lines.Count != lines) continue;
            quiet++;
            if (bytes != 0) faults.Add($"frame {frame}: {bytes} B ({steps})");
        }
        return (quiet, faults);
    }
}
