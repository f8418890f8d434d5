using System.Numerics;

namespace Brasshelm.Platform.Rendering;

/// <summary>A sky: a vertical gradient with a sun disc.</summary>
public sealed record SkyMaterial
{
    public string Name { get; init; } = "sky";
    public Colour Zenith { get; init; } = Colour.Hex(0x3B6FB6);
    public Colour Horizon { get; init; } = Colour.Hex(0xBFD8F0);
    public Colour Ground { get; init; } = Colour.Hex(0x8A8470);
    /// <summary>Direction towards the sun.</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(0.4f, 0.6f, 0.7f));
    public Colour SunColour { get; init; } = Colour.Hex(0xFFF4D6);
    /// <summary>Angular radius of the disc in degrees.</summary>
    public float SunSize { get; init; } = 2.5f;
}

/// <summary>The scene's light, ambient, fog and sky (one set per engine, replaced by the environment's start-up).</summary>
public sealed class SceneLighting
{
    /// <summary>Direction the light travels (from the sun towards the ground).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));
    public Colour LightColour { get; set; } = new(1f, 0.96f, 0.88f);
    public float LightIntensity { get; set; } = 1f;
    public Colour Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);
    public bool Fog { get; set; } = true;
    public Colour FogColour { get; set; } = Colour.Hex(0xBFD8F0);
    /// <summary>Exponential fog density (per unit).</summary>
    public float FogDensity { get; set; } = 0.004f;
    public SkyMaterial Sky { get; set; } = new();
    /// <summary>Full-screen tint over the world (the environment's colour grade), alpha 0 for none.</summary>
    public Colour ScreenTint { get; set; } = Colour.Clear;

    public void Reset()
    {
        var d = new SceneLighting();
        LightDirection = d.LightDirection; LightColour = d.LightColour; LightIntensity = d.LightIntensity;
        Ambient = d.Ambient; Fog = d.Fog; FogColour = d.FogColour; FogDensity = d.FogDensity; Sky = d.Sky; ScreenTint = d.ScreenTint;
    }
}

/// <summary>Rendering state shared by the scene: lighting, and the engine-wide access to it.</summary>
public static class RenderSettings
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, SceneLighting> Table = new();

    public static SceneLighting For(Engine engine) => Table.GetValue(engine, static _ => new SceneLighting());

}
