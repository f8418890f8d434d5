using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Desktop.Scenes;

/// <summary>
/// A small fixed scene for looking at the renderer and for the window tests: sky and sun, rolling
/// ground into the fog, a red marker on the camera's right and a blue one on its left, one of each
/// primitive in the middle, smoke, and a canvas with text and fills. Registered only when the
/// environment asks for it, so it never shows among the game's scenes.
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "render_check";
    public const string EnvironmentSwitch = "BRASSHELM_TEST_SCENES";

    /// <summary>Registers the scene if <see cref="EnvironmentSwitch"/> is "1" and the game has none of that name.</summary>
    public static void RegisterIfAsked(Engine engine)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentSwitch) != "1" || engine.Scenes.Has(Name)) return;
        engine.Scenes.Register(Name, Build);
    }

    public static readonly Colour RightMarker = new(0.85f, 0.12f, 0.1f);
    public static readonly Colour LeftMarker = new(0.1f, 0.25f, 0.9f);

    public static void Build(SceneContext ctx)
    {
        var light = RenderSettings.For(ctx.Engine);
        light.Reset();
        light.FogDensity = 0.012f;
        // Sun high behind the camera's left shoulder, so the lit and shaded sides both show.
        light.LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
        light.Sky = light.Sky with { SunDirection = -light.LightDirection };

        var cam = ctx.Add("Main Camera", "MainCamera");
        cam.LocalPosition = new Vector3(0, 2.2f, -9f);
        cam.LocalEulerAngles = new Vector3(6f, 0, 0);
        var c = cam.AddScript<Camera>();
        c.FieldOfView = 55f;
        c.Far = 900f;

        var ground = ctx.Add("ground");
        ground.AddScript<ModelView>().Model = new Model("ground", new[]
        {
            new ModelPart { Shape = Shape.Custom, Mesh = Terrain(160, 3.5f), Colour = new Colour(0.42f, 0.5f, 0.3f) },
        });

        Place(ctx, "right_marker", new Vector3(4.5f, 1f, 0f), Shape.Box, new Vector3(1.4f, 2f, 1.4f), RightMarker);
        Place(ctx, "left_marker", new Vector3(-4.5f, 1f, 0f), Shape.Sphere, new Vector3(2f, 2f, 2f), LeftMarker);
        Place(ctx, "centre", new Vector3(0f, 1.2f, 0f), Shape.Capsule, new Vector3(1.1f, 2.4f, 1.1f), new Colour(0.85f, 0.72f, 0.45f));
        Place(ctx, "cylinder", new Vector3(-2f, 0.6f, 6f), Shape.Cylinder, new Vector3(1.2f, 1.2f, 1.2f), new Colour(0.55f, 0.55f, 0.58f));
        Place(ctx, "cone", new Vector3(2f, 0.75f, 6f), Shape.Cone, new Vector3(1.2f, 1.5f, 1.2f), new Colour(0.8f, 0.5f, 0.2f));
        for (int i = 0; i < 12; i++)
            Place(ctx, $"post{i}", new Vector3(-30f + i * 6f, 1.5f, 40f + (i % 3) * 25f), Shape.Box, new Vector3(1f, 3f, 1f), new Colour(0.5f, 0.42f, 0.33f));

        var smoke = ctx.Add("smoke");
        smoke.LocalPosition = new Vector3(6f, 0.5f, 12f);
        ParticleEmitter.Add(smoke, ParticlePreset.Smoke);

        var canvasObj = ctx.Add("hud");
        canvasObj.AddScript<Canvas>();
        var label = new SceneObject("label");
        label.SetParent(canvasObj, false);
        var text = label.AddScript<UiText>();
        text.Text = "Brasshelm render check — é ñ ü";
        text.FontSize = 30f;
        text.Outline = true;
        text.Alignment = TextAlign.UpperLeft;
        text.Rect.Place(Vector2.Zero, new Vector2(20, 16), new Vector2(700, 40));
        var bar = new SceneObject("bar");
        bar.SetParent(canvasObj, false);
        var img = bar.AddScript<UiImage>();
        img.Colour = new Colour(0.9f, 0.2f, 0.15f, 0.9f);
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.65f;
        img.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 22));
        var pie = new SceneObject("pie");
        pie.SetParent(canvasObj, false);
        var p = pie.AddScript<UiImage>();
        p.Colour = new Colour(1f, 1f, 1f, 0.85f);
        p.FillMethod = FillMethod.Radial360;
        p.FillAmount = 0.7f;
        p.Rect.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(80, 80));
    }

    private static void Place(SceneContext ctx, string name, Vector3 pos, Shape shape, Vector3 size, Colour colour)
    {
        var o = ctx.Add(name);
        o.LocalPosition = pos;
        o.AddScript<ModelView>().Model = new Model(name, new[] { new ModelPart { Shape = shape, Size = size, Colour = colour } });
    }

    /// <summary>A square of gentle hills, flat near the middle, reaching far into the fog.</summary>
    public static MeshData Terrain(int cells, float cellSize)
    {
        int n = cells + 1;
        float half = cells * cellSize * 0.5f;
        var pos = new Vector3[n * n];
        var nor = new Vector3[n * n];
        float H(float x, float z)
        {
            float r = MathF.Sqrt(x * x + z * z);
            float k = Math.Clamp((r - 25f) / 60f, 0f, 1f);
            return k * (6f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin(x * 0.05f + z * 0.043f) + 4f);
        }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -half + i * cellSize, z = -half + j * cellSize;
                pos[j * n + i] = new Vector3(x, H(x, z), z);
                float e = 0.5f;
                var d = new Vector3(H(x - e, z) - H(x + e, z), 2f * e, H(x, z - e) - H(x, z + e));
                nor[j * n + i] = Vector3.Normalize(d);
            }
        var idx = new int[cells * cells * 6];
        int t = 0;
        for (int j = 0; j < cells; j++)
            for (int i = 0; i < cells; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                idx[t++] = a; idx[t++] = c; idx[t++] = b;
                idx[t++] = b; idx[t++] = c; idx[t++] = d;
            }
        return new MeshData("render_check_terrain", pos, nor, idx);
    }
}
