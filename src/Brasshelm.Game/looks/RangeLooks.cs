using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>The practice range's target board: a round face of rings on a dark square, on two legs, its foot at the origin, facing -Z (towards the post).</summary>
public static class RangeLooks
{
    private static readonly Colour Face = Colour.Hex(0xF4EFE2), Ring = Colour.Hex(0xC8321E), Bull = Colour.Hex(0x161616),
        Backing = Colour.Hex(0x3A2B1C), Leg = Colour.Hex(0x6B4E31);

    /// <summary>Height of the face's centre above the foot for a face of <paramref name="diameter"/> metres.</summary>
    public static float CentreHeight(float diameter) => 0.9f + diameter * 0.55f;

    public static Model Target(float diameter) =>
        ModelCache.Get($"range_target/{diameter:0.00}", () => Build(diameter));

    private static Model Build(float d)
    {
        var k = new ModelKit("range_target");
        float h = CentreHeight(d);
        k.Box(-1, new Vector3(0, h, 0.03f), new Vector3(d * 1.1f, d * 1.1f, 0.04f), Backing);
        // Each ring sits a little nearer the post than the one under it, so none hides another.
        (float Share, Colour Colour)[] rings = { (1f, Face), (0.72f, Ring), (0.46f, Face), (0.22f, Bull) };
        for (int i = 0; i < rings.Length; i++)
            k.Cylinder(-1, new Vector3(0, h, -0.01f - i * 0.012f), new Vector3(d * rings[i].Share, 0.02f, d * rings[i].Share), rings[i].Colour, ModelKit.AlongZ);
        float legX = d * 0.4f;
        foreach (float x in new[] { -legX, legX })
            k.Strut(-1, new Vector3(x * 1.2f, 0f, 0.08f), new Vector3(x, h - d * 0.5f, 0.06f), 0.07f, Leg);
        return k.Build();
    }
}
