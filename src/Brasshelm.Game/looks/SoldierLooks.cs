using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>
/// The soldier's skeleton: bone order, pivots (rest pose, model space, feet at y = 0, facing +Z,
/// the soldier's right at +X) and limb lengths. Shared by the models and the poser.
/// </summary>
/// <remarks>
/// Bones only turn, so three helper bones give the body its moves: "root" (pivot just behind the
/// heels) tips the whole body over when it falls; "lift" and "lift_top" form a scissor (turned by
/// +a, -2a, and the hips by +a) that lowers the hips straight down by cos(a) for crouching.
/// </remarks>
public static class SoldierRig
{
    public const int Root = 0, Lift = 1, LiftTop = 2, Hips = 3, Spine = 4, Head = 5,
        ArmL = 6, ForearmL = 7, ArmR = 8, ForearmR = 9, Rifle = 10, LegL = 11, ShinL = 12, LegR = 13, ShinR = 14;
    public const int BoneCount = 15;

    public static readonly string[] BoneNames =
    {
        "root", "lift", "lift_top", "hips", "spine", "head", "arm_l", "forearm_l", "arm_r", "forearm_r",
        "rifle", "leg_l", "shin_l", "leg_r", "shin_r",
    };

    public const float HipHeight = 0.97f;
    public const float UpperArm = 0.31f;
    /// <summary>Elbow to the grip point in the fist.</summary>
    public const float Forearm = 0.34f;
    public const float Thigh = 0.42f;
    /// <summary>Knee to ankle; the ankle sits 0.08 above the ground.</summary>
    public const float Shin = 0.42f;
    public const float AnkleHeight = 0.08f;

    public static readonly Vector3 RootPivot = new(0, 0, -0.15f);
    public static readonly Vector3 HipsPos = new(0, HipHeight, 0);
    public static readonly Vector3 SpinePos = new(0, 1.07f, 0);
    public static readonly Vector3 NeckPos = new(0, 1.52f, 0);
    /// <summary>Shoulder joints relative to the spine pivot.</summary>
    public static readonly Vector3 ShoulderL = new(-0.2f, 0.36f, 0), ShoulderR = new(0.2f, 0.36f, 0);
    /// <summary>Hip joints relative to the hips pivot.</summary>
    public static readonly Vector3 HipL = new(-0.1f, -0.05f, 0), HipR = new(0.1f, -0.05f, 0);
    public const float HeadCentre = 0.14f;

    /// <summary>Where the off hand holds the rifle, in the rifle bone's space (forward is +Z).</summary>
    public static readonly Vector3 RifleForegrip = new(0, 0.0f, 0.24f);
    /// <summary>The butt plate, in the rifle bone's space.</summary>
    public static readonly Vector3 RifleButt = new(0, 0.02f, -0.3f);
    public static readonly Vector3 RifleMuzzle = new(0, 0.065f, 0.66f);

    /// <summary>Absolute rest pivots, in bone order.</summary>
    public static Vector3[] RestPivots()
    {
        var p = new Vector3[BoneCount];
        p[Root] = RootPivot;
        p[Lift] = Vector3.Zero;
        p[LiftTop] = new Vector3(0, HipHeight * 0.5f, 0);
        p[Hips] = HipsPos;
        p[Spine] = SpinePos;
        p[Head] = NeckPos;
        p[ArmL] = SpinePos + ShoulderL;
        p[ForearmL] = p[ArmL] - new Vector3(0, UpperArm, 0);
        p[ArmR] = SpinePos + ShoulderR;
        p[ForearmR] = p[ArmR] - new Vector3(0, UpperArm, 0);
        p[Rifle] = p[ForearmR] - new Vector3(0, Forearm, 0);
        p[LegL] = HipsPos + HipL;
        p[ShinL] = p[LegL] - new Vector3(0, Thigh, 0);
        p[LegR] = HipsPos + HipR;
        p[ShinR] = p[LegR] - new Vector3(0, Thigh, 0);
        return p;
    }

    public static readonly int[] Parents = { -1, 0, 1, 2, 3, 4, 4, 6, 4, 8, 9, 3, 11, 3, 13 };
}

public enum SoldierKind { Foot, Attacker, Paratrooper }

/// <summary>The colours of one soldier look.</summary>
public sealed record SoldierUniform(
    Colour Cloth, Colour Trousers, Colour Vest, Colour Helmet, Colour Boots, Colour Gear, Colour Skin)
{
    public Colour RifleMetal { get; init; } = Colour.Hex(0x26282A);
    public Colour RifleFurniture { get; init; } = Colour.Hex(0x3A3326);
}

