/*
 * Builds the showcase as one object tree: ground and layout come from the chosen environment, then
 * soldiers, vehicles, props and a camera are hung under a single root that joins the scene last.
 * Build does the placing, and its small helpers create a model object, set its position and yaw,
 * and attach the scripts that animate it. Positions are fixed x and z values with the height read
 * from the layout, so the camera views at the end depend on the coordinates used for the groups
 * before them. Each view picks its weapon by position in the weapon list.
 */
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;


namespace Brasshelm.Game.Scenes.Showcase;

/// <summary>
/// Every model in one place, posed, in one environment: two rows of soldiers in every pose, the
/// vehicles, the props, the weapons in view, the view from the post and through the scope. The
/// camera (tagged "MainCamera") moves to the next view every <see cref="FramesPerView"/> frames.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Counted in frames, so the time on a view follows the frame rate: 2 seconds at 60 frames a
    /// second. A round of the 14 views in Build takes 1680 frames.
    /// </summary>
    public const int FramesPerView = 120;

    /// <summary>
    /// Each entry is the pose name given to PoseState and also ends the soldier's object name. Its
    /// index sets the place in the row, the model variant and the time offset, so reordering
    /// changes more than the position.
    /// </summary>
    public static readonly string[] RowA = { "idle", "idle_look", "walk", "run", "scared_run", "crouch", "crouch_fire", "aim", "fire" };
    /// <summary>
    /// Build compares these strings to choose the paratrooper model, the lift and the parachute,
    /// and Soldier compares them to set loop times; a renamed pose must be changed there too.
    /// </summary>
    public static readonly string[] RowB = { "hit", "fall_dead", "fly", "throw", "idle_pillar", "look_here_there", "land", "parachute", "dead" };

    public static void Build(SceneContext ctx, int environment)
    {
        // The clamped number, not the argument, goes to every later lookup, so look, layout and
        // models agree on one environment.
        int env = EnvironmentLooks.Clamp(environment);
        var look = EnvironmentLooks.Get(env);
        look.Apply(RenderSettings.For(ctx.Engine));
        var layout = EnvironmentLayouts.For(env);
        ctx.Add(EnvironmentLayouts.BuildScene(layout, markers: false));

        var root = new SceneObject("showcase");
        // Ground height at a point. Heights below are written as this plus an offset, which keeps
        // things standing on the ground in any layout.
        float G(float x, float z) => layout.GroundAt(x, z);

        // Soldiers facing the camera.
        var soldiers = root.AddChild("soldiers");
        for (int i = 0; i < RowA.Length; i++)
        {
            // Centres the row on x = 0: with 9 poses the factor runs from -4 to 4, so x goes from
            // -6.8 to 6.8 in steps of 1.7.
            float x = (i - (RowA.Length - 1) * 0.5f) * 1.7f, z = -80f;
            Soldier(soldiers, SoldierLooks.Foot(env, i), RowA[i], new Vector3(x, G(x, z), z), i * 0.37f);
        }
        for (int i = 0; i < RowB.Length; i++)
        {
            // The extra 0.85 is half a step, so this row stands in the gaps of the first one (x
            // from -5.95 to 7.65) and is not hidden behind it.
            float x = (i - (RowB.Length - 1) * 0.5f) * 1.7f + 0.85f, z = -76.5f;
            string pose = RowB[i];
            var model = pose is "parachute" or "land" ? SoldierLooks.Paratrooper(env, i) : SoldierLooks.Attacker(env, i);
            float lift = pose == "parachute" ? 1.2f : 0f;
            var s = Soldier(soldiers, model, pose, new Vector3(x, G(x, z) + lift, z), i * 0.29f);
            if (pose == "parachute")
            {
                // The canopy is a child of the soldier, so it takes his position and yaw. Its own
                // poser is set because the soldier's drives only his model.
                var chute = View(s, "parachute", SoldierLooks.Parachute(env));
                chute.GetScript<ModelView>()!.Pose = new ParachutePoser();
            }
        }
        // Far soldiers for the scope view, 150 from the post.
        var far = root.AddChild("far_soldiers");
        string[] farPoses = { "walk", "fire", "idle_look", "crouch_fire", "run" };
        for (int i = 0; i < farPoses.Length; i++)
        {
            // Spreads the five over x = -4 to 4, with odd ones 1.5 nearer the post. The last view
            // aims at z = 49.5 with a field of 4.5 degrees, about 12 units across at this
            // distance, so moving them means moving that view.
            float x = -4f + i * 2f, z = 50f - (i % 2) * 1.5f;
            var model = i == 1 ? SoldierLooks.Attacker(env) : SoldierLooks.Foot(env, i);
            // Yaw fans out from 140 to 220 degrees, with the middle soldier at 180.
            Soldier(far, model, farPoses[i], new Vector3(x, G(x, z), z), i * 0.5f, 180f + (i - 2) * 20f);
        }

        // Vehicles.
        var vehicles = root.AddChild("vehicles");
        var humvee = Place(vehicles, "humvee", VehicleLooks.Humvee(env), new Vector3(-25, G(-25, -67), -67), 200);
        humvee.GetScript<ModelView>()!.Pose = new WheelPoser { Speed = 2.5f, Steer = 12f, TurretYaw = -30f };
        Place(vehicles, "tank", VehicleLooks.Tank(env), new Vector3(-13, G(-13, -67), -67), 160);
        Place(vehicles, "tank_wreck", VehicleLooks.TankWreck(env), new Vector3(13, G(13, -67), -67), 215);
        var heli = Place(vehicles, "helicopter", VehicleLooks.Helicopter(env), new Vector3(27, G(27, -67) + 3.5f, -67), 235);
        heli.GetScript<ModelView>()!.Pose = new RotorPoser { BodyPitch = 4f };
        // Assigning the rotation replaces the one Place set, so the yaw of 120 is repeated here
        // beside the two tilts.
        Place(vehicles, "jet", VehicleLooks.Jet(), new Vector3(0, G(0, -66) + 16f, -66), 120).LocalRotation = Euler.ToQuaternion(-4, 120, -25);

        // Props in two lines left and right of the camera's path.
        var props = root.AddChild("props");
        var left = new (PropKind Kind, int Variant)[]
        {
            (PropKind.ExplosiveBarrel, 0), (PropKind.BarrelDebris, 0), (PropKind.BarrelDebris, 1), (PropKind.BarrelDebris, 2),
            (PropKind.Sandbags, 0), (PropKind.Barrier, 0), (PropKind.Pillar, 0), (PropKind.Pillar, 1), (PropKind.Crate, 0), (PropKind.Crate, 1),
            (PropKind.CrateStack, 0), (PropKind.CrateStack, 1), (PropKind.Fence, 0), (PropKind.Rock, 0), (PropKind.Rock, 1), (PropKind.Rock, 2),
        };
        // Running edge of the row. Each prop advances it by half its width plus 0.4 before and
        // after placing, so neighbours are 0.8 apart: a prop 1.2 wide is placed at -46 and leaves
        // the edge at -45.
        float lx = -47f;
        foreach (var (kind, v) in left)
        {
            var m = PropLooks.Get(kind, v, env);
            var (min, max) = ModelBounds.Of(m);
            lx += (max.X - min.X) * 0.5f + 0.4f;
            Place(props, $"{kind}_{v}", m, new Vector3(lx, G(lx, -88), -88), 180);
            lx += (max.X - min.X) * 0.5f + 0.4f;
        }
        var right = new (PropKind Kind, int Variant)[]
        {
            (PropKind.PineTree, 0), (PropKind.PalmTree, 0), (PropKind.AcaciaTree, 0), (PropKind.RoundTree, 0), (PropKind.Bush, 1),
            (PropKind.Tent, 0), (PropKind.Tent, 1), (PropKind.Container, 0), (PropKind.Container, 1), (PropKind.Hut, 2),
        };
        float rx = 10.5f;
        foreach (var (kind, v) in right)
        {
            var m = PropLooks.Get(kind, v, env);
            var (min, max) = ModelBounds.Of(m);
            // Takes the larger of width and depth, so deep models get room as well; with 0.5 on
            // both sides the gap is 1.
            float w = MathF.Max(max.X - min.X, max.Z - min.Z);
            rx += w * 0.5f + 0.5f;
            Place(props, $"{kind}_{v}", m, new Vector3(rx, G(rx, -88), -88), 180);
            rx += w * 0.5f + 0.5f;
        }
        // Small things, shown four times their size on a crate.
        var table = Place(props, "table", PropLooks.Get(PropKind.Crate, 0, env), new Vector3(-12f, G(-12f, -84f), -84f), 180);
        // The order matters: the loop below picks height, yaw and scale by index, with 1 the
        // rocket, 2 the golden bullet and 3 the medic kit.
        var smalls = new[] { WeaponLooks.Casing(), WeaponLooks.Rocket(), WeaponLooks.GoldenBullet(), WeaponLooks.MedicKit() };
        for (int i = 0; i < smalls.Length; i++)
        {
            var o = View(props, smalls[i].Name, smalls[i]);
            // These are siblings of the table, not children, so its position is added by hand. The
            // x offsets run from -0.35 to 0.37 in steps of 0.24.
            o.LocalPosition = table.LocalPosition + new Vector3(-0.35f + i * 0.24f, 1.02f + (i == 1 || i == 2 ? 0.1f : 0f), 0);
            o.LocalRotation = Euler.ToQuaternion(0, i == 1 || i == 2 ? 100 : 180, 0);
            o.LocalScale = new Vector3(i == 1 ? 0.6f : i == 3 ? 1f : 3f);
        }

        // Camera with the weapons in view as children.
        var cam = new SceneObject("camera") { Tag = Tags.MainCamera };
        cam.SetParent(root, false);
        var camera = cam.AddScript<Camera>();
        camera.Far = 1800f;
        var weapons = new List<SceneObject>();
        // Rifle numbers start at 1 but list positions at 0, so rifle n is weapon n - 1 in the
        // views, and the launcher added afterwards has index RifleCount.
        for (int n = 1; n <= WeaponLooks.RifleCount; n++) weapons.Add(ViewWeapon(cam, $"rifle_{n}", WeaponLooks.Rifle(n), n == 3 ? 1.6f : 1f));
        weapons.Add(ViewWeapon(cam, "rocket_launcher", WeaponLooks.RocketLauncher(), 0.6f));
        var views = cam.AddScript<ShowcaseCamera>();
        views.Weapons = weapons;
        Vector3 eye = layout.PlayerEye;
        // Each entry gives eye point, target, field of view and weapon index, -1 for none. The
        // weapon views aim one unit ahead along z and 0.03 down, a tilt of about 1.7 degrees. The
        // other targets repeat coordinates of the groups above.
        views.Views = new List<ShowcaseView>
        {
            new(new Vector3(0, G(0, -90) + 2.2f, -90.5f), new Vector3(0, G(0, -78) + 1.1f, -78f), 55f, -1),
            new(new Vector3(0, G(0, -97) + 9f, -97f), new Vector3(0, G(0, -67) + 2f, -67f), 62f, -1),
            new(new Vector3(-32, G(-32, -97) + 3.5f, -97f), new Vector3(-30, G(-30, -88) + 0.8f, -88f), 62f, -1),
            new(new Vector3(32, G(32, -112) + 8f, -112f), new Vector3(32, G(32, -88) + 2.5f, -88f), 70f, -1),
            new(new Vector3(-12f, G(-12f, -85.6f) + 1.6f, -85.6f), new Vector3(-12f, G(-12f, -84f) + 1.1f, -84f), 45f, -1),
            new(eye, eye + new Vector3(0, -0.03f, 1), 60f, 0),
            new(eye, eye + new Vector3(0, -0.03f, 1), 60f, 1),
            new(eye, eye + new Vector3(0, -0.03f, 1), 60f, 2),
            new(eye, eye + new Vector3(0, -0.03f, 1), 60f, 3),
            new(eye, new Vector3(0, G(0, 0), 0), 60f, -1),
            new(new Vector3(-19, G(-19, -77) + 3f, -77f), new Vector3(-19, G(-19, -67) + 1f, -67f), 60f, -1),
            new(new Vector3(20, G(20, -81) + 6.5f, -81f), new Vector3(20, G(20, -67) + 2.5f, -67f), 62f, -1),
            new(new Vector3(3.2f, G(3.2f, -83.2f) + 1.5f, -83.2f), new Vector3(4.25f, G(4.25f, -80f) + 1.05f, -80f), 40f, -1),
            new(eye, new Vector3(0, G(0, 50) + 1.0f, 49.5f), 4.5f, -1),
        };
        // Added last, when the tree is complete and the camera script has both its lists.
        ctx.Add(root);
    }

    private static SceneObject View(SceneObject parent, string name, Model model) => EnvironmentLayouts.View(parent, name, model);

    /// <summary>
    /// Position and yaw are local to the parent. The groups are not moved in Build, so callers pass
    /// the layout's own coordinates.
    /// </summary>
    private static SceneObject Place(SceneObject parent, string name, Model model, Vector3 at, float yaw)
    {
        var o = View(parent, name, model);
        o.LocalPosition = at;
        o.LocalRotation = Euler.ToQuaternion(0, yaw, 0);
        return o;
    }

    /// <summary>
    /// The driver and the poser share one PoseState, so what the driver does to the state shows in
    /// the model.
    /// </summary>
    private static SceneObject Soldier(SceneObject parent, Model model, string pose, Vector3 at, float offset, float yaw = 180f)
    {
        var o = Place(parent, $"{model.Name}_{pose}", model, at, yaw);
        var driver = o.AddScript<PoseStateDriver>();
        driver.State = new PoseState(pose);
        driver.LoopSeconds = pose switch { "fall_dead" or "fly" => 3f, "hit" or "land" => 1.6f, _ => 0f };
        // The four poses with a loop time start at offset 0, so they are seen from their
        // beginning; the others are shifted to keep neighbours out of step.
        o.GetScript<ModelView>()!.Pose = new SoldierPoser(driver.State) { TimeOffset = pose is "fall_dead" or "fly" or "hit" or "land" ? 0 : offset };
        return o;
    }

    /// <summary>
    /// The cycle script advances the same state the poser reads, which plays idle, shot and bolt in
    /// turn. The weapon is returned inactive, so it stays hidden until something activates it.
    /// </summary>
    private static SceneObject ViewWeapon(SceneObject cam, string name, Model model, float kick)
    {
        var o = View(cam, name, model);
        var mv = o.GetScript<ModelView>()!;
        mv.Fogged = false;
        var cycle = o.AddScript<ShowcaseRifleCycle>();
        mv.Pose = new RiflePoser(cycle.State) { KickScale = kick };
        o.SetActive(false);
        return o;
    }
}
