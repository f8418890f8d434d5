using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Desktop.Window;
using Brasshelm.Platform;
using Brasshelm.Desktop.Hosting;
using Brasshelm.Game;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Bench;

/// <summary>
/// --bench-render: the fixed heavy scene through our renderer, then the same meshes and transforms
/// (captured from one of our frames, with the same hand-overs to the rasteriser) drawn by a bare loop
/// of raylib calls with the same shaders, then an empty frame; all in one window, with no frame cap. Each frame is timed from its first draw call
/// to the end of the buffer swap; the engine's own step (animation, particles) lies outside it. The
/// bare loop draws the sky and the meshes only; ours also has the particles and the HUD.
/// </summary>
internal static class BenchRender
{
    public const int DefaultFrames = 300;
    public const int WarmUp = 30;

    public static int Run(Engine engine, RunOptions o, GameEntry game, string dataFolder)
    {
        if (o.Level is int level) return BenchLevel.Run(engine, o, game, dataFolder, level);
        int n = o.Frames ?? DefaultFrames;
        engine.Scenes.LoadSceneNow(GameEntry.RegisterBenchScene(engine));
        using var host = WindowHost.OpenForBench(engine, dataFolder);
        Raylib.SetTargetFPS(0);
        var box = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var gfx = host.Gfx;

        // The terrain's tree of tiles is made on a worker: measure with it in place.
        host.Present(box);
        var wait = Stopwatch.StartNew();
        while (gfx.Scene.MeshesPending && wait.Elapsed.TotalSeconds < 60) { Thread.Sleep(10); host.Present(box); }
        for (int i = 0; i < WarmUp; i++) { engine.Step(1f / 60f); host.Present(box); }
        var stats = gfx.Scene.Stats;
        int uiItems = gfx.Ui.LastItems;
        if (o.Screenshot != null) host.Present(box, () => WindowHost.SaveScreenshot(o.Screenshot));

        // One of our frames, recorded for the bare loop.
        var capture = new List<CapturedCamera>();
        gfx.Scene.Capture = capture;
        engine.Step(1f / 60f);
        host.Present(box);
        var bare = new BareLoop(gfx.Scene, host.Target, box, RenderSettings.For(engine));
        for (int i = 0; i < WarmUp; i++) { bare.Frame(capture); EmptyFrame(); }

        // The three loops take turns in rounds, so that a change in the machine's load falls on all
        // of them alike; within a round each runs its frames back to back.
        var ours = new double[n];
        var bareMs = new double[n];
        var empty = new double[n];
        const int round = 30;
        for (int start = 0; start < n; start += round)
        {
            int end = Math.Min(n, start + round);
            for (int i = start; i < end; i++)
            {
                engine.Step(1f / 60f);
                long t0 = Stopwatch.GetTimestamp();
                host.Present(box);
                ours[i] = Ms(t0);
            }
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Frame(capture);
                bareMs[i] = Ms(t0);
            }
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                EmptyFrame();
                empty[i] = Ms(t0);
            }
        }

        var scaled = ByScale(host, engine, n);
        int uiDraws = gfx.Ui.LastDrawCalls;

        int batches = capture.Sum(c => c.Batches.Count);
        int instances = capture.Sum(c => c.Batches.Sum(b => b.Items.Length));
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "bench-render: scene: {0}; {1} models drawn, {2} culled; {3} instances ({4} vertices, {5} triangles) in {6} instanced draws over {7} cameras; {8} particles; {9} UI items",
            GameEntry.BenchSceneCast, stats.Models, stats.Culled, instances, stats.Vertices, stats.Triangles,
            batches, capture.Count, stats.Particles, uiItems));
        Console.WriteLine(string.Format(inv, "bench-render: {0} frames each after {1} warm-up, in rounds of {2}; window {3} x {4} ({5}); LP_NUM_THREADS={6}",
            n, WarmUp, round, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), WindowHost.DrawsDirect(box) ? "drawn directly" : "through the letterbox target",
            Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"));
        Console.WriteLine(string.Format(inv, "bench-render: draw calls per frame {0} ({1} instanced, {2} for the UI)", batches + uiDraws, batches, uiDraws));
        PrintTimes(ours, bareMs, empty, "");
        PrintScales(scaled);
        return 0;
    }

    /// <summary>The render scales the bench times our frame at.</summary>
    internal static readonly int[] Scales = { 100, 75, 60, 50 };

    /// <summary>Our frame at each of <see cref="Scales"/>, taking turns in rounds; the host is left at the setting's scale.</summary>
    internal static double[][] ByScale(WindowHost host, Engine engine, int n)
    {
        var times = Scales.Select(_ => new double[n]).ToArray();
        const int round = 30;
        for (int start = 0; start < n; start += round)
            for (int k = 0; k < Scales.Length; k++)
            {
                host.FixedScale = Scales[k];
                for (int i = start; i < Math.Min(n, start + round); i++)
                {
                    engine.Step(1f / 60f);
                    long t0 = Stopwatch.GetTimestamp();
                    host.Present(Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
                    times[k][i] = Ms(t0);
                }
            }
        host.FixedScale = null;
        return times;
    }

    internal static void PrintScales(double[][] times)
    {
        var inv = CultureInfo.InvariantCulture;
        for (int k = 0; k < Scales.Length; k++)
            Console.WriteLine(string.Format(inv, "bench-render: render scale {0} %: ours median {1:0.00} ms  p95 {2:0.00} ms ({3:0.000} of full size, median)",
                Scales[k], Median(times[k]), P95(times[k]), Median(times[k]) / Median(times[0])));
    }

    /// <summary>The three loops' figures; the last line is for scripts (with the level when there is one).</summary>
    internal static void PrintTimes(double[] ours, double[] bareMs, double[] empty, string level)
    {
        var inv = CultureInfo.InvariantCulture;
        double om = Median(ours), op = P95(ours), bm = Median(bareMs), bp = P95(bareMs), em = Median(empty), ep = P95(empty);
        Console.WriteLine(string.Format(inv, "bench-render: ours  median {0:0.00} ms  p95 {1:0.00} ms  worst {2:0.00} ms", om, op, ours.Max()));
        Console.WriteLine(string.Format(inv, "bench-render: bare  median {0:0.00} ms  p95 {1:0.00} ms", bm, bp));
        Console.WriteLine(string.Format(inv, "bench-render: empty median {0:0.00} ms  p95 {1:0.00} ms", em, ep));
        Console.WriteLine(string.Format(inv, "bench-render: ratio ours/bare {0:0.000} (median), {1:0.000} (p95)", om / bm, op / bp));
        Console.WriteLine(string.Format(inv, "bench-render: {5}ours_median_ms={0:0.00} ours_p95_ms={1:0.00} bare_median_ms={2:0.00} empty_median_ms={3:0.00} ratio={4:0.000}",
            om, op, bm, em, om / bm, level));
    }

    internal static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>The captured draws replayed with plain raylib calls: the floor of this drawing path.</summary>
    internal sealed class BareLoop(SceneRenderer scene, RenderTexture2D target, Letterbox box, SceneLighting light)
    {
        private readonly bool _direct = WindowHost.DrawsDirect(box);
        private readonly Material _material = scene.Material;
        private readonly float _fog = light.Fog ? light.FogDensity : 0f;

        public void Frame(List<CapturedCamera> capture)
        {
            if (_direct) Raylib.BeginDrawing();
            else Raylib.BeginTextureMode(target);
            foreach (var cam in capture)
            {
                if (cam.Clear == CameraClear.Sky) Raylib.ClearBackground(SceneRenderer.ToColor(light.FogColour));
                else if (cam.Clear == CameraClear.DepthOnly) Gl.ClearDepth();
                Raylib.BeginMode3D(new Camera3D { Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60 });
                Rlgl.SetMatrixProjection(cam.Projection);
                Rlgl.SetMatrixModelView(cam.View);
                scene.DrawCovers(cam.Covers);
                scene.SetLitUniforms(_material.Shader, cam.Position, light, _fog);
                Rlgl.DisableColorBlend();
                for (int i = 0; i < cam.Batches.Count; i++)
                {
                    var (mesh, items, translucent) = cam.Batches[i];
                    if (translucent) continue;
                    Raylib.DrawMeshInstanced(mesh, _material, items, items.Length);
                    if (cam.FlushAfter.Contains(i)) Gl.Flush();
                }
                if (cam.Clear == CameraClear.Sky) scene.DrawSky(light, cam.Rotation, cam.FieldOfView);
                Rlgl.DrawRenderBatchActive();
                if (cam.FlushAfterSky) Gl.Flush();
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                foreach (var (mesh, items, translucent) in cam.Batches)
                    if (translucent) Raylib.DrawMeshInstanced(mesh, _material, items, items.Length);
                Rlgl.EnableDepthMask();
                Raylib.EndMode3D();
            }
            if (!_direct)
            {
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, SceneRenderer.Width, -SceneRenderer.Height),
                    new Rectangle(box.OffsetX, box.OffsetY, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
            }
            Raylib.EndDrawing();
        }
    }

    internal static double Ms(long t0) => (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;

    internal static double Median(double[] a) => Percentile(a, 0.5);
    internal static double P95(double[] a) => Percentile(a, 0.95);

    /// <summary>Nearest-rank percentile.</summary>
    internal static double Percentile(double[] a, double p)
    {
        if (a.Length == 0) return double.NaN;
        var s = (double[])a.Clone();
        Array.Sort(s);
        int rank = (int)Math.Ceiling(p * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }
}
