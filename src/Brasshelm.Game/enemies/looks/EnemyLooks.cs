using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Looks;

/// <summary>
/// The small models that go with the enemies: the health bar over a soldier's head (a dark frame
/// and a foreground three units wide, centred on its pivot, so that scaling it from the left end
/// shows health), the marker arrow of the first levels, and the tracer of an enemy bullet.
/// Unlit, so they read at a glance at any distance and in any light.
/// </summary>
public static class EnemyLooks
{
    /// <summary>Width of the health bar's foreground in its own units (it is scaled from there).</summary>
    public const float BarWidth = 3f;
    public const float BarHeight = 0.42f;

    public static readonly Colour BarFill = Colour.Hex(0xD8281E);
    public static readonly Colour BarFrame = Colour.Hex(0x141414);
    public static readonly Colour MarkerColour = Colour.Hex(0xFFC21A);

    /// <summary>The frame behind the foreground; its front (+Z) faces whoever the bar turns to.</summary>
    public static Model HealthBarFrame => ModelCache.Get("enemy/health_bar_frame", () =>
    {
        var k = new ModelKit("health_bar_frame");
        k.Glow(Shape.Box, -1, new Vector3(0, 0, -0.03f), new Vector3(BarWidth + 0.24f, BarHeight + 0.24f, 0.04f), BarFrame);
        k.Glow(Shape.Box, -1, new Vector3(0, 0, -0.005f), new Vector3(BarWidth, BarHeight, 0.02f), Colour.Hex(0x4A0E0A));
        return k.Build();
    });

    /// <summary>The foreground, centred on its pivot and a little in front of the frame.</summary>
    public static Model HealthBarFill => ModelCache.Get("enemy/health_bar_fill", () =>
    {
        var k = new ModelKit("health_bar_fill");
        k.Glow(Shape.Box, -1, new Vector3(0, 0, 0.02f), new Vector3(BarWidth, BarHeight, 0.03f), BarFill);
        return k.Build();
    });

    // The marker's head (a cone pointing down) and shaft, by centre height and height.
    private const float MarkerHeadAt = 0.2f, MarkerHeadHeight = 0.5f, MarkerShaftAt = 0.7f, MarkerShaftLength = 0.55f;
    /// <summary>The marker from the tip of its head to the top of its shaft.</summary>
    public const float MarkerHeight = MarkerShaftAt + MarkerShaftLength / 2f - (MarkerHeadAt - MarkerHeadHeight / 2f);

    /// <summary>An arrow pointing down at the soldier, with a ring round its shaft; its tip just under the pivot.</summary>
    public static Model Marker => ModelCache.Get("enemy/marker", () =>
    {
        var k = new ModelKit("marker");
        var down = ModelKit.Rot(180, 0, 0);
        k.Glow(Shape.Cone, -1, new Vector3(0, MarkerHeadAt, 0), new Vector3(0.55f, MarkerHeadHeight, 0.55f), MarkerColour, down);
        k.Glow(Shape.Cylinder, -1, new Vector3(0, MarkerShaftAt, 0), new Vector3(0.2f, MarkerShaftLength, 0.2f), MarkerColour);
        return k.Build();
    });

    /// <summary>A streak of light trailing behind the bullet's head (the bullet flies along +Z).</summary>
    public static Model Tracer => ModelCache.Get("enemy/tracer", () =>
    {
        var k = new ModelKit("tracer");
        k.Glow(Shape.Box, -1, new Vector3(0, 0, -0.9f), new Vector3(0.045f, 0.045f, 1.8f), new Colour(1f, 0.78f, 0.36f));
        k.Glow(Shape.Sphere, -1, Vector3.Zero, new Vector3(0.09f, 0.09f, 0.16f), new Colour(1f, 0.95f, 0.75f));
        return k.Build();
    });
}