/// <summary>Foot soldiers, attackers, para-troopers and the parachute.</summary>
public static class SoldierLooks
{
    public const int Variants = 3;

    private static readonly Colour[] Skins = { Colour.Hex(0xC69072), Colour.Hex(0x9A6A4C), Colour.Hex(0xE0B090) };

    /// <summary>The soldier model of a kind, in an environment's uniform, one of a few faces.</summary>
    public static Model Get(SoldierKind kind, int environment = 0, int variant = 0)
    {
        environment = EnvironmentLooks.Clamp(environment);
        variant = ((variant % Variants) + Variants) % Variants;
        return ModelCache.Get($"soldier/{kind}/{environment}/{variant}", () => Build(kind, environment, variant));
    }

    public static Model Foot(int environment = 0, int variant = 0) => Get(SoldierKind.Foot, environment, variant);
    public static Model Attacker(int environment = 0, int variant = 0) => Get(SoldierKind.Attacker, environment, variant);
    public static Model Paratrooper(int environment = 0, int variant = 0) => Get(SoldierKind.Paratrooper, environment, variant);

    public static SoldierUniform UniformFor(SoldierKind kind, int environment, int variant)
    {
        var env = EnvironmentLooks.Get(environment);
        var u = env.Uniform;
        Colour skin = Skins[variant % Skins.Length];
        return kind switch
        {
            SoldierKind.Attacker => new SoldierUniform(
                Colour.Hex(0x2A2B2E), Colour.Hex(0x232428), Colour.Hex(0x151618), Colour.Hex(0x1C1D1F),
                Colour.Hex(0x121212), Colour.Hex(0x7A1E1A), skin),
            SoldierKind.Paratrooper => u with { Helmet = Colour.Hex(0x5B3A2E), Gear = Colour.Hex(0x6A5A3A), Skin = skin },
            _ => u with { Skin = skin },
        };
    }

