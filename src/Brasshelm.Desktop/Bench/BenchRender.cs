using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brasshelm.Desktop.Rendering;
using Brasshelm.Desktop.Window;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Bench;

/// <summary>
/// --bench-render: the fixed heavy scene through our renderer, then the same meshes and transforms
/// (captured from one of our frames) drawn by a bare loop of raylib calls with the same shaders, then
/// an empty frame; all in one window, with no frame cap. Each frame is timed from its first draw call
/// to the end of the buffer swap; the engine's own step (animation, particles) lies outside it. The
/// bare loop draws the sky and the meshes only; ours also has the particles and the HUD.
/// </summary>
internal static class BenchRender
{
    public const int DefaultFrames = 300;
    public const int WarmUp = 30;

    public static int Run(Engine engine, RunOptions o, string dataFolder)
    {
        int n = o.Frames ?? DefaultFrames;
        engine.Scenes.Register(BenchScene.Name, BenchScene.Build);
        engine.Scenes.LoadSceneNow(BenchScene.Name);
        using var host = WindowHost.OpenForBench(engine, dataFolder);
        Raylib.SetTargetFPS(0);
        var box = Letterbox.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var gfx = host.Gfx;

        for (int i = 0; i < WarmUp; i++) { engine.Step(1f / 60f); host.Present(box); }
        var stats = gfx.Scene.Stats;
        int uiItems = gfx.Ui.LastItems;
        if (o.Screenshot != null) host.Present(box, () => WindowHost.SaveScreenshot(o.Screenshot));

        // One of our frames, recorded for the bare loop.
        var capture = new List<CapturedCamera>();
        gfx.Scene.Capture = capture;
        engine.Step(1f / 60f);
        host.Present(box);
        var bare = new BareLoop(gfx.Scene, host.Target, box, RenderSettings.For(engine), capture);
        for (int i = 0; i < WarmUp; i++) { bare.Frame(); EmptyFrame(); }
        if (Environment.GetEnvironmentVariable("BH_LIST") == "1")
            foreach (var cam in capture)
                foreach (var (mesh, items, tr) in cam.Batches)
                    Console.WriteLine($"batch: cam {capture.IndexOf(cam)} {gfx.Scene.Meshes.All.First(m => m.Mesh.VaoId == mesh.VaoId).Name} verts {mesh.VertexCount} tris {mesh.TriangleCount} x{items.Length} tr {tr}");
        if (Environment.GetEnvironmentVariable("BH_DETAIL") == "1") { Detail(bare, capture); return 0; }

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
                bare.Frame();
                bareMs[i] = Ms(t0);
            }
            for (int i = start; i < end; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                EmptyFrame();
                empty[i] = Ms(t0);
            }
        }

        int batches = capture.Sum(c => c.Batches.Count);
        int instances = capture.Sum(c => c.Batches.Sum(b => b.Items.Length));
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv,
            "bench-render: scene: {0} soldiers, {1} helicopters, {2} humvees; {3} models drawn, {4} culled; {5} instances ({6} vertices, {7} triangles) in {8} instanced draws over {9} cameras; {10} particles; {11} UI items",
            BenchScene.Soldiers, BenchScene.Helicopters, BenchScene.Humvees, stats.Models, stats.Culled, instances, stats.Vertices, stats.Triangles,
            batches, capture.Count, stats.Particles, uiItems));
        Console.WriteLine(string.Format(inv, "bench-render: {0} frames each after {1} warm-up, in rounds of {2}; window {3} x {4} ({5}); LP_NUM_THREADS={6}",
            n, WarmUp, round, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), WindowHost.DrawsDirect(box) ? "drawn directly" : "through the letterbox target",
            Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "unset"));
        double om = Median(ours), op = P95(ours), bm = Median(bareMs), bp = P95(bareMs), em = Median(empty), ep = P95(empty);
        Console.WriteLine(string.Format(inv, "bench-render: ours  median {0:0.00} ms  p95 {1:0.00} ms", om, op));
        Console.WriteLine(string.Format(inv, "bench-render: bare  median {0:0.00} ms  p95 {1:0.00} ms", bm, bp));
        Console.WriteLine(string.Format(inv, "bench-render: empty median {0:0.00} ms  p95 {1:0.00} ms", em, ep));
        Console.WriteLine(string.Format(inv, "bench-render: ratio ours/bare {0:0.000} (median), {1:0.000} (p95)", om / bm, op / bp));
        Console.WriteLine(string.Format(inv, "bench-render: ours_median_ms={0:0.00} ours_p95_ms={1:0.00} bare_median_ms={2:0.00} empty_median_ms={3:0.00} ratio={4:0.000}",
            om, op, bm, em, om / bm));
        return 0;
    }

    private static void Detail(BareLoop bare, List<CapturedCamera> capture)
    {
        double Run(int frames) { var a = new double[frames]; for (int i = 0; i < frames; i++) { long t0 = Stopwatch.GetTimestamp(); bare.Frame(); a[i] = Ms(t0); } return Median(a); }
        var groups = new (string Name, Func<int, Mesh, bool> Pick)[]
        {
            ("terrain", (c, m) => c == 0 && m.TriangleCount >= 700),
            ("boxes", (c, m) => c == 0 && m.VertexCount == 8),
            ("capsules", (c, m) => c == 0 && m.VertexCount == 28),
            ("rest world", (c, m) => c == 0 && m.TriangleCount < 700 && m.VertexCount != 8 && m.VertexCount != 28),
            ("weapon cam", (c, m) => c == 1),
            ("all", (c, m) => true),
        };
        var modes = new (string Name, Action On, Action Off)[]
        {
            ("full", () => { }, () => { }),
            ("scissor", () => bare.Scissor = true, () => bare.Scissor = false),
            ("nosky", () => bare.NoSky = true, () => bare.NoSky = false),
            ("nogeo", () => bare.NoGeo = true, () => bare.NoGeo = false),
        };
        var alts = (Environment.GetEnvironmentVariable("BH_ALT") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var alt in alts)
        {
            var parts = alt.Split('+');
            var sh = Raylib.LoadShaderFromMemory(File.ReadAllText(parts[0]), File.ReadAllText(parts[1]));
            unsafe
            {
                sh.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
                sh.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(sh, "viewPos");
            }
            Console.WriteLine($"alt {alt}: id {sh.Id}");
            modes = modes.Append((Path.GetFileName(parts[1]), () => bare.Alt = sh, () => bare.Alt = null)).ToArray();
        }
        var wall = modes.Select(_ => new List<double>()).ToArray();
        var cpu = new double[modes.Length];
        var proc = System.Diagnostics.Process.GetCurrentProcess();
        for (int rep = 0; rep < 40; rep++)
            for (int m = 0; m < modes.Length; m++)
            {
                modes[m].On();
                bare.Frame();
                proc.Refresh();
                var c0 = proc.TotalProcessorTime;
                for (int i = 0; i < 8; i++) { long t0 = Stopwatch.GetTimestamp(); bare.Frame(); wall[m].Add(Ms(t0)); }
                proc.Refresh();
                cpu[m] += (proc.TotalProcessorTime - c0).TotalMilliseconds / 8;
                modes[m].Off();
            }
        for (int m = 0; m < modes.Length; m++)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "modes: {0,-8} wall median {1:0.00} cpu {2:0.00}", modes[m].Name, Median(wall[m].ToArray()), cpu[m] / 40));
        if (Environment.GetEnvironmentVariable("BH_MODES") == "1") return;
        foreach (var cam in capture)
            foreach (var (mesh, items, tr) in cam.Batches)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "batch: cam {0} vao {1} verts {2} tris {3} x{4}", capture.IndexOf(cam), mesh.VaoId, mesh.VertexCount, mesh.TriangleCount, items.Length));
        foreach (var (name, pick) in groups)
        {
            var saved = capture.Select(c => c.Batches.ToList()).ToList();
            double full = 0, without = 0; int reps = 6;
            for (int rep = 0; rep < reps; rep++)
            {
                full += Run(20);
                for (int c = 0; c < capture.Count; c++)
                    for (int b = 0; b < capture[c].Batches.Count; b++)
                        if (pick(c, capture[c].Batches[b].Mesh)) capture[c].Batches[b] = (capture[c].Batches[b].Mesh, Array.Empty<Matrix4x4>(), capture[c].Batches[b].Translucent);
                without += Run(20);
                for (int c = 0; c < capture.Count; c++) { capture[c].Batches.Clear(); capture[c].Batches.AddRange(saved[c]); }
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "detail: {0}: full {1:0.00} without {2:0.00} diff {3:0.00}", name, full / reps, without / reps, (full - without) / reps));
        }
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>The captured draws replayed with plain raylib calls: the floor of this drawing path.</summary>
    private sealed class BareLoop(SceneRenderer scene, RenderTexture2D target, Letterbox box, SceneLighting light, List<CapturedCamera> capture)
    {
        private readonly bool _direct = WindowHost.DrawsDirect(box);
        private Material _material = scene.Material;
        public Shader? Alt;
        private Shader _orig = scene.Material.Shader;
        private readonly float _fog = light.Fog ? light.FogDensity : 0f;
        public bool Scissor, NoSky, NoGeo;

        private static void SetByName(Shader sh, Vector3 viewPos, SceneLighting light, float fogDensity)
        {
            var ld = Vector3.Normalize(light.LightDirection);
            float k = MathF.Max(0f, light.LightIntensity);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "viewPos"), viewPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "lightDir"), ld, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "lightColor"), new Vector3(light.LightColour.R, light.LightColour.G, light.LightColour.B) * k, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "ambientColor"), SceneRenderer.Rgb(light.Ambient), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogColor"), SceneRenderer.Rgb(light.FogColour), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Raylib.GetShaderLocation(sh, "fogDensity"), fogDensity, ShaderUniformDataType.Float);
        }

        public void Frame()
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
                _material.Shader = Alt ?? _orig;
                if (Alt is { } alt) SetByName(alt, cam.Position, light, _fog);
                else scene.SetLitUniforms(_material.Shader, cam.Position, light, _fog);
                Rlgl.DisableColorBlend();
                if (Scissor) { Rlgl.EnableScissorTest(); Rlgl.Scissor(0, 0, 1, 1); }
                if (!NoGeo)
                foreach (var (mesh, items, translucent) in cam.Batches)
                    if (!translucent) Raylib.DrawMeshInstanced(mesh, _material, items, items.Length);
                if (Scissor) { Rlgl.DisableScissorTest(); }
                if (cam.Clear == CameraClear.Sky && !NoSky) scene.DrawSky(light, cam.Position, cam.Rotation, cam.FieldOfView);
                Rlgl.DrawRenderBatchActive();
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

    private static double Ms(long t0) => (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;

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
