/*
 * Assembles the vehicle models from simple solids such as boxes, cylinders and spheres. A public
 * method clamps the environment where it takes one, then asks ModelCache for a key and hands it a
 * private builder that makes the model. A builder opens a ModelKit, creates a bone before the
 * parts that need its index, adds parts, and finishes with Build. Part positions are given in
 * whole-model coordinates even when the part hangs on a bone, so a moving part must be placed
 * around its bone's own position. Bone index -1 stands for no bone, and the whole tank and its
 * wreck share one builder.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Game.Looks.ModelKit;

namespace Brasshelm.Game.Looks;

/// <summary>The helicopter, the humvee, the jet, the tank and its burnt wreck. All face +Z, resting on y = 0.</summary>
public static class VehicleLooks
{
    /// <summary>
    /// Sets both the height of the wheel bones and half the tyre diameter. The tyre bottom
    /// therefore stays at 0.45 - 0.45 = 0 if the value changes, but the hub and bar inside the tyre
    /// have fixed sizes and do not follow it.
    /// </summary>
    public const float HumveeWheelRadius = 0.45f;

    /// <summary>
    /// These three colours are fixed, so parts that use them do not follow the environment's paint.
    /// </summary>
    private static readonly Colour Glass = Colour.Hex(0x23343F);
    private static readonly Colour Rubber = Colour.Hex(0x1B1B1C);
    private static readonly Colour Gunmetal = Colour.Hex(0x2A2C2E);

    public static Model Helicopter(int environment = 0)
    {
        // Clamping comes before the key is formed, so an out-of-range index shares the key, name
        // and paint of the environment it is clamped to.
        environment = EnvironmentLooks.Clamp(environment);
        return ModelCache.Get($"helicopter/{environment}", () => BuildHelicopter(EnvironmentLooks.Get(environment).VehiclePaint, environment));
    }

    public static Model Humvee(int environment = 0)
    {
        environment = EnvironmentLooks.Clamp(environment);
        return ModelCache.Get($"humvee/{environment}", () => BuildHumvee(EnvironmentLooks.Get(environment).VehiclePaint, environment));
    }

    /// <summary>
    /// Takes no environment because its colours are fixed, so a single key is enough.
    /// </summary>
    public static Model Jet() => ModelCache.Get("jet", BuildJet);

    public static Model Tank(int environment = 0)
    {
        environment = EnvironmentLooks.Clamp(environment);
        return ModelCache.Get($"tank/{environment}", () => BuildTank(EnvironmentLooks.Get(environment).VehiclePaint, false, environment));
    }

    public static Model TankWreck(int environment = 0)
    {
        environment = EnvironmentLooks.Clamp(environment);
        // Needs a key of its own, since the whole tank comes from the same builder for the same
        // environment.
        return ModelCache.Get($"tank_wreck/{environment}", () => BuildTank(EnvironmentLooks.Get(environment).VehiclePaint, true, environment));
    }

    /// <summary>
    /// Cylinder and capsule sizes are given upright, with the length in Y, and AlongZ or AlongX
    /// then lays them down. The fuselage size (2.0, 6.0, 2.1) so becomes 2.0 wide, 6.0 long and 2.1
    /// high.
    /// </summary>
    private static Model BuildHelicopter(Colour paint, int env)
    {
        var k = new ModelKit($"helicopter_{env}");
        Colour dark = paint.Scaled(0.78f), darker = paint.Scaled(0.6f);
        // Both rotors are children of this bone and the other parts hang on it directly, so moving
        // it carries the whole helicopter.
        int body = k.Bone("body", -1, new Vector3(0, 1.6f, 0));
        // The hub and blades are centred on this bone's x and z, so they spin in place. The mast
        // goes on the body and does not turn with them.
        int rotor = k.Bone("rotor", body, new Vector3(0, 3.12f, 0.2f));
        int tail = k.Bone("tail_rotor", body, new Vector3(0.36f, 2.75f, -7.05f));

        k.Capsule(body, new Vector3(0, 1.55f, 0.1f), new Vector3(2.0f, 6.0f, 2.1f), paint, AlongZ);
        k.Sphere(body, new Vector3(0, 1.35f, 2.55f), new Vector3(1.7f, 1.45f, 2.3f), dark);
        k.Sphere(body, new Vector3(0, 1.95f, 2.3f), new Vector3(1.5f, 1.15f, 2.0f), Glass);
        k.Box(body, new Vector3(-1.0f, 1.8f, 0.5f), new Vector3(0.05f, 0.55f, 1.0f), Glass);
        k.Box(body, new Vector3(1.0f, 1.8f, 0.5f), new Vector3(0.05f, 0.55f, 1.0f), Glass);
        k.Box(body, new Vector3(0, 2.62f, -0.35f), new Vector3(1.3f, 0.65f, 2.5f), dark);
        k.Cylinder(body, new Vector3(-0.45f, 2.7f, -1.75f), new Vector3(0.36f, 0.5f, 0.36f), Rubber, AlongZ);
        k.Cylinder(body, new Vector3(0.45f, 2.7f, -1.75f), new Vector3(0.36f, 0.5f, 0.36f), Rubber, AlongZ);
        k.Cylinder(body, new Vector3(0, 2.0f, -4.4f), new Vector3(0.6f, 4.6f, 0.7f), paint, AlongZ);
        k.Cylinder(body, new Vector3(0, 2.15f, -6.5f), new Vector3(0.38f, 1.4f, 0.45f), dark, AlongZ);
        k.Box(body, new Vector3(0, 2.8f, -6.95f), new Vector3(0.13f, 1.7f, 1.0f), dark, Rot(-22, 0, 0));
        k.Box(body, new Vector3(0, 2.05f, -6.2f), new Vector3(2.3f, 0.08f, 0.55f), dark);
        // Main rotor: mast, hub, two long blade pairs.
        k.Cylinder(body, new Vector3(0, 2.98f, 0.2f), new Vector3(0.2f, 0.35f, 0.2f), Gunmetal);
        k.Cylinder(rotor, new Vector3(0, 3.12f, 0.2f), new Vector3(0.55f, 0.16f, 0.55f), Gunmetal);
        // The two blade pairs sit at 3.16 and 3.15, so their faces do not share a plane and
        // flicker where they cross at the hub.
        k.Box(rotor, new Vector3(0, 3.16f, 0.2f), new Vector3(0.42f, 0.05f, 11.6f), Colour.Hex(0x1E1F20));
        k.Box(rotor, new Vector3(0, 3.15f, 0.2f), new Vector3(11.6f, 0.05f, 0.42f), Colour.Hex(0x1E1F20));
        // Tail rotor turning about X.
        k.Cylinder(tail, new Vector3(0.36f, 2.75f, -7.05f), new Vector3(0.2f, 0.12f, 0.2f), Gunmetal, AlongX);
        // The blades lie 0.06 out from the bone along X. That is the axis they turn about, so the
        // offset does not make them wobble.
        k.Box(tail, new Vector3(0.42f, 2.75f, -7.05f), new Vector3(0.04f, 1.6f, 0.16f), Colour.Hex(0x1E1F20));
        k.Box(tail, new Vector3(0.42f, 2.75f, -7.05f), new Vector3(0.04f, 0.16f, 1.6f), Colour.Hex(0x1E1F20));
        // Skids.
        foreach (float x in new[] { -1.05f, 1.05f })
        {
            // A skid 0.12 thick with its centre at 0.06 just touches y = 0, which is what the
            // helicopter stands on.
            k.Cylinder(body, new Vector3(x, 0.06f, 0.3f), new Vector3(0.12f, 4.4f, 0.12f), Gunmetal, AlongZ);
            k.Strut(body, new Vector3(x * 0.62f, 0.85f, 1.3f), new Vector3(x, 0.06f, 1.3f), 0.1f, Gunmetal);
            k.Strut(body, new Vector3(x * 0.62f, 0.85f, -0.8f), new Vector3(x, 0.06f, -0.8f), 0.1f, Gunmetal);
        }
        // Stub wings with rocket pods, and a chin gun.
        k.Box(body, new Vector3(0, 1.3f, 0.1f), new Vector3(3.7f, 0.12f, 0.75f), dark);
        foreach (float x in new[] { -1.75f, 1.75f })
        {
            k.Cylinder(body, new Vector3(x, 1.05f, 0.2f), new Vector3(0.44f, 1.6f, 0.44f), darker, AlongZ);
            // The pod is 1.6 long around z = 0.2, so its front is at 1.0. This disc spans 0.99 to
            // 1.03 and shows 0.03 in front of it.
            k.Cylinder(body, new Vector3(x, 1.05f, 1.01f), new Vector3(0.36f, 0.04f, 0.36f), Rubber, AlongZ);
            // The lamp centre is at 1.75 * 1.07 = 1.87, just beyond the wing tip at 1.85. Red goes
            // on -X, the left side going by the humvee's wheel names, and green on +X.
            k.Glow(Shape.Sphere, body, new Vector3(x * 1.07f, 1.3f, 0.1f), new Vector3(0.12f), x < 0 ? Colour.Hex(0xFF3B30) : Colour.Hex(0x3BFF5A));
        }
        k.Sphere(body, new Vector3(0, 0.85f, 3.05f), new Vector3(0.45f, 0.4f, 0.45f), Gunmetal);
        k.Cylinder(body, new Vector3(0, 0.8f, 3.55f), new Vector3(0.09f, 0.9f, 0.09f), Gunmetal, AlongZ);
        k.Glow(Shape.Sphere, body, new Vector3(0, 3.7f, -7.1f), new Vector3(0.14f), Colour.Hex(0xFF4030));
        return k.Build();
    }

    /// <summary>
    /// The hull is fixed to no bone; the four wheels, the turret and the gun can move against it.
    /// </summary>
    private static Model BuildHumvee(Colour paint, int env)
    {
        var k = new ModelKit($"humvee_{env}");
        Colour dark = paint.Scaled(0.8f);
        k.Box(-1, new Vector3(0, 0.85f, 0), new Vector3(2.15f, 0.55f, 4.5f), paint);
        k.Box(-1, new Vector3(0, 1.24f, 1.42f), new Vector3(2.05f, 0.3f, 1.6f), Shade.Vary(paint, 3, 0.03f), Rot(3, 0, 0));
        k.Box(-1, new Vector3(0, 0.95f, 2.26f), new Vector3(1.5f, 0.42f, 0.06f), Colour.Hex(0x2A2B26));
        k.Box(-1, new Vector3(0, 0.6f, 2.3f), new Vector3(2.2f, 0.18f, 0.22f), Rubber);
        k.Glow(Shape.Box, -1, new Vector3(-0.72f, 1.12f, 2.28f), new Vector3(0.22f, 0.14f, 0.05f), Colour.Hex(0xFFF1B8));
        k.Glow(Shape.Box, -1, new Vector3(0.72f, 1.12f, 2.28f), new Vector3(0.22f, 0.14f, 0.05f), Colour.Hex(0xFFF1B8));
        k.Box(-1, new Vector3(0, 1.58f, -0.3f), new Vector3(2.0f, 0.8f, 2.1f), paint);
        k.Box(-1, new Vector3(0, 2.0f, -0.3f), new Vector3(2.04f, 0.06f, 2.16f), dark);
        k.Box(-1, new Vector3(0, 1.63f, 0.76f), new Vector3(1.75f, 0.55f, 0.05f), Glass, Rot(-12, 0, 0));
        foreach (float x in new[] { -1.01f, 1.01f })
        {
            // The cab side is at x = 1.0 and the pane spans 0.985 to 1.035, so the glass stands
            // 0.035 proud instead of being buried in the wall.
            k.Box(-1, new Vector3(x, 1.66f, 0.22f), new Vector3(0.05f, 0.45f, 0.75f), Glass);
            k.Box(-1, new Vector3(x, 1.66f, -0.72f), new Vector3(0.05f, 0.45f, 0.75f), Glass);
            k.Box(-1, new Vector3(x * 0.99f, 1.12f, 1.45f), new Vector3(0.3f, 0.2f, 1.15f), dark);
            k.Box(-1, new Vector3(x * 0.99f, 1.12f, -1.45f), new Vector3(0.3f, 0.2f, 1.15f), dark);
        }
        k.Box(-1, new Vector3(0, 1.24f, -1.7f), new Vector3(2.0f, 0.34f, 1.2f), dark);
        k.Cylinder(-1, new Vector3(-0.92f, 2.6f, -2.0f), new Vector3(0.025f, 1.7f, 0.025f), Gunmetal);

        var wheels = new (string Name, Vector3 At)[]
        {
            ("wheel_fl", new Vector3(-0.95f, HumveeWheelRadius, 1.45f)), ("wheel_fr", new Vector3(0.95f, HumveeWheelRadius, 1.45f)),
            ("wheel_rl", new Vector3(-0.95f, HumveeWheelRadius, -1.45f)), ("wheel_rr", new Vector3(0.95f, HumveeWheelRadius, -1.45f)),
        };
        foreach (var (name, at) in wheels)
        {
            // Bone and wheel parts share the same centre, so a turn about X spins the wheel on its
            // axle without shifting it.
            int w = k.Bone(name, -1, at);
            k.Cylinder(w, at, new Vector3(HumveeWheelRadius * 2, 0.36f, HumveeWheelRadius * 2), Rubber, AlongX);
            // Widths grow from tyre 0.36 to hub 0.38 to bar 0.39, so each inner piece shows past
            // the one around it.
            k.Cylinder(w, at, new Vector3(0.46f, 0.38f, 0.46f), dark, AlongX);
            // The other wheel parts are round and look the same at any angle; this bar makes the
            // turning visible.
            k.Box(w, at, new Vector3(0.39f, 0.1f, 0.58f), Gunmetal);
        }

        int turret = k.Bone("turret", -1, new Vector3(0, 2.04f, -0.4f));
        // As a child of the turret the gun follows its turn, yet can tilt by itself. The shield
        // hangs on the turret and so stays upright when the gun tilts.
        int gun = k.Bone("gun", turret, new Vector3(0, 2.32f, -0.3f));
        k.Cylinder(turret, new Vector3(0, 2.1f, -0.4f), new Vector3(0.95f, 0.14f, 0.95f), dark);
        k.Box(turret, new Vector3(0, 2.35f, -0.02f), new Vector3(0.85f, 0.45f, 0.06f), dark);
        k.Box(gun, new Vector3(0, 2.32f, -0.35f), new Vector3(0.17f, 0.17f, 0.55f), Gunmetal);
        k.Cylinder(gun, new Vector3(0, 2.34f, 0.45f), new Vector3(0.07f, 1.0f, 0.07f), Gunmetal, AlongZ);
        k.Box(gun, new Vector3(0.14f, 2.28f, -0.32f), new Vector3(0.12f, 0.16f, 0.22f), Colour.Hex(0x4A4F38));
        return k.Build();
    }

    /// <summary>
    /// Built around its own centre line at y = 0 rather than standing on it, so the missiles and
    /// the lower half of the body have negative y. It has no bones and moves as one piece.
    /// </summary>
    private static Model BuildJet()
    {
        var k = new ModelKit("jet");
        Colour grey = Colour.Hex(0x8E969E), dark = Colour.Hex(0x6C747C), radome = Colour.Hex(0x50565C);
        k.Capsule(-1, new Vector3(0, 0, 0), new Vector3(1.5f, 13.5f, 1.7f), grey, AlongZ);
        k.Cone(-1, new Vector3(0, -0.05f, 7.55f), new Vector3(1.1f, 2.6f, 1.15f), radome, AlongZ);
        k.Sphere(-1, new Vector3(0, 0.75f, 3.4f), new Vector3(0.9f, 0.75f, 3.1f), Colour.Hex(0x3B3A2A));
        k.Box(-1, new Vector3(-1.0f, -0.15f, 1.2f), new Vector3(0.6f, 0.9f, 3.2f), dark);
        k.Box(-1, new Vector3(1.0f, -0.15f, 1.2f), new Vector3(0.6f, 0.9f, 3.2f), dark);
        // Mirrored pairs negate x and also the turns about Y and Z, while the turn about X keeps
        // its sign. The fins below show both: -32 on either side, but 14 against -14.
        k.Box(-1, new Vector3(-3.1f, -0.1f, -1.3f), new Vector3(5.6f, 0.18f, 3.2f), grey, Rot(0, -32, 0));
        k.Box(-1, new Vector3(3.1f, -0.1f, -1.3f), new Vector3(5.6f, 0.18f, 3.2f), grey, Rot(0, 32, 0));
        k.Box(-1, new Vector3(-0.8f, 1.45f, -5.4f), new Vector3(0.14f, 2.4f, 1.9f), dark, Rot(-32, 0, 14));
        k.Box(-1, new Vector3(0.8f, 1.45f, -5.4f), new Vector3(0.14f, 2.4f, 1.9f), dark, Rot(-32, 0, -14));
        k.Box(-1, new Vector3(-1.9f, 0, -6.1f), new Vector3(2.7f, 0.12f, 1.6f), grey, Rot(0, -35, 0));
        k.Box(-1, new Vector3(1.9f, 0, -6.1f), new Vector3(2.7f, 0.12f, 1.6f), grey, Rot(0, 35, 0));
        k.Cylinder(-1, new Vector3(0, 0, -7.1f), new Vector3(1.15f, 1.2f, 1.15f), Gunmetal, AlongZ);
        // The nozzle ends at -7.1 - 0.6 = -7.7 and this disc reaches -7.75, so the glow is not
        // hidden inside it.
        k.Glow(Shape.Cylinder, -1, new Vector3(0, 0, -7.72f), new Vector3(0.85f, 0.06f, 0.85f), Colour.Hex(0xFF9A3A), AlongZ);
        foreach (float x in new[] { -3.7f, 3.7f, -2.3f, 2.3f })
        {
            k.Cylinder(-1, new Vector3(x, -0.42f, -0.9f), new Vector3(0.22f, 2.7f, 0.22f), Colour.Hex(0xE4E4DE), AlongZ);
            k.Cone(-1, new Vector3(x, -0.42f, 0.6f), new Vector3(0.22f, 0.35f, 0.22f), Colour.Hex(0x4A4A48), AlongZ);
        }
        k.Box(-1, new Vector3(0, 0.6f, -3.5f), new Vector3(0.5f, 0.35f, 5.0f), grey);
        return k.Build();
    }

    /// <summary>
    /// Both versions share the part list; burnt changes colours, leaves out one wheel, adds debris
    /// and swaps the turret bones for fixed frames.
    /// </summary>
    private static Model BuildTank(Colour paint, bool burnt, int env)
    {
        var k = new ModelKit(burnt ? $"tank_wreck_{env}" : $"tank_{env}");
        // Burnt colours are fixed and do not come from the paint.
        Colour hull = burnt ? Colour.Hex(0x34302B) : paint;
        Colour hullDark = burnt ? Colour.Hex(0x24211E) : paint.Scaled(0.78f);
        Colour rust = Colour.Hex(0x5C3B27);
        Colour track = burnt ? Colour.Hex(0x1E1C1A) : Colour.Hex(0x2B2A26);

        k.Box(-1, new Vector3(0, 1.05f, -0.2f), new Vector3(3.1f, 0.9f, 5.6f), hull);
        k.Box(-1, new Vector3(0, 1.05f, 2.8f), new Vector3(3.1f, 0.55f, 1.3f), hullDark, Rot(28, 0, 0));
        foreach (float x in new[] { -1.6f, 1.6f })
        {
            k.Box(-1, new Vector3(x, 0.52f, 0), new Vector3(0.76f, 0.95f, 6.7f), track);
            k.Box(-1, new Vector3(x, 1.02f, 0), new Vector3(0.86f, 0.08f, 6.6f), burnt ? rust : hullDark);
            for (int i = 0; i < 4; i++)
            {
                // Skips the wheel at x = 1.6, z = -2.3 + 3 * 1.55 = 2.35, the front one on the +X
                // side. The loose wheel added at the end lies near this gap.
                if (burnt && x > 0 && i == 3) continue; // a wheel torn off
                // The wheel is 0.8 wide against the track's 0.76, so 0.02 of it shows on either
                // side of the track block.
                k.Cylinder(-1, new Vector3(x, 0.45f, -2.3f + i * 1.55f), new Vector3(0.72f, 0.8f, 0.72f), burnt ? rust : hullDark, AlongX);
            }
        }
        k.Box(-1, new Vector3(0, 1.2f, -3.1f), new Vector3(2.6f, 0.5f, 0.3f), hullDark);

        // Turret group: on bones when whole, laid askew by a frame when burnt.
        Vector3 pivot = new(0, 1.5f, -0.3f);
        // Stays -1 for the wreck, so the turret and gun parts below go on no bone and are placed
        // by the current frame alone.
        int turret = -1, gun = -1;
        if (burnt)
        {
            var q = Rot(-7, 31, 9);
            // Subtracting the rotated pivot makes the turret tilt about its pivot instead of the
            // model's origin. The pivot (0, 1.5, -0.3) ends up at (0.35, 1.62, -0.1).
            k.SetFrame(q, pivot + new Vector3(0.35f, 0.12f, 0.2f) - Vector3.Transform(pivot, q));
        }
        else
        {
            turret = k.Bone("turret", -1, pivot);
            gun = k.Bone("gun", turret, new Vector3(0, 1.9f, 1.0f));
        }
        k.Box(turret, new Vector3(0, 1.88f, -0.5f), new Vector3(2.3f, 0.75f, 3.0f), hull);
        k.Box(turret, new Vector3(0, 1.8f, 1.05f), new Vector3(2.0f, 0.6f, 0.6f), hullDark, Rot(-20, 0, 0));
        k.Box(turret, new Vector3(0, 1.84f, -2.3f), new Vector3(1.9f, 0.6f, 1.0f), hullDark);
        k.Cylinder(turret, new Vector3(0.6f, 2.38f, -0.8f), new Vector3(0.62f, 0.3f, 0.62f), hullDark);
        k.Cylinder(turret, new Vector3(-0.6f, 2.3f, -1.0f), new Vector3(0.5f, 0.12f, 0.5f), hullDark);
        // The right-hand turn applies first, so the barrel dips by 14 in the turret's own axes and
        // then takes the turret's tilt.
        var gunFrame = burnt ? Rot(-7, 31, 9) * Rot(14, 0, 0) : Quaternion.Identity;
        if (burnt)
        {
            // The barrel droops from the askew mantlet.
            var q = Rot(-7, 31, 9);
            // Finds where the turret's frame carries the gun's pivot, so the barrel's frame can
            // turn about that point and stay attached. The angles (-7, 31, 9) and the shift (0.35,
            // 0.12, 0.2) repeat those of the turret frame and must change together with them.
            Vector3 mantlet = pivot + new Vector3(0.35f, 0.12f, 0.2f) + Vector3.Transform(new Vector3(0, 1.9f, 1.0f) - pivot, q);
            k.SetFrame(gunFrame, mantlet - Vector3.Transform(new Vector3(0, 1.9f, 1.0f), gunFrame));
        }
        k.Box(gun, new Vector3(0, 1.9f, 1.15f), new Vector3(0.9f, 0.55f, 0.5f), hullDark);
        k.Cylinder(gun, new Vector3(0, 1.92f, 3.55f), new Vector3(0.2f, 4.6f, 0.2f), burnt ? Colour.Hex(0x2A2624) : hull, AlongZ);
        k.Cylinder(gun, new Vector3(0, 1.92f, 3.2f), new Vector3(0.3f, 0.55f, 0.3f), hullDark, AlongZ);
        // The debris below is placed relative to the hull; without this it would be tilted along
        // with the barrel.
        k.ClearFrame();
        if (burnt)
        {
            // Soot, rust and a road wheel lying beside the hull.
            k.Box(-1, new Vector3(0.4f, 1.51f, 0.6f), new Vector3(1.8f, 0.03f, 2.2f), Colour.Hex(0x151413));
            k.Box(-1, new Vector3(-1.0f, 1.2f, -1.2f), new Vector3(0.9f, 0.5f, 1.2f), rust);
            // With no AlongX the wheel lies flat, and at 0.18 thick with its centre at 0.09 it
            // rests on y = 0.
            k.Cylinder(-1, new Vector3(2.6f, 0.09f, 2.0f), new Vector3(0.72f, 0.18f, 0.72f), rust);
        }
        return k.Build();
    }
}