    private static Model Build(SoldierKind kind, int environment, int variant)
    {
        var u = UniformFor(kind, environment, variant);
        var k = new ModelKit($"soldier_{kind.ToString().ToLowerInvariant()}_{environment}_{variant}");
        var piv = SoldierRig.RestPivots();
        int[] b = new int[SoldierRig.BoneCount];
        for (int i = 0; i < SoldierRig.BoneCount; i++)
        {
            int parent = SoldierRig.Parents[i];
            b[i] = k.Bone(SoldierRig.BoneNames[i], parent < 0 ? -1 : b[parent], piv[i]);
        }
        int salt = environment * 31 + variant * 7 + (int)kind * 101;
        Colour cloth = Shade.Vary(u.Cloth, salt + 1, 0.04f);
        Colour trousers = Shade.Vary(u.Trousers, salt + 2, 0.04f);

        // Hips: pelvis and belt.
        Vector3 hp = piv[SoldierRig.Hips];
        k.Box(b[SoldierRig.Hips], hp + new Vector3(0, -0.04f, 0), new Vector3(0.34f, 0.17f, 0.21f), trousers);
        k.Box(b[SoldierRig.Hips], hp + new Vector3(0, 0.04f, 0), new Vector3(0.36f, 0.06f, 0.23f), u.Gear);

        // Torso, vest with pouches, pack.
        Vector3 sp = piv[SoldierRig.Spine];
        k.Box(b[SoldierRig.Spine], sp + new Vector3(0, 0.2f, 0), new Vector3(0.35f, 0.42f, 0.21f), cloth);
        k.Box(b[SoldierRig.Spine], sp + new Vector3(0, 0.22f, 0.005f), new Vector3(0.38f, 0.3f, 0.26f), u.Vest);
        k.Box(b[SoldierRig.Spine], sp + new Vector3(0, 0.13f, 0.14f), new Vector3(0.3f, 0.1f, 0.05f), Shade.Vary(u.Vest, salt + 3, 0.1f));
        if (kind == SoldierKind.Paratrooper)
        {
            // Harness straps and the parachute pack.
            k.Box(b[SoldierRig.Spine], sp + new Vector3(-0.1f, 0.22f, 0.135f), new Vector3(0.05f, 0.36f, 0.02f), u.Gear);
            k.Box(b[SoldierRig.Spine], sp + new Vector3(0.1f, 0.22f, 0.135f), new Vector3(0.05f, 0.36f, 0.02f), u.Gear);
            k.Box(b[SoldierRig.Spine], sp + new Vector3(0, 0.22f, -0.2f), new Vector3(0.32f, 0.38f, 0.16f), Shade.Vary(u.Gear, salt + 4, 0.08f));
        }
        else
        {
            k.Box(b[SoldierRig.Spine], sp + new Vector3(0, 0.24f, -0.16f), new Vector3(0.28f, 0.3f, 0.11f), Shade.Vary(u.Gear, salt + 4, 0.08f));
        }
        if (kind == SoldierKind.Attacker)
            k.Box(b[SoldierRig.ArmL], piv[SoldierRig.ArmL] + new Vector3(0, -0.1f, 0), new Vector3(0.115f, 0.06f, 0.115f), u.Gear); // armband

        // Neck, head, face, helmet.
        Vector3 np = piv[SoldierRig.Head];
        int hb = b[SoldierRig.Head];
        k.Cylinder(hb, np + new Vector3(0, 0.03f, 0), new Vector3(0.1f, 0.08f, 0.1f), u.Skin);
        Colour face = kind == SoldierKind.Attacker ? Colour.Hex(0x2B2B2B) : u.Skin; // attackers wear a balaclava
        k.Sphere(hb, np + new Vector3(0, SoldierRig.HeadCentre, 0.01f), new Vector3(0.19f, 0.23f, 0.21f), face);
        // Eyes under the helmet's rim tell the front from the back at a glance.
        k.Box(hb, np + new Vector3(0, 0.148f, 0.1f), new Vector3(0.12f, 0.028f, 0.03f), kind == SoldierKind.Attacker ? Colour.Hex(0xC69072) : Colour.Hex(0x2A1E18));
        k.Sphere(hb, np + new Vector3(0, 0.222f, -0.005f), new Vector3(0.255f, 0.18f, 0.275f), u.Helmet);
        k.Cylinder(hb, np + new Vector3(0, 0.2f, -0.005f), new Vector3(0.28f, 0.03f, 0.295f), Shade.Vary(u.Helmet, salt + 5, 0.06f).Scaled(0.9f));
        if (kind == SoldierKind.Attacker)
        {
            // Goggles on the helmet front: a strap and two lenses.
            k.Box(hb, np + new Vector3(0, 0.245f, 0.118f), new Vector3(0.2f, 0.045f, 0.05f), Colour.Hex(0x3A2E22));
            k.Sphere(hb, np + new Vector3(-0.05f, 0.25f, 0.14f), new Vector3(0.065f, 0.05f, 0.03f), Colour.Hex(0xE09A2A));
            k.Sphere(hb, np + new Vector3(0.05f, 0.25f, 0.14f), new Vector3(0.065f, 0.05f, 0.03f), Colour.Hex(0xE09A2A));
        }
        else if (kind == SoldierKind.Paratrooper)
        {
            k.Box(hb, np + new Vector3(0, 0.07f, 0.02f), new Vector3(0.2f, 0.02f, 0.2f), u.Gear); // chin strap
        }

        // Arms: upper arm, forearm, hand.
        foreach (var (arm, fore) in new[] { (SoldierRig.ArmL, SoldierRig.ForearmL), (SoldierRig.ArmR, SoldierRig.ForearmR) })
        {
            Vector3 s = piv[arm], e = piv[fore];
            k.Strut(b[arm], s, e - new Vector3(0, 0.02f, 0), 0.1f, cloth, Shape.Capsule);
            k.Strut(b[fore], e, e - new Vector3(0, SoldierRig.Forearm - 0.06f, 0), 0.088f, cloth, Shape.Capsule);
            Colour glove = kind == SoldierKind.Attacker ? Colour.Hex(0x1A1A1A) : Shade.Mix(u.Gear, u.Skin, 0.35f);
            k.Box(b[fore], e - new Vector3(0, SoldierRig.Forearm - 0.005f, 0), new Vector3(0.075f, 0.1f, 0.09f), glove);
        }

        // Legs: thigh, shin with knee pad, boot.
        foreach (var (leg, shin) in new[] { (SoldierRig.LegL, SoldierRig.ShinL), (SoldierRig.LegR, SoldierRig.ShinR) })
        {
            Vector3 h = piv[leg], kn = piv[shin];
            k.Strut(b[leg], h + new Vector3(0, 0.03f, 0), kn, 0.145f, trousers, Shape.Capsule);
            k.Strut(b[shin], kn, kn - new Vector3(0, SoldierRig.Shin - 0.04f, 0), 0.12f, trousers, Shape.Capsule);
            Vector3 ankle = kn - new Vector3(0, SoldierRig.Shin, 0);
            k.Box(b[shin], ankle + new Vector3(0, -0.02f, 0.04f), new Vector3(0.12f, 0.12f, 0.27f), u.Boots);
        }

        BuildRifle(k, b[SoldierRig.Rifle], piv[SoldierRig.Rifle], u);
        return k.Build();
    }

