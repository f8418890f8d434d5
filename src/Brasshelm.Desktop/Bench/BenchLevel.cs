using System.Diagnostics;
using System.Globalization;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Desktop.Window;
using Brasshelm.Desktop.Hosting;
using Brasshelm.Game;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Bench;

/// <summary>
/// --bench-render --level N: live play of a mission by the built-in player, from the moment the start
/// panel goes, drawn by our renderer with every frame's draws recorded; the recorded frames are then
/// replayed by the bare loop, and an empty frame follows, the three taking turns in rounds. Each
/// frame is stepped at a fixed 1/60 s; the step lies outside the timed draw, and is timed apart.
/// </summary>
internal static class BenchLevel
{
    public const int DefaultFrames = 600;
    private const int Round = 30;
    /// <summary>Frames of further play timed at each render scale.</summary>
    private const int ScaleFrames = 240;
    /// <summary>Frames stepped behind the start panel before giving up on play starting.</summary>
    private const int StartLimit = 60 * 30;

    public static int Run(Engine engine, RunOptions o, GameEntry game, string dataFolder, int level)
    {
        int n = o.Frames ?? DefaultFrames;
        engine.Scenes.LoadSceneNow(game.FirstScene);
        using var host = WindowHost.OpenForBench(engine, dataFolder);
        Raylib.SetTargetFPS(0);
        var box = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var gfx = host.Gfx;
        const float dt = 1f / 60f;

        // Behind the start panel until the built-in player starts the mission.
        int waited = 0;
        bool Playing() => GameEntry.MissionUnderway(engine);
        while (!Playing() && waited < StartLimit) { engine.Step(dt); host.Present(box); waited++; }
        if (!Playing())
        {
            Console.Error.WriteLine($"bench-render: level {level} did not start within {StartLimit} frames");
            return 1;
        }
        var wait = Stopwatch.StartNew();
        while (gfx.Scene.MeshesPending && wait.Elapsed.TotalSeconds < 60) { Thread.Sleep(10); host.Present(box); }

        var bare = new BenchRender.BareLoop(gfx.Scene, host.Target, box, RenderSettings.For(engine));
        var warm = new List<CapturedCamera>();
        for (int i = 0; i < BenchRender.WarmUp; i++)
        {
            engine.Step(dt);
            warm.Clear();
            gfx.Scene.Capture = warm;
            host.Present(box);
            bare.Frame(warm);
            BenchRender.EmptyFrame();
        }

        var ours = new List<double>(n);
        var bareMs = new List<double>(n);
        var empty = new List<double>(n);
        var step = new List<double>(n);
        var frames = new List<CapturedCamera>[Round];
        for (int k = 0; k < Round; k++) frames[k] = new List<CapturedCamera>();
        long instances = 0, triangles = 0, particles = 0, ui = 0;
        int peakParticles = 0, peakUi = 0, peakTriangles = 0, peakDraws = 0, peakCalls = 0;
        long calls = 0;
        bool ended = false;
        while (ours.Count < n && !ended)
        {
            int m = 0;
            for (; m < Round && ours.Count < n; m++)
            {
                long s0 = Stopwatch.GetTimestamp();
                engine.Step(dt);
                step.Add(BenchRender.Ms(s0));
                frames[m].Clear();
                gfx.Scene.Capture = frames[m];
                long t0 = Stopwatch.GetTimestamp();
                host.Present(box);
                ours.Add(BenchRender.Ms(t0));
                var st = gfx.Scene.Stats;
                instances += st.Instances; triangles += st.Triangles; particles += st.Particles; ui += gfx.Ui.LastItems;
                peakParticles = Math.Max(peakParticles, st.Particles);
                peakUi = Math.Max(peakUi, gfx.Ui.LastItems);
                peakTriangles = Math.Max(peakTriangles, st.Triangles);
                peakDraws = Math.Max(peakDraws, st.DrawCalls);
                calls += host.LastDrawCalls;
                peakCalls = Math.Max(peakCalls, host.LastDrawCalls);
                if (GameEntry.MissionEnded(engine)) { ended = true; m++; break; }
            }
            for (int k = 0; k < m; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame(frames[k]);
                bareMs.Add(BenchRender.Ms(t0));
            }
            for (int k = 0; k < m; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                BenchRender.EmptyFrame();
                empty.Add(BenchRender.Ms(t0));
            }
        }
        if (o.Screenshot != null) host.Present(box, () => WindowHost.SaveScreenshot(o.Screenshot));
        // Play goes on for the render scales' rounds, after the screenshot so that it shows the frame asked for.
        var scaled = BenchRender.ByScale(host, engine, Math.Min(n, ScaleFrames));

        int c = Math.Max(1, ours.Count);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "bench-render: level {0}: {1} frames of live play after {2} behind the start panel and {3} warm-up{4}; per frame mean / peak: {5} instances, {6} / {7} triangles, {8} / {9} particles, {10} / {11} UI items; up to {12} instanced draws",
            level, ours.Count, waited, BenchRender.WarmUp, ended ? " (the mission ended)" : "",
            instances / c, triangles / c, peakTriangles, particles / c, peakParticles, ui / c, peakUi, peakDraws));
        Console.WriteLine(string.Format(inv, "bench-render: in rounds of {0}; window {1} x {2} ({3}); LP_NUM_THREADS={4}; engine step median {5:0.000} ms, p95 {6:0.000} ms",
            Round, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), WindowHost.DrawsDirect(box) ? "drawn directly" : "through the letterbox target",
            Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset", BenchRender.Median(step.ToArray()), BenchRender.P95(step.ToArray())));
        Console.WriteLine(string.Format(inv, "bench-render: draw calls per frame mean {0} / peak {1} (instanced and the UI's)", calls / c, peakCalls));
        BenchRender.PrintTimes(ours.ToArray(), bareMs.ToArray(), empty.ToArray(), $"level={level} ");
        BenchRender.PrintScales(scaled);
        return 0;
    }
}
