/*
 * Holds the appearance of the five environments as data and copies a chosen one into the engine's
 * lighting. EnvironmentLooks.Get turns an index into one of the shared entries of All, and
 * EnvironmentLook.Apply writes that entry's light, fog, sky and tint to a SceneLighting. The
 * palettes, uniform, vehicle paint and hill heights are only carried here for other code to read.
 * The index constants, Count and the order of All must agree, since entries are found by position.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>Ground colours by height and slope.</summary>
public sealed record TerrainPalette(
    Colour Low, Colour Mid, Colour High, Colour Rock, Colour Peak, Colour Clearing,
    float MidHeight, float HighHeight, float PeakHeight);

/// <summary>Colours of what stands on the ground.</summary>
public sealed record BuildingPalette(
    Colour Wall, Colour Trim, Colour Roof, Colour Wood, Colour Door, Colour Concrete, Colour Metal,
    Colour Sandbag, Colour Canvas, Colour Foliage, Colour FoliageDark, Colour Bark, Colour Rock, bool Snow);

/// <summary>
/// Each entry of All uses a different one of these, so the style follows from the environment.
/// </summary>
public enum HutStyle { Adobe, Cabin, LogHut, Warehouse, StoneHut }

/// <summary>One environment's look: ground and building palette, sky, light, fog, uniforms.</summary>
public sealed record EnvironmentLook
{
    /// <summary>
    /// Must equal the entry's position in All. Get looks entries up by position and never reads
    /// this value, so a mismatch would go unnoticed there.
    /// </summary>
    public required int Index { get; init; }
    /// <summary>
    /// Becomes part of the scene root's name, as in env_desert.
    /// </summary>
    public required string Key { get; init; }
    public required string Title { get; init; }
    public required TerrainPalette Ground { get; init; }
    public required BuildingPalette Buildings { get; init; }
    public required HutStyle Huts { get; init; }
    /// <summary>
    /// Written without a sun direction in the entries; Apply fills it in from LightDirection, so
    /// the visible sun and the light cannot disagree.
    /// </summary>
    public required SkyMaterial Sky { get; init; }
    /// <summary>Direction the light travels (from the sun to the ground).</summary>
    public required Vector3 LightDirection { get; init; }
    public required Colour LightColour { get; init; }
    /// <summary>
    /// Used when an entry leaves it out; the five entries each set their own.
    /// </summary>
    public float LightIntensity { get; init; } = 0.86f;
    public required Colour Ambient { get; init; }
    public required Colour FogColour { get; init; }
    /// <summary>
    /// Zero turns the fog off, see Apply.
    /// </summary>
    public required float FogDensity { get; init; }
    /// <summary>
    /// No entry sets this, so the five looks share the clear default.
    /// </summary>
    public Colour ScreenTint { get; init; } = Colour.Clear;
    /// <summary>Foot soldiers' uniform, chosen to stand out against this ground.</summary>
    public required SoldierUniform Uniform { get; init; }
    public required Colour VehiclePaint { get; init; }
    /// <summary>Height of the hills around the play area.</summary>
    public required float HillHeight { get; init; }
    /// <summary>Height of the far ring of mountains (0 for none).</summary>
    public required float RingHeight { get; init; }
    /// <summary>
    /// Only the harbour sets this, together with its own Water colour; the others keep the
    /// defaults.
    /// </summary>
    public bool HasWater { get; init; }
    public Colour Water { get; init; } = Colour.Hex(0x2E5A73);

    /// <summary>Sets the engine's light, ambient, fog and sky to this look.</summary>
    public void Apply(SceneLighting l)
    {
        // The entries need not have unit length: the desert's vector is about 0.98 long. A zero
        // vector would come out as NaN, so an entry must give a real direction.
        l.LightDirection = Vector3.Normalize(LightDirection);
        l.LightColour = LightColour;
        l.LightIntensity = LightIntensity;
        l.Ambient = Ambient;
        // Switched explicitly both ways, so a look without fog also clears what an earlier look
        // had turned on.
        l.Fog = FogDensity > 0;
        l.FogColour = FogColour;
        l.FogDensity = FogDensity;
        // The with expression makes a copy, so the sky shared through All stays unchanged. The sun
        // lies opposite to the way the light travels: the desert's light falls with y = -0.8,
        // which puts its sun at about y = 0.81 once normalised.
        l.Sky = Sky with { SunDirection = Vector3.Normalize(-LightDirection) };
        // Assigned even when clear, so that no tint is left over from the look applied before.
        l.ScreenTint = ScreenTint;
    }
}

/// <summary>The five environments: desert village, snowy outpost, forest camp, harbour docks, mountain pass.</summary>
public static class EnvironmentLooks
{
    /// <summary>
    /// Positions in All. The layout code also switches on them and seeds its random generator from
    /// them, so renumbering would change the generated layouts too.
    /// </summary>
    public const int Desert = 0, Snow = 1, Forest = 2, Harbour = 3, Mountain = 4;
    /// <summary>
    /// Must match the number of entries in All. Clamp lets every index below it through, so a
    /// larger value would make Get fail on a missing entry. The layout cache is sized by it as
    /// well.
    /// </summary>
    public const int Count = 5;

    /// <summary>
    /// Falls back to 0, the desert, rather than to the nearest valid index: both -1 and 5 give 0.
    /// </summary>
    public static int Clamp(int environment) => environment < 0 || environment >= Count ? 0 : environment;

    /// <summary>
    /// Accepts any number, thanks to Clamp, and returns the shared entry, not a copy.
    /// </summary>
    public static EnvironmentLook Get(int environment) => All[Clamp(environment)];

    private static Colour H(uint rgb) => Colour.Hex(rgb);

    /// <summary>
    /// Entries must stand in the order of the constants above. A new environment needs a constant,
    /// a higher Count and an entry at the matching place; leaving out a required property does not
    /// compile.
    /// </summary>
    public static readonly IReadOnlyList<EnvironmentLook> All = new[]
    {
        new EnvironmentLook
        {
            // The palettes are filled by position, so the order of the colours matters. Ground
            // takes six colours and then the mid, high and peak heights, which rise in every
            // entry, here 6, 22 and 80. The last value of Buildings is the snow flag, true only
            // for the snowy outpost.
            Index = Desert, Key = "desert", Title = "Desert village",
            Ground = new TerrainPalette(H(0xCDAE7A), H(0xD9BD8A), H(0xC49A66), H(0xA7784E), H(0xB98D5E), H(0xC9AC80), 6f, 22f, 80f),
            Buildings = new BuildingPalette(H(0xC7A074), H(0xA3805A), H(0xB18C62), H(0x7B5634), H(0x5E3B22), H(0xA59E90), H(0x6C6A62),
                H(0x9C8559), H(0xB7A27A), H(0x6E7C3A), H(0x4F5E2A), H(0x7A5B3B), H(0xB3865A), false),
            Huts = HutStyle.Adobe,
            Sky = new SkyMaterial { Name = "desert_haze", Zenith = H(0x4C86C8), Horizon = H(0xEADBB8), Ground = H(0xC9B08A), SunColour = H(0xFFF0CC), SunSize = 2.6f },
            LightDirection = new Vector3(-0.45f, -0.8f, 0.35f), LightColour = H(0xFFEBC8), LightIntensity = 0.92f,
            Ambient = H(0x665C4B), FogColour = H(0xE3D4B2), FogDensity = 0.0022f,
            Uniform = new SoldierUniform(H(0x4B5535), H(0x434C30), H(0x22241E), H(0x3A4229), H(0x2A2118), H(0x2F2C22), H(0xC69072)),
            VehiclePaint = H(0xB79B6A), HillHeight = 16f, RingHeight = 70f,
        },
        new EnvironmentLook
        {
            Index = Snow, Key = "snow", Title = "Snowy outpost",
            Ground = new TerrainPalette(H(0xE9EEF2), H(0xDDE4EA), H(0xF4F7FA), H(0x6E7378), H(0xFAFCFF), H(0xD3D6D4), 8f, 30f, 60f),
            Buildings = new BuildingPalette(H(0x6B4B34), H(0x4E3625), H(0xEEF2F5), H(0x6E4F36), H(0x3E2A1C), H(0x8E9296), H(0x55595C),
                H(0x7C7A62), H(0x6C7058), H(0x2E4A35), H(0x233A2A), H(0x4A3A2C), H(0x707478), true),
            Huts = HutStyle.Cabin,
            Sky = new SkyMaterial { Name = "snow_overcast", Zenith = H(0x7E9CBC), Horizon = H(0xDFE6EC), Ground = H(0xD6DCE2), SunColour = H(0xF4F6FF), SunSize = 3.2f },
            LightDirection = new Vector3(0.35f, -0.6f, 0.7f), LightColour = H(0xE6EEFA), LightIntensity = 0.82f,
            Ambient = H(0x656C76), FogColour = H(0xD8E0E8), FogDensity = 0.0036f,
            Uniform = new SoldierUniform(H(0x3B3F45), H(0x33363B), H(0x5A3A2A), H(0x2C3034), H(0x1A1A1A), H(0x26282B), H(0xC69072)),
            VehiclePaint = H(0x6F766A), HillHeight = 34f, RingHeight = 150f,
        },
        new EnvironmentLook
        {
            Index = Forest, Key = "forest", Title = "Forest camp",
            Ground = new TerrainPalette(H(0x557236), H(0x4A6A2F), H(0x3E5C2C), H(0x6B6A5E), H(0x7D7B70), H(0x7A6A4A), 8f, 26f, 90f),
            Buildings = new BuildingPalette(H(0x7A5A3A), H(0x5A4028), H(0x4E4A40), H(0x6E5034), H(0x4A3220), H(0x8A8A82), H(0x5A5C58),
                H(0x8E7C56), H(0x5C6440), H(0x3F6B2C), H(0x2C4E24), H(0x5A4330), H(0x77766C), false),
            Huts = HutStyle.LogHut,
            Sky = new SkyMaterial { Name = "forest_clear", Zenith = H(0x3D72B8), Horizon = H(0xC4D9E6), Ground = H(0x55633E), SunColour = H(0xFFF6DC), SunSize = 2.4f },
            LightDirection = new Vector3(-0.3f, -0.75f, 0.55f), LightColour = H(0xFFF3DC), LightIntensity = 0.86f,
            Ambient = H(0x545C4E), FogColour = H(0xB2C4BC), FogDensity = 0.0032f,
            Uniform = new SoldierUniform(H(0xAA9668), H(0x9C8A60), H(0x24221E), H(0x7E6C48), H(0x2A2118), H(0x3E3222), H(0xC69072)),
            VehiclePaint = H(0x5A6440), HillHeight = 28f, RingHeight = 110f,
        },
        new EnvironmentLook
        {
            Index = Harbour, Key = "harbour", Title = "Harbour docks",
            Ground = new TerrainPalette(H(0x8C8B85), H(0x7E8A6A), H(0x6E7A5A), H(0x6C6A64), H(0x8A8A84), H(0x96948C), 4f, 20f, 70f),
            Buildings = new BuildingPalette(H(0x7F8E98), H(0x5E6B74), H(0x5A646A), H(0x6A5038), H(0x3A4650), H(0x9A9890), H(0x62686C),
                H(0x8C7C58), H(0x6A7060), H(0x4C6A3A), H(0x36502C), H(0x56473A), H(0x75736C), false),
            Huts = HutStyle.Warehouse,
            Sky = new SkyMaterial { Name = "harbour_dusk", Zenith = H(0x34507E), Horizon = H(0xEAB88C), Ground = H(0x5E5A54), SunColour = H(0xFFC88A), SunSize = 3.4f },
            LightDirection = new Vector3(0.55f, -0.42f, 0.72f), LightColour = H(0xFFD2A0), LightIntensity = 0.88f,
            Ambient = H(0x58515C), FogColour = H(0xC0A894), FogDensity = 0.0028f,
            Uniform = new SoldierUniform(H(0xB09A6C), H(0xA08C62), H(0x2E2B24), H(0x8A7A54), H(0x231C14), H(0x3A3226), H(0xC69072)),
            VehiclePaint = H(0x66705A), HillHeight = 22f, RingHeight = 60f, HasWater = true, Water = H(0x2C566E),
        },
        new EnvironmentLook
        {
            Index = Mountain, Key = "mountain", Title = "Mountain pass",
            Ground = new TerrainPalette(H(0x7C7462), H(0x6E7446), H(0x807868), H(0x6A655C), H(0xF2F4F6), H(0x8A7E66), 10f, 40f, 75f),
            Buildings = new BuildingPalette(H(0x8C8374), H(0x6C6558), H(0x45464C), H(0x6A5038), H(0x3F2E20), H(0x8E8C86), H(0x585A5C),
                H(0x8A7A58), H(0x646A4E), H(0x355238), H(0x284030), H(0x4E3E30), H(0x7A746A), false),
            Huts = HutStyle.StoneHut,
            Sky = new SkyMaterial { Name = "mountain_clear", Zenith = H(0x2C5FA8), Horizon = H(0xC6D8EA), Ground = H(0x6C665A), SunColour = H(0xFFF8E8), SunSize = 2.2f },
            LightDirection = new Vector3(0.4f, -0.72f, 0.5f), LightColour = H(0xFFF4E2), LightIntensity = 0.9f,
            Ambient = H(0x585F6B), FogColour = H(0xBACADA), FogDensity = 0.0024f,
            Uniform = new SoldierUniform(H(0x3F4B2C), H(0x394427), H(0x1E201A), H(0x2F3822), H(0x1F1A14), H(0x2A2820), H(0xC69072)),
            VehiclePaint = H(0x5E6450), HillHeight = 90f, RingHeight = 200f,
        },
    };
}
