/*
 * Assembles weapon and prop models from simple solids and hands them out through ModelCache under
 * string keys. A rifle request passes through RifleModel to one of three build methods, which open
 * a kit with Start, add their parts, call Scope and Bolt, add Hands when in view, and finish with
 * Build. Start returns the index of the "body" bone, from which the parts hang directly or through
 * the two bolt bones. The launcher sets a frame of its own, and the loose items make no bones and
 * attach to -1. Sizes are full sizes about a centre, so a part ends half its size from the given
 * point.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Game.Looks.ModelKit;

namespace Brasshelm.Game.Looks;

/// <summary>
/// Weapons as the player sees them (for a weapon-view camera at the origin looking +Z: the weapon
/// sits lower right, its grip about 0.32 in front), plus the small things that fly about: the spent
/// casing, the rocket, the golden bullet and the medic kit.
/// </summary>
/// <remarks>
/// View weapons have bones "body" (pivot at the grip: recoil, reload tilt, raise), and the rifles
/// "bolt_slide" (pivot far below the bolt so a small turn draws it straight back) and "bolt" (turns
/// about the bore to lift the handle). The view camera needs a near plane of about 0.05.
/// </remarks>
public static class WeaponLooks
{
    /// <summary>
    /// The upper limit of the clamp in RifleModel. Raising it without adding an arm to the switch
    /// there would give the new numbers the heavy rifle, because that is the default arm.
    /// </summary>
    public const int RifleCount = 3;

    /// <summary>Where the grip sits in view, and how the weapon is turned (muzzle a touch left and up).</summary>
    public static readonly Vector3 ViewGrip = new(0.2f, -0.24f, 0.36f);
    /// <summary>
    /// Start applies this turn to rifles in view. The launcher has its own, slightly smaller one,
    /// so ViewForward matches the rifles and not the launcher.
    /// </summary>
    public static readonly Quaternion ViewTurn = Rot(-3f, -5f, 0);
    /// <summary>
    /// The direction of the bore once a rifle is turned into view, about (-0.09, 0.05, 0.99).
    /// Static fields are initialised in the order they are written, so this must stay below
    /// ViewTurn. Above it, the turn would still be the zero quaternion and the result would be
    /// plain +Z.
    /// </summary>
    public static readonly Vector3 ViewForward = Vector3.Transform(Vector3.UnitZ, ViewTurn);
    /// <summary>The slide bone sits this far below the bolt.</summary>
    public const float BoltArm = 1.0f;
    /// <summary>Degrees the slide turns for a full draw (about 0.09 of travel).</summary>
    public const float BoltDrawAngle = 5.2f;

    /// <summary>Axis the bolt handle turns about, in model space.</summary>
    public static Vector3 BoltAxisOf(Model model) => ViewForward;

    /// <summary>
    /// Glove and Sleeve are shared by all hands through the Hands method, so a change here shows on
    /// the rifles and the launcher alike.
    /// </summary>
    private static readonly Colour Glove = Colour.Hex(0x3A3630);
    private static readonly Colour Sleeve = Colour.Hex(0x4E5636);
    /// <summary>
    /// Blued and Black dress the wooden rifle. The other weapons declare their own local shades.
    /// </summary>
    private static readonly Colour Blued = Colour.Hex(0x24262A);
    private static readonly Colour Black = Colour.Hex(0x18191B);

    /// <summary>Rifle 1, 2 or 3 in view (1 wooden bolt-action, 2 black tactical, 3 heavy anti-materiel).</summary>
    public static Model Rifle(int number) => RifleModel(number, true);

    /// <summary>
    /// Rifle 1, 2 or 3 on its own for a menu card: no hands, in model space (grip at the origin,
    /// muzzle along +Z, scope up).
    /// </summary>
    public static Model DisplayRifle(int number) => RifleModel(number, false);

    /// <summary>
    /// Turns a rifle number into a cached model. The view and display versions need separate keys
    /// because the view one has the frame and the hands built into it.
    /// </summary>
    private static Model RifleModel(int number, bool inView)
    {
        // The clamp comes before the key is made, so out-of-range numbers share the entry of the
        // nearest rifle: 0 becomes "view_rifle/1" and 7 becomes "view_rifle/3".
        number = Math.Clamp(number, 1, RifleCount);
        // After the clamp the default arm is reached by 3 alone.
        return ModelCache.Get($"{(inView ? "view_rifle" : "display_rifle")}/{number}", () => number switch
        {
            1 => BuildClassic(inView),
            2 => BuildTactical(inView),
            _ => BuildHeavy(inView),
        });
    }

    // Asked for every frame the launcher is in hand: plain keys and no closure.
    public static Model RocketLauncher(bool loaded = true) => loaded
        ? ModelCache.Get("view_launcher/True", static () => BuildLauncher(true))
        : ModelCache.Get("view_launcher/False", static () => BuildLauncher(false));

    /// <summary>
    /// Opens a rifle's kit. The frame is set before the first bone and part, so the build methods
    /// can write their positions with the grip at the origin and the muzzle along +Z, whether or
    /// not the rifle is in view.
    /// </summary>
    private static (ModelKit Kit, int Body) Start(string name, bool inView)
    {
        var k = new ModelKit(inView ? name : name + "_display");
        // A display rifle skips this and stays in plain model space, as a menu card needs.
        if (inView) k.SetFrame(ViewTurn, ViewGrip);
        // Parent -1 makes this the root bone. Its pivot is the origin, which is the grip, so
        // recoil and reload tilt turn the weapon about the hand.
        int body = k.Bone("body", -1, Vector3.Zero);
        return (k, body);
    }

    /// <summary>
    /// Builds the moving bolt as a chain of two bones: body carries the slide, and the slide
    /// carries the bolt. Drawing the slide therefore takes the handle along at whatever angle it
    /// has been lifted to.
    /// </summary>
    private static void Bolt(ModelKit k, int body, Vector3 axisPoint, Vector3 handleTip, float knob, Colour metal)
    {
        // The pivot lies a whole BoltArm below the bolt, so a small turn moves it almost in a
        // straight line. At 5.2 degrees the travel is sin 5.2 x 1.0, about 0.09, while the bolt
        // drops by only 1 - cos 5.2, about 0.004. A shorter arm would make the drop visible.
        int slide = k.Bone("bolt_slide", body, axisPoint - new Vector3(0, BoltArm, 0));
        // This pivot is on the bolt's own axis, so turning the bone spins the cylinder in place
        // and swings just the handle and its knob.
        int bolt = k.Bone("bolt", slide, axisPoint);
        // The bolt is 0.13 long and centred 0.02 behind the axis point. On the wooden rifle, with
        // the axis point at z 0.03, it runs from -0.055 to 0.075 and sticks out behind the
        // receiver, which starts at 0.01.
        k.Cylinder(bolt, axisPoint + new Vector3(0, 0, -0.02f), new Vector3(0.024f, 0.13f, 0.024f), Colour.Hex(0x9A9C9E), AlongZ);
        k.Strut(bolt, axisPoint + new Vector3(0.01f, 0, -0.05f), handleTip, 0.013f, metal);
        k.Sphere(bolt, handleTip, new Vector3(knob), metal);
    }

    /// <summary>
    /// Adds a glove and a forearm at the grip and at the fore-end. All four parts hang from the
    /// body bone, so the hands follow recoil and reload tilt but not the movement of the bolt.
    /// </summary>
    private static void Hands(ModelKit k, int body, Vector3 grip, Vector3 fore)
    {
        k.Box(body, grip + new Vector3(0.012f, -0.02f, -0.01f), new Vector3(0.075f, 0.09f, 0.1f), Glove, Rot(15, 0, 0));
        // The right forearm runs down, outwards and 0.36 back from the grip. With the wooden
        // rifle's grip at z -0.02 and the view offset of 0.36, it ends at about z -0.02, level
        // with the camera, so its far end stays out of sight.
        k.Strut(body, grip + new Vector3(0.03f, -0.06f, -0.06f), grip + new Vector3(0.16f, -0.3f, -0.36f), 0.1f, Sleeve, Shape.Capsule);
        k.Box(body, fore + new Vector3(-0.012f, -0.03f, 0), new Vector3(0.08f, 0.07f, 0.11f), Glove, Rot(0, 0, -20));
        // The left forearm leaves to the other side, towards -X, and starts inside the glove so
        // that no gap shows at the wrist.
        k.Strut(body, fore + new Vector3(-0.035f, -0.05f, -0.03f), fore + new Vector3(-0.2f, -0.26f, -0.2f), 0.075f, Sleeve, Shape.Capsule);
    }

    /// <summary>
    /// Builds a scope on the centre line at height y, with its main tube from z0 to z1. The other
    /// pieces are placed from those ends or scaled from the tube's diameter, so one method serves
    /// all three rifles. The mounts below are not included: each build method adds boxes that must
    /// reach from the receiver up to y.
    /// </summary>
    private static void Scope(ModelKit k, int body, float y, float z0, float z1, float tube, float bell, Colour c)
    {
        float len = z1 - z0;
        k.Cylinder(body, new Vector3(0, y, (z0 + z1) * 0.5f), new Vector3(tube, len, tube), c, AlongZ);
        // The front bell is 0.08 long and centred 0.03 past z1, so it overlaps the tube by 0.01
        // and leaves no seam.
        k.Cylinder(body, new Vector3(0, y, z1 + 0.03f), new Vector3(bell, 0.08f, bell), c, AlongZ);
        // The lens is a thin disc resting on the front of the bell. For z1 = 0.26 the bell ends at
        // 0.33 and the disc fills 0.33 to 0.334. Further back it would vanish inside the bell.
        k.Cylinder(body, new Vector3(0, y, z1 + 0.072f), new Vector3(bell * 0.86f, 0.004f, bell * 0.86f), Colour.Hex(0x3A5A7A), AlongZ);
        // The eyepiece reaches 0.005 over the rear end of the tube, again to hide the joint.
        k.Cylinder(body, new Vector3(0, y, z0 - 0.03f), new Vector3(tube * 1.3f, 0.07f, tube * 1.3f), c, AlongZ);
        // The top knob spans 0.4 to 1.0 tube diameters above the axis. The tube's surface is at
        // 0.5, so the foot of the knob is sunk into it at any diameter. The side knob below does
        // the same towards +X.
        k.Cylinder(body, new Vector3(0, y + tube * 0.7f, (z0 + z1) * 0.5f), new Vector3(tube * 0.7f, tube * 0.6f, tube * 0.7f), c);
        k.Cylinder(body, new Vector3(tube * 0.7f, y, (z0 + z1) * 0.5f), new Vector3(tube * 0.65f, tube * 0.55f, tube * 0.65f), c, AlongX);
    }

    /// <summary>
    /// Builds the wooden rifle. Overlapping boxes and cylinders make the joints, so moving one part
    /// can open a gap beside it.
    /// </summary>
    private static Model BuildClassic(bool inView)
    {
        var (k, body) = Start("rifle_1_classic", inView);
        Colour wood = Colour.Hex(0x7A4A26), woodDark = Colour.Hex(0x5E3519);
        k.Box(body, new Vector3(0, -0.035f, -0.24f), new Vector3(0.05f, 0.13f, 0.28f), wood, Rot(-4, 0, 0));
        k.Box(body, new Vector3(0, 0.03f, -0.2f), new Vector3(0.046f, 0.04f, 0.22f), woodDark);
        k.Box(body, new Vector3(0, -0.1f, -0.37f), new Vector3(0.052f, 0.17f, 0.02f), Black);
        k.Box(body, new Vector3(0, 0.0f, -0.04f), new Vector3(0.045f, 0.07f, 0.14f), wood, Rot(-12, 0, 0));
        k.Box(body, new Vector3(0, 0.035f, 0.3f), new Vector3(0.052f, 0.06f, 0.44f), wood);
        k.Cylinder(body, new Vector3(0, 0.065f, 0.12f), new Vector3(0.042f, 0.22f, 0.042f), Blued, AlongZ);
        k.Cylinder(body, new Vector3(0, 0.07f, 0.62f), new Vector3(0.022f, 0.5f, 0.022f), Blued, AlongZ);
        k.Box(body, new Vector3(0, -0.025f, 0.06f), new Vector3(0.012f, 0.03f, 0.07f), Blued);
        // The two mounts reach from y 0.085 to 0.115. That joins the top of the receiver at 0.086
        // to the underside of the scope tube at 0.111, so they must move with the scope's height.
        k.Box(body, new Vector3(0, 0.1f, 0.04f), new Vector3(0.022f, 0.03f, 0.02f), Blued);
        k.Box(body, new Vector3(0, 0.1f, 0.22f), new Vector3(0.022f, 0.03f, 0.02f), Blued);
        Scope(k, body, 0.128f, -0.02f, 0.26f, 0.034f, 0.052f, Blued);
        Bolt(k, body, new Vector3(0, 0.066f, 0.03f), new Vector3(0.075f, 0.03f, -0.01f), 0.028f, Blued);
        // The fore hand is placed at z 0.36, under the wooden fore-end that runs from 0.08 to
        // 0.52.
        if (inView) Hands(k, body, new Vector3(0, -0.01f, -0.02f), new Vector3(0, 0.01f, 0.36f));
        return k.Build();
    }

    /// <summary>
    /// Builds the black rifle with the same steps as the wooden one, but with a rail that carries
    /// the scope mounts.
    /// </summary>
    private static Model BuildTactical(bool inView)
    {
        var (k, body) = Start("rifle_2_tactical", inView);
        Colour poly = Colour.Hex(0x1E1F21), metal = Colour.Hex(0x2C2E31), tan = Colour.Hex(0x3A3B3E);
        k.Box(body, new Vector3(0, 0.06f, 0.1f), new Vector3(0.055f, 0.06f, 0.3f), metal);
        k.Box(body, new Vector3(0, -0.045f, -0.005f), new Vector3(0.04f, 0.11f, 0.05f), poly, Rot(-18, 0, 0));
        k.Box(body, new Vector3(0, 0.065f, -0.2f), new Vector3(0.035f, 0.03f, 0.28f), metal);
        k.Box(body, new Vector3(0, -0.01f, -0.22f), new Vector3(0.03f, 0.025f, 0.24f), metal, Rot(-10, 0, 0));
        k.Box(body, new Vector3(0, 0.02f, -0.35f), new Vector3(0.05f, 0.16f, 0.035f), poly);
        k.Box(body, new Vector3(0, 0.085f, -0.26f), new Vector3(0.04f, 0.025f, 0.1f), poly);
        k.Box(body, new Vector3(0, 0.055f, 0.42f), new Vector3(0.058f, 0.065f, 0.36f), tan);
        // The rail runs from z -0.02 to 0.62 and bridges the receiver and the handguard. Both
        // mounts, at z 0.02 and 0.22, stand on it.
        k.Box(body, new Vector3(0, 0.092f, 0.3f), new Vector3(0.03f, 0.012f, 0.64f), metal);
        k.Cylinder(body, new Vector3(0, 0.058f, 0.75f), new Vector3(0.024f, 0.36f, 0.024f), metal, AlongZ);
        // The muzzle piece covers z 0.91 to 1.01 and swallows the last 0.02 of the barrel, which
        // ends at 0.93.
        k.Cylinder(body, new Vector3(0, 0.058f, 0.96f), new Vector3(0.036f, 0.1f, 0.036f), poly, AlongZ);
        k.Box(body, new Vector3(0, -0.02f, 0.13f), new Vector3(0.035f, 0.1f, 0.07f), poly, Rot(8, 0, 0));
        k.Box(body, new Vector3(0, 0.11f, 0.02f), new Vector3(0.03f, 0.04f, 0.025f), metal);
        k.Box(body, new Vector3(0, 0.11f, 0.22f), new Vector3(0.03f, 0.04f, 0.025f), metal);
        Scope(k, body, 0.15f, -0.05f, 0.3f, 0.044f, 0.072f, poly);
        Bolt(k, body, new Vector3(0, 0.07f, 0.02f), new Vector3(0.07f, 0.035f, -0.03f), 0.034f, poly);
        if (inView) Hands(k, body, new Vector3(0, -0.02f, -0.01f), new Vector3(0, 0.02f, 0.42f));
        return k.Build();
    }

    /// <summary>
    /// Builds the heavy rifle, the longest of the three, with its muzzle at z 1.215.
    /// </summary>
    private static Model BuildHeavy(bool inView)
    {
        var (k, body) = Start("rifle_3_heavy", inView);
        Colour metal = Colour.Hex(0x35383A), dark = Colour.Hex(0x202224), olive = Colour.Hex(0x3E4430);
        k.Box(body, new Vector3(0, 0.06f, 0.12f), new Vector3(0.075f, 0.1f, 0.44f), metal);
        k.Box(body, new Vector3(0, -0.045f, 0.0f), new Vector3(0.045f, 0.12f, 0.055f), dark, Rot(-15, 0, 0));
        k.Box(body, new Vector3(0, 0.045f, -0.22f), new Vector3(0.06f, 0.09f, 0.26f), olive);
        k.Box(body, new Vector3(0, 0.01f, -0.37f), new Vector3(0.065f, 0.18f, 0.04f), dark);
        k.Box(body, new Vector3(0, -0.09f, -0.32f), new Vector3(0.02f, 0.08f, 0.02f), dark);
        k.Box(body, new Vector3(0, -0.03f, 0.17f), new Vector3(0.055f, 0.13f, 0.09f), dark);
        k.Box(body, new Vector3(0, 0.06f, 0.48f), new Vector3(0.07f, 0.08f, 0.3f), olive);
        k.Cylinder(body, new Vector3(0, 0.065f, 0.86f), new Vector3(0.036f, 0.52f, 0.036f), metal, AlongZ);
        k.Box(body, new Vector3(0, 0.065f, 1.16f), new Vector3(0.085f, 0.055f, 0.11f), dark);
        // The two dark strips are 0.088 wide on a block 0.085 wide, so they stand 0.0015 proud on
        // either side and look like openings. At equal width the surfaces would flicker against
        // each other.
        k.Box(body, new Vector3(0, 0.065f, 1.15f), new Vector3(0.088f, 0.02f, 0.025f), Colour.Hex(0x0C0C0C));
        k.Box(body, new Vector3(0, 0.065f, 1.19f), new Vector3(0.088f, 0.02f, 0.025f), Colour.Hex(0x0C0C0C));
        // Bipod folded forward under the barrel.
        k.Cylinder(body, new Vector3(0, 0.02f, 0.62f), new Vector3(0.04f, 0.04f, 0.04f), dark);
        // The legs start together at z 0.62 and spread from 0.02 to 0.045 off centre as they run
        // forward to 0.92.
        k.Strut(body, new Vector3(-0.02f, 0.015f, 0.62f), new Vector3(-0.045f, -0.0f, 0.92f), 0.014f, dark);
        k.Strut(body, new Vector3(0.02f, 0.015f, 0.62f), new Vector3(0.045f, -0.0f, 0.92f), 0.014f, dark);
        k.Box(body, new Vector3(0, 0.14f, 0.28f), new Vector3(0.02f, 0.04f, 0.14f), dark);
        Scope(k, body, 0.16f, -0.04f, 0.3f, 0.046f, 0.075f, dark);
        Bolt(k, body, new Vector3(0, 0.075f, 0.0f), new Vector3(0.09f, 0.05f, -0.04f), 0.038f, dark);
        if (inView) Hands(k, body, new Vector3(0, -0.02f, -0.01f), new Vector3(0, 0.01f, 0.45f));
        return k.Build();
    }

    /// <summary>
    /// Builds the launcher with or without a rocket in its mouth. The two states are separate
    /// models, so firing and reloading swap the whole model instead of hiding a part. There is no
    /// display version: the frame and the hands are included in both.
    /// </summary>
    private static Model BuildLauncher(bool loaded)
    {
        var k = new ModelKit(loaded ? "rocket_launcher" : "rocket_launcher_empty");
        // These take the place of ViewTurn and ViewGrip, holding the launcher a little closer and
        // higher than the rifles.
        k.SetFrame(Rot(-2f, -4f, 0), new Vector3(0.22f, -0.2f, 0.3f));
        int body = k.Bone("body", -1, Vector3.Zero);
        Colour olive = Colour.Hex(0x4B5433), oliveDark = Colour.Hex(0x353B24), black = Colour.Hex(0x1A1B1C);
        // Tube on the shoulder, from behind the eye to well ahead.
        k.Cylinder(body, new Vector3(0, 0.08f, 0.2f), new Vector3(0.11f, 1.0f, 0.11f), olive, AlongZ);
        // With the frame's 0.3 added, this rear flare spans about z -0.1 to 0.02, around and
        // behind the camera, so the tube seems to pass over the shoulder.
        k.Cylinder(body, new Vector3(0, 0.08f, -0.34f), new Vector3(0.15f, 0.12f, 0.15f), oliveDark, AlongZ);
        k.Cylinder(body, new Vector3(0, 0.08f, 0.66f), new Vector3(0.125f, 0.06f, 0.125f), oliveDark, AlongZ);
        k.Cylinder(body, new Vector3(0, 0.08f, 0.1f), new Vector3(0.118f, 0.03f, 0.118f), oliveDark, AlongZ);
        k.Cylinder(body, new Vector3(0, 0.08f, 0.4f), new Vector3(0.118f, 0.03f, 0.118f), oliveDark, AlongZ);
        if (loaded)
        {
            // The rocket's body shows from z 0.68 to 0.76, just out of the tube that ends at 0.7,
            // and the cone carries on from 0.76 to 0.96.
            k.Cylinder(body, new Vector3(0, 0.08f, 0.72f), new Vector3(0.085f, 0.08f, 0.085f), Colour.Hex(0x5E6A3A), AlongZ);
            k.Cone(body, new Vector3(0, 0.08f, 0.86f), new Vector3(0.1f, 0.2f, 0.1f), Colour.Hex(0x6A7444), AlongZ);
        }
        // Sight on the left of the tube near the eye, grips below.
        k.Box(body, new Vector3(-0.075f, 0.12f, 0.06f), new Vector3(0.04f, 0.07f, 0.09f), black);
        k.Box(body, new Vector3(-0.075f, 0.165f, 0.02f), new Vector3(0.03f, 0.02f, 0.02f), Colour.Hex(0x2A3A44));
        k.Box(body, new Vector3(0, -0.04f, 0.02f), new Vector3(0.035f, 0.12f, 0.05f), black, Rot(-15, 0, 0));
        k.Box(body, new Vector3(0, -0.03f, 0.36f), new Vector3(0.035f, 0.1f, 0.045f), black, Rot(5, 0, 0));
        k.Box(body, new Vector3(0, 0.02f, 0.05f), new Vector3(0.012f, 0.03f, 0.07f), black);
        k.Box(body, new Vector3(0.06f, 0.08f, -0.12f), new Vector3(0.03f, 0.12f, 0.16f), black);
        Hands(k, body, new Vector3(0, -0.03f, 0.02f), new Vector3(0, -0.02f, 0.36f));
        return k.Build();
    }

    /// <summary>A spent rifle casing, standing on its base (about 0.065 long).</summary>
    public static Model Casing() => ModelCache.Get("casing", () =>
    {
        var k = new ModelKit("casing");
        Colour brass = Colour.Hex(0xC8A04A);
        // The pieces are stacked from y 0 upwards and overlap slightly: base to 0.004, body to
        // 0.0485, shoulder to 0.058 and neck to 0.0655. The origin is therefore at the foot.
        k.Cylinder(-1, new Vector3(0, 0.002f, 0), new Vector3(0.013f, 0.004f, 0.013f), brass.Scaled(0.85f));
        k.Cylinder(-1, new Vector3(0, 0.026f, 0), new Vector3(0.012f, 0.045f, 0.012f), brass);
        k.Cone(-1, new Vector3(0, 0.053f, 0), new Vector3(0.012f, 0.01f, 0.012f), brass);
        k.Cylinder(-1, new Vector3(0, 0.061f, 0), new Vector3(0.0075f, 0.009f, 0.0075f), brass.Scaled(1.05f));
        return k.Build();
    });

    /// <summary>The rocket in flight, nose towards +Z, about 0.95 long, with a glowing motor.</summary>
    public static Model Rocket() => ModelCache.Get("rocket", () =>
    {
        var k = new ModelKit("rocket");
        Colour olive = Colour.Hex(0x5E6A3A), dark = Colour.Hex(0x30342A);
        k.Cylinder(-1, new Vector3(0, 0, 0), new Vector3(0.07f, 0.55f, 0.07f), dark, AlongZ);
        k.Cylinder(-1, new Vector3(0, 0, 0.33f), new Vector3(0.095f, 0.14f, 0.095f), olive, AlongZ);
        k.Cone(-1, new Vector3(0, 0, 0.5f), new Vector3(0.095f, 0.2f, 0.095f), olive, AlongZ);
        k.Cylinder(-1, new Vector3(0, 0, 0.28f), new Vector3(0.097f, 0.02f, 0.097f), Colour.Hex(0xD8B43A), AlongZ);
        // Four fins a quarter turn apart. The same turn is given to the offset and to the box, so
        // each fin points straight outwards. A fin spans 0.03 to 0.09 from the axis, which sinks
        // its root into the body of radius 0.035.
        for (int i = 0; i < 4; i++)
            k.Box(-1, Vector3.Transform(new Vector3(0.06f, 0, -0.22f), Rot(0, 0, i * 90)), new Vector3(0.06f, 0.004f, 0.1f), dark, Rot(0, 0, i * 90));
        // The glow is centred at z -0.3, just behind the body's end at -0.275, so half of it and
        // more shows as flame.
        k.Glow(Shape.Sphere, -1, new Vector3(0, 0, -0.3f), new Vector3(0.07f, 0.07f, 0.12f), Colour.Hex(0xFFB050));
        return k.Build();
    });

    /// <summary>The golden bullet of the last kill, nose towards +Z, about 0.14 long.</summary>
    public static Model GoldenBullet() => ModelCache.Get("golden_bullet", () =>
    {
        var k = new ModelKit("golden_bullet");
        Colour gold = Colour.Hex(0xF2C230), deep = Colour.Hex(0xB8861C);
        k.Cylinder(-1, new Vector3(0, 0, -0.035f), new Vector3(0.021f, 0.085f, 0.021f), deep, AlongZ);
        k.Cylinder(-1, new Vector3(0, 0, -0.079f), new Vector3(0.023f, 0.004f, 0.023f), deep.Scaled(0.9f), AlongZ);
        k.Cylinder(-1, new Vector3(0, 0, 0.022f), new Vector3(0.018f, 0.03f, 0.018f), gold, AlongZ);
        // A stretched sphere forms the nose. Its widest point is at z 0.04, close to the end of
        // the gold cylinder at 0.037 and of the same diameter, so the two join smoothly.
        k.Sphere(-1, new Vector3(0, 0, 0.04f), new Vector3(0.018f, 0.018f, 0.05f), gold);
        return k.Build();
    });

    /// <summary>A medic kit: a white case with a red cross and a handle, standing on its base.</summary>
    public static Model MedicKit() => ModelCache.Get("medic_kit", () =>
    {
        var k = new ModelKit("medic_kit");
        Colour white = Colour.Hex(0xEDEDE6), red = Colour.Hex(0xC8261E), grey = Colour.Hex(0x6A6A66);
        k.Box(-1, new Vector3(0, 0.14f, 0), new Vector3(0.42f, 0.28f, 0.14f), white);
        // The cross is two crossed bars, repeated on the back. They reach 0.076 from the centre
        // while the case ends at 0.07, so they stand clear of its face.
        k.Box(-1, new Vector3(0, 0.14f, 0.071f), new Vector3(0.16f, 0.05f, 0.01f), red);
        k.Box(-1, new Vector3(0, 0.14f, 0.071f), new Vector3(0.05f, 0.16f, 0.01f), red);
        k.Box(-1, new Vector3(0, 0.14f, -0.071f), new Vector3(0.16f, 0.05f, 0.01f), red);
        k.Box(-1, new Vector3(0, 0.14f, -0.071f), new Vector3(0.05f, 0.16f, 0.01f), red);
        k.Box(-1, new Vector3(0, 0.3f, 0), new Vector3(0.16f, 0.02f, 0.03f), grey);
        // The posts start at y 0.275, just inside the case whose top is 0.28, and end within the
        // handle bar.
        k.Box(-1, new Vector3(-0.07f, 0.29f, 0), new Vector3(0.02f, 0.03f, 0.03f), grey);
        k.Box(-1, new Vector3(0.07f, 0.29f, 0), new Vector3(0.02f, 0.03f, 0.03f), grey);
        // A thin band slightly larger than the case marks the lid. In front it reaches 0.0725,
        // less than the cross at 0.076, so the cross stays unbroken where they meet.
        k.Box(-1, new Vector3(0, 0.2f, 0), new Vector3(0.43f, 0.01f, 0.145f), Colour.Hex(0xCFCFC8));
        return k.Build();
    });
}
