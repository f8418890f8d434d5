using System.Diagnostics;
using System.Globalization;
using Brasshelm.Desktop.Window;
using Brasshelm.Game;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Bench;

/// <summary>
/// --bench-kill: the level is played by the built-in player until its golden bullet's camera is back,
/// then loaded again, <see cref="Flights"/> times with the flight captured (read back, encoded on a
/// worker, kept in the data folder's kills/) and as often without, taking turns, so that load on the
/// machine falls on both alike. Each frame is stepped at a fixed 1/60 s (so frames are asked for at
/// the cadence of a 60 Hz display) and drawn without a cap; the kill camera's frames are timed from
/// the step to the swap.
/// </summary>
internal static class BenchKill
{
    public const int Flights = 4;
    /// <summary>Frames a play may take to reach its golden bullet and back.</summary>
    private const int Limit = 60 * 240;

    public static int Run(Engine engine, GameEntry game, string dataFolder)
    {
        using var host = WindowHost.OpenForBench(engine, dataFolder);
        Raylib.SetTargetFPS(0);
        var box = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var capture = FrameCapture.Of(engine);
        var with = new List<double>();
        var without = new List<double>();
        const float dt = 1f / 60f;
        for (int run = 0; run < 2 * Flights; run++)
        {
            bool captured = run % 2 == 0;
            capture.Available = captured;
            engine.Scenes.LoadSceneNow(game.FirstScene);
            bool flown = false;
            for (int f = 0; f < Limit; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Step(dt);
                host.Present(box);
                double ms = BenchRender.Ms(t0);
                if (GameEntry.KillCameraOn(engine)) { (captured ? with : without).Add(ms); flown = true; }
                else if (flown) break;
            }
            if (!flown)
            {
                Console.Error.WriteLine($"bench-kill: no golden bullet within {Limit} frames");
                return 1;
            }
        }
        capture.Available = false;
        Console.WriteLine($"bench-kill: {Flights} flights each way, the kill camera's frames (step to swap), load average {LoadAverage()}");
        Console.WriteLine(Line("captured", with));
        Console.WriteLine(Line("not captured", without));
        Console.WriteLine(Line("read-backs", host.ReadbackMs));
        return 0;
    }

    private static string Line(string what, List<double> ms)
    {
        var s = ms.ToArray();
        Array.Sort(s);
        double P(double p) => s.Length == 0 ? 0 : s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
        return string.Format(CultureInfo.InvariantCulture, "  {0,-13} frames={1} median={2:0.00} ms p95={3:0.00} ms worst={4:0.00} ms",
            what, s.Length, P(0.5), P(0.95), s.Length == 0 ? 0 : s[^1]);
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
