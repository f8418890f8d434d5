using System.Globalization;
using Brasshelm.Game.Content;
using Brasshelm.Platform;

namespace Brasshelm.Benchmarks;

/// <summary>
/// Where a frame of live play allocates: plays levels with the built-in player and sums the bytes each
/// script step, system step, routine and delayed call allocated, by type and step, and the frames'
/// totals, up to the end of the mission (its result panel is not steady play). Run: <c>dotnet run -c Release --project bench/Brasshelm.Benchmarks -- --allocations [frames] [level...] [--stress N]</c>.
/// </summary>
public sealed class AllocationProbe : IStepProbe
{
    private readonly Dictionary<(string Who, string Step), (long Bytes, int Calls, long Largest)> _sums = new();
    private readonly Dictionary<(string Who, string Step), (long Bytes, int Calls, long Largest)> _quiet = new();
    // Kept as told, without words: naming a type the first time allocates, and the frame is being measured.
    private readonly List<(object Who, string Step, long Bytes)> _thisFrame = new(1024);

    public void Stepped(object who, string step, long bytes)
    {
        if (bytes == 0) return;
        _thisFrame.Add((who, step, bytes));
        _attributed += bytes;
    }

    private long _attributed;

    // Frames that made objects and frames that did not are summed apart: the first may allocate.
    private void EndFrame(bool madeObjects)
    {
        var into = madeObjects ? _sums : _quiet;
        foreach (var (who, step, bytes) in _thisFrame)
        {
            var key = (who.GetType().Name, step);
            into.TryGetValue(key, out var v);
            into[key] = (v.Bytes + bytes, v.Calls + 1, Math.Max(v.Largest, bytes));
        }
        _thisFrame.Clear();
    }

    private static void Print(string title, Dictionary<(string Who, string Step), (long Bytes, int Calls, long Largest)> sums)
    {
        Console.WriteLine(title);
        foreach (var (key, v) in sums.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"  {v.Bytes,9} B  {v.Calls,5} calls  largest {v.Largest,8} B  {key.Who}.{key.Step}");
    }

    // What the engine counts as new in a frame: objects made, scripts woken or started, routines started, first message look-ups.
    private static long Newcomers(Engine e) => e.ObjectsMade + e.ScriptsCreated + e.ScriptsStarted + e.Routines.Started + e.HandlerLookups;

    public static int Run(string[] args)
    {
        Log.ToConsole = false;
        int stress = 1;
        int at = Array.IndexOf(args, "--stress");
        if (at >= 0 && at + 1 < args.Length)
        {
            stress = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var levels = args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : [1, 30, 60, 90];
        var content = MissionContent.Load();
        foreach (int level in levels)
        {
            // The same play once before: what the runtime makes on the first use of code in the process is made then.
            using (var before = LivePlay.Start(level, content, stress))
                for (int i = 0; i < 60 + frames; i++) before.Step(1 / 60f);
            var play = LivePlay.Start(level, content, stress);
            // Once through unprobed, so that what is made on first use is made.
            for (int i = 0; i < 60; i++) play.Step(1 / 60f);
            var probe = new AllocationProbe();
            using var log = new LogCapture();
            play.Probe = probe;
            long total = 0;
            int allocating = 0, withNewObjects = 0;
            long newObjectBytes = 0, quietUnattributed = 0;
            var end = play.FindScript<Brasshelm.Game.Mission.GameManager>();
            int played = 0;
            for (; played < frames; played++)
            {
                long newcomers = Newcomers(play);
                int lines = log.Lines.Count;
                probe._attributed = 0;
                long b = GC.GetAllocatedBytesForCurrentThread();
                play.Step(1 / 60f);
                long used = GC.GetAllocatedBytesForCurrentThread() - b;
                if (end?.is_game_ended() == true) break;
                total += used;
                if (used > 0) allocating++;
                bool madeObjects = Newcomers(play) != newcomers || log.Lines.Count != lines;
                if (madeObjects) { withNewObjects++; newObjectBytes += used; }
                else quietUnattributed += used - probe._attributed;
                probe.EndFrame(madeObjects);
            }
            play.Probe = null;
            Console.WriteLine($"level {level}: {played} frames, {total / (double)Math.Max(1, played):0} B a frame; {allocating} frames allocated, " +
                $"{withNewObjects} had a newcomer or a log line ({newObjectBytes} B of the {total})");
            Print($" frames with neither ({quietUnattributed} B outside every step):", probe._quiet);
            Print(" frames with a newcomer or a log line:", probe._sums);
            play.Dispose();
        }
        return 0;
    }
}