    /// <summary>The enemy's rifle, grip at the bone's pivot, muzzle towards +Z.</summary>
    private static void BuildRifle(ModelKit k, int bone, Vector3 g, SoldierUniform u)
    {
        Colour metal = u.RifleMetal, wood = u.RifleFurniture;
        k.Box(bone, g + new Vector3(0, 0.05f, 0.08f), new Vector3(0.05f, 0.075f, 0.34f), metal);            // receiver
        k.Cylinder(bone, g + new Vector3(0, 0.065f, 0.45f), new Vector3(0.026f, 0.42f, 0.026f), metal, ModelKit.AlongZ); // barrel
        k.Box(bone, g + new Vector3(0, 0.045f, 0.32f), new Vector3(0.055f, 0.06f, 0.18f), wood);             // handguard
        k.Box(bone, g + new Vector3(0, 0.02f, -0.19f), new Vector3(0.045f, 0.09f, 0.24f), wood);             // stock
        k.Box(bone, g + new Vector3(0, -0.06f, 0.14f), new Vector3(0.035f, 0.13f, 0.06f), metal, ModelKit.Rot(-18, 0, 0)); // magazine
    }

    /// <summary>
    /// The parachute, in the same space as the para-trooper standing at its origin: a canopy of
    /// panels about 4.8 above the feet, cords converging on the shoulders. Bone "canopy" turns about
    /// the harness for sway.
    /// </summary>
    public static Model Parachute(int environment = 0)
    {
        environment = EnvironmentLooks.Clamp(environment);
        return ModelCache.Get($"parachute/{environment}", () => BuildParachute(environment));
    }

    public static readonly Vector3 HarnessPoint = new(0, 1.45f, -0.05f);

    private static Model BuildParachute(int environment)
    {
        var k = new ModelKit($"parachute_{environment}");
        int canopy = k.Bone("canopy", -1, HarnessPoint);
        Colour a = Colour.Hex(0x6B7042), c2 = Colour.Hex(0xA89E72), cord = Colour.Hex(0xD8D2C0);
        const int n = 10;
        float top = 5.4f, rim = 4.3f, rTop = 1.5f, rRim = 3.0f;
        var rimPts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float ang = (i + 0.5f) / n * MathF.PI * 2f;
            Vector3 dir = new(MathF.Sin(ang), 0, MathF.Cos(ang));
            Colour col = Shade.Vary(i % 2 == 0 ? a : c2, i, 0.04f);
            float yaw = ang * 180f / MathF.PI;
            // Upper panel (flatter) and skirt panel (steeper), each a thin slab tangent to the dome.
            float w1 = 2f * MathF.PI * (rTop + rRim * 0.15f) / n * 1.15f;
            Vector3 p1 = dir * (rTop * 0.5f + 0.45f) + new Vector3(0, top - 0.12f, 0);
            k.Box(canopy, p1, new Vector3(w1 * 0.8f, 0.05f, rTop * 1.05f), col, ModelKit.Rot(14, yaw, 0));
            float w2 = 2f * MathF.PI * rRim / n * 1.08f;
            Vector3 p2 = dir * ((rTop + rRim) * 0.5f + 0.5f) + new Vector3(0, (top + rim) * 0.5f - 0.25f, 0);
            k.Box(canopy, p2, new Vector3(w2, 0.05f, 1.55f), col, ModelKit.Rot(42, yaw, 0));
            rimPts[i] = dir * (rRim + 0.15f) + new Vector3(0, rim - 0.1f, 0);
        }
        k.Sphere(canopy, new Vector3(0, top + 0.05f, 0), new Vector3(1.9f, 0.35f, 1.9f), Shade.Vary(a, 99, 0.03f));
        Vector3 riserL = HarnessPoint + new Vector3(-0.18f, 0.45f, 0), riserR = HarnessPoint + new Vector3(0.18f, 0.45f, 0);
        for (int i = 0; i < n; i++)
            k.Strut(canopy, rimPts[i], rimPts[i].X < 0 ? riserL : riserR, 0.018f, cord);
        k.Strut(canopy, riserL, HarnessPoint + new Vector3(-0.16f, 0.05f, 0.02f), 0.035f, Colour.Hex(0x5A5038));
        k.Strut(canopy, riserR, HarnessPoint + new Vector3(0.16f, 0.05f, 0.02f), 0.035f, Colour.Hex(0x5A5038));
        return k.Build();
    }
}
