using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Tests.Campaign;

/// <summary>
/// A frame of play in which nothing new enters allocates nothing on the engine's thread. Frames in
/// which an object went live, a script had its first frame or a routine started (each a new object by
/// nature) are left out by the engine's own counts; every other frame of the stretch must allocate 0
/// bytes. A failure names each step that allocated.
/// </summary>
public class SteadyPlayAllocationTests
{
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

    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(90)]
    public void Frames_in_which_nothing_new_enters_allocate_nothing(int level)
    {
        var options = new RunOptions { Headless = true, Level = level, Autoplay = true, Seed = 1 };
        using var capture = new LogCapture();
        using var e = new Engine(new SeededRandom(1));
        GameSetup.Configure(e, options);
        e.Scenes.LoadSceneNow(GameSetup.FirstScene(options));
        var host = new HeadlessHost(e);
        host.Run(60 * 10, null, () => InGameGUI.Mode == 0);
        Assert.Equal(0, InGameGUI.Mode);
        // Into the mission far enough that every kind of thing in it has been met once.
        host.Run(60 * 4, null);

        var steps = new Steps();
        var faults = new List<string>();
        int quiet = 0;
        var gui = e.FindScript<InGameGUI>()!;
        // The end of the mission (its result panel) is not steady play.
        for (int frame = 0; frame < 60 * 8 && InGameGUI.Mode == 0 && !gui.is_game_ended; frame++)
        {
            long made = e.ObjectsMade, started = e.ScriptsStarted, routines = e.Routines.Started;
            steps.Seen.Clear();
            e.Probe = steps;
            long before = GC.GetAllocatedBytesForCurrentThread();
            e.Step(HeadlessHost.FrameTime);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            e.Probe = null;
            if (e.ObjectsMade != made || e.ScriptsStarted != started || e.Routines.Started != routines) continue;
            quiet++;
            if (bytes != 0) faults.Add($"frame {frame}: {bytes} B ({steps})");
        }
        Assert.True(quiet > 60 * 3, $"only {quiet} frames without a newcomer: the stretch shows too little");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
