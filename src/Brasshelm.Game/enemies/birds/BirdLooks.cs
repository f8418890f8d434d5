using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// A large bird of prey, facing +Z: body, head and hooked beak, tail fan, talons, and two wings
/// in two parts each (bones "wing_l"/"wing_r" at the shoulders and "tip_l"/"tip_r" at the wrists),
/// so that a poser can flap, fold and spread them.
/// </summary>
public static class BirdLooks
{
    public const float WingSpan = 2.3f;

    public static Model Bird => ModelCache.Get("enemy/bird", Build);

    private static Model Build()
    {
        var k = new ModelKit("bird");
        Colour dark = Colour.Hex(0x2E2620), mid = Colour.Hex(0x5A4632), light = Colour.Hex(0xD8CFC0), beak = Colour.Hex(0xD9A431);
        int body = k.Bone("body", -1, Vector3.Zero);
        k.Sphere(body, new Vector3(0, 0, 0), new Vector3(0.34f, 0.3f, 0.82f), mid);
        k.Sphere(body, new Vector3(0, -0.04f, 0.1f), new Vector3(0.3f, 0.24f, 0.5f), Shade.Vary(mid, 3, 0.08f));
        k.Sphere(body, new Vector3(0, 0.06f, 0.44f), new Vector3(0.22f, 0.22f, 0.26f), light);
        k.Cone(body, new Vector3(0, 0.02f, 0.6f), new Vector3(0.08f, 0.16f, 0.09f), beak, ModelKit.AlongZ);
        k.Sphere(body, new Vector3(0.06f, 0.1f, 0.5f), new Vector3(0.035f, 0.035f, 0.035f), Colour.Hex(0x101010));
        k.Sphere(body, new Vector3(-0.06f, 0.1f, 0.5f), new Vector3(0.035f, 0.035f, 0.035f), Colour.Hex(0x101010));
        k.Box(body, new Vector3(0, 0.01f, -0.55f), new Vector3(0.36f, 0.03f, 0.34f), dark, ModelKit.Rot(-6, 0, 0));
        k.Box(body, new Vector3(0.1f, -0.16f, -0.12f), new Vector3(0.04f, 0.12f, 0.04f), beak);
        k.Box(body, new Vector3(-0.1f, -0.16f, -0.12f), new Vector3(0.04f, 0.12f, 0.04f), beak);

        float half = WingSpan * 0.5f;
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "l" : "r";
            var shoulder = new Vector3(0.14f * side, 0.06f, 0.08f);
            var wrist = new Vector3(half * 0.5f * side, 0.06f, 0.02f);
            int wing = k.Bone("wing_" + s, body, shoulder);
            int tip = k.Bone("tip_" + s, wing, wrist);
            k.Box(wing, (shoulder + wrist) * 0.5f, new Vector3(MathF.Abs(wrist.X - shoulder.X), 0.04f, 0.5f), mid);
            k.Box(wing, (shoulder + wrist) * 0.5f + new Vector3(0, 0.015f, 0.12f), new Vector3(MathF.Abs(wrist.X - shoulder.X), 0.03f, 0.18f), Shade.Vary(mid, 7, 0.1f));
            var end = new Vector3(half * side, 0.06f, -0.06f);
            k.Box(tip, (wrist + end) * 0.5f, new Vector3(MathF.Abs(end.X - wrist.X), 0.03f, 0.4f), dark, ModelKit.Rot(0, 8 * side, 0));
            for (int f = 0; f < 3; f++)
                k.Box(tip, end + new Vector3(0.05f * side, 0, -0.12f + f * 0.1f), new Vector3(0.22f, 0.02f, 0.06f), dark, ModelKit.Rot(0, (-10 + f * 10) * side, 0));
        }
        return k.Build();
    }
}

/// <summary>
/// Poses the bird from its clip animation: a steady flap while flying (glides now and then),
/// wings folded back in the dive, thrown forward in the strike, and a hard flap flying off.
/// </summary>
public sealed class BirdPoser : IPoseSource
{
    private readonly IAnimationPose _source;
    private int[]? _map;

    public BirdPoser(IAnimationPose source) { _source = source; }

    /// <summary>Offsets the flap so a flock does not beat in step.</summary>
    public float TimeOffset { get; set; }

    private static readonly string[] BoneNames = { "body", "wing_l", "tip_l", "wing_r", "tip_r" };

    public void GetPose(Model model, Span<Quaternion> boneRotations)
    {
        _map ??= BoneNames.Select(model.BoneIndex).ToArray();
        var s = _source.CurrentPose;
        Span<Quaternion> a = stackalloc Quaternion[5];
        Evaluate(s.Pose, s.Time + TimeOffset, a);
        if (s.FromPose != null && s.Weight < 0.999f)
        {
            Span<Quaternion> b = stackalloc Quaternion[5];
            Evaluate(s.FromPose, s.FromTime + TimeOffset, b);
            for (int i = 0; i < 5; i++) a[i] = Quaternion.Slerp(b[i], a[i], Math.Clamp(s.Weight, 0f, 1f));
        }
        for (int i = 0; i < 5; i++)
            if (_map[i] >= 0 && _map[i] < boneRotations.Length) boneRotations[_map[i]] = a[i];
    }

    /// <summary>Body, left wing, left tip, right wing, right tip, for a pose at a time.</summary>
    public static void Evaluate(string pose, float t, Span<Quaternion> q)
    {
        float flap, tipLag, sweep, pitch = 0f, roll = 0f;
        switch (pose)
        {
            case "dive":
                flap = 8f + 4f * MathF.Sin(t * 9f);
                tipLag = -25f;
                sweep = 48f;
                pitch = 12f;
                break;
            case "strike":
                flap = 55f * MathF.Min(1f, t / 0.2f);
                tipLag = 30f;
                sweep = -35f;
                pitch = -30f;
                break;
            case "fly_off":
                flap = 45f * MathF.Sin(t * MathF.PI * 2f / 0.32f);
                tipLag = -20f * MathF.Cos(t * MathF.PI * 2f / 0.32f);
                sweep = 0f;
                pitch = -15f;
                break;
            default:
            {
                // Flap for a while, glide for a while.
                float cycle = t % 6f;
                float beat = cycle < 3.6f ? 1f : MathF.Max(0f, 1f - (cycle - 3.6f) * 2f);
                float ph = t * MathF.PI * 2f / 0.55f;
                flap = 6f + 32f * beat * MathF.Sin(ph);
                tipLag = -18f * beat * MathF.Cos(ph);
                sweep = 0f;
                roll = 6f * MathF.Sin(t * 0.7f);
                break;
            }
        }
        q[0] = Euler.ToQuaternion(pitch, 0, roll);
        // About Z: a positive angle lifts the right wing; the left wing mirrors it.
        q[1] = Euler.ToQuaternion(0, -sweep, -flap);
        q[2] = Euler.ToQuaternion(0, 0, -tipLag);
        q[3] = Euler.ToQuaternion(0, sweep, flap);
        q[4] = Euler.ToQuaternion(0, 0, tipLag);
    }
}
