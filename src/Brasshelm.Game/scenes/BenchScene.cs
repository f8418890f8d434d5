/*
 * Fills a scene context with a fixed, heavy load for measuring rendering, all from one call to
 * Build. Build lays the environment and its ground lookup first, because soldiers, vehicles, smoke
 * and bursts take their heights from that lookup. It then adds two cameras, the moving figures,
 * the particle sources and, through Hud, the canvas. After that the private scripts at the end
 * carry the motion: Circuit moves bodies, Repeater fires bursts, and Pulse and Counter change the
 * HUD. Circuit, Repeater and Pulse work from the engine's game time, Counter from its frame count.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// The fixed heavy scene of the render bench, made of the game's own looks: the first environment
/// (terrain, far ring, every prop of its layout) seen from the player's post, 30 soldiers walking
/// and running their circuits in the play area, 2 helicopters and 2 humvees going round, the rifle in
/// a weapon camera, smoke, explosions, dust and sparks, and a HUD canvas. Everything moves on game
/// time, so every frame is worked out afresh.
/// </summary>
public static class BenchScene
{
    public const string Name = "bench_render";
    public const int Soldiers = 30, Helicopters = 2, Humvees = 2;
    /// <summary>
    /// Both must stay at 2 or more: the rows are spaced by dividing by the count less one, and a
    /// count of 1 would make that 0/0 in floating point, a NaN position.
    /// </summary>
    public const int Smokes = 10, Explosions = 12;
    /// <summary>
    /// A bit index into the 32-bit culling masks below, so it has to lie between 0 and 31.
    /// </summary>
    public const int WeaponLayer = 8;
    /// <summary>
    /// One index picks the look, the layout and the soldier and vehicle models, so they change
    /// together.
    /// </summary>
    public const int Environment = 0;

    public static void Build(SceneContext ctx)
    {
        var look = EnvironmentLooks.Get(Environment);
        look.Apply(RenderSettings.For(ctx.Engine));
        var layout = EnvironmentLayouts.For(Environment);
        ctx.Add(EnvironmentLayouts.BuildScene(layout, markers: false));
        // Ground height at a point of this layout. It is also handed on as a delegate, so Circuit
        // can ask again each frame as its object moves.
        float G(float x, float z) => layout.GroundAt(x, z);

        var cam = ctx.Add("Main Camera", Tags.MainCamera);
        cam.LocalPosition = layout.PlayerEye;
        // Target minus eye gives the view direction; the target is one metre above the ground at
        // the origin.
        cam.LocalRotation = Euler.LookRotation(new Vector3(0, G(0, 0) + 1f, 0) - layout.PlayerEye);
        var c = cam.AddScript<Camera>();
        c.FieldOfView = 60f;
        c.Far = 1800f;
        // Every layer but the weapon's (mask 0xFFFFFEFF), while the weapon camera takes that layer
        // alone (0x100). The rifle is thus drawn by one camera only; both masks must change
        // together.
        c.CullingMask = ~(1u << WeaponLayer);

        var weaponCam = new SceneObject("Weapon Camera");
        weaponCam.SetParent(cam, false);
        var wc = weaponCam.AddScript<Camera>();
        // Clearing only depth keeps the picture already drawn and stops nearby scenery from hiding
        // the rifle. The higher Depth below puts this camera after the main one.
        wc.Clear = CameraClear.DepthOnly;
        wc.Depth = 1;
        wc.Near = 0.03f;
        wc.Far = 10f;
        wc.FieldOfView = 60f;
        wc.CullingMask = 1u << WeaponLayer;
        var rifle = new SceneObject("rifle") { Layer = WeaponLayer };
        rifle.SetParent(weaponCam, false);
        var rv = rifle.AddScript<ModelView>();
        rv.Model = WeaponLooks.Rifle(1);
        rv.Fogged = false;
        rv.Pose = new RiflePoser(new PoseState("Idle"));

#pragma warning disable RS0030 // the bench's layout is fixed, the same whatever the engine's seed
        // The soldiers' loop is the sole user, taking four draws each in argument order: centre x,
        // centre z, radius, speed. An added, dropped or reordered draw shifts every later soldier
        // and makes bench results incomparable.
        var rnd = new Random(7);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
#pragma warning restore RS0030
        // Walk is listed twice, so 30 soldiers split into 15 walking, 8 running and 7 in the
        // scared run.
        string[] poses = { "walk", "run", "walk", "scared_run" };
        for (int i = 0; i < Soldiers; i++)
        {
            // Indices 2, 5, 8 and so on to 29 are attackers: 10 of the 30.
            var model = i % 3 == 2 ? SoldierLooks.Attacker(Environment, i) : SoldierLooks.Foot(Environment, i);
            var o = ctx.Add($"soldier{i}", Tags.EnemySoldier);
            var driver = o.AddScript<PoseStateDriver>();
            // Set before the poser is made, since the poser takes its state from the driver.
            driver.State = new PoseState(poses[i % poses.Length]);
            var mv = o.AddScript<ModelView>();
            mv.Model = model;
            // The offset keeps soldiers with the same pose out of step: 0 for the first, 0.37 for
            // the second, 10.73 for the last.
            mv.Pose = new SoldierPoser(driver.State) { TimeOffset = i * 0.37f };
            // Remainder 1 is the "run" entry of the poses, so those soldiers circle at twice the
            // drawn speed, 0.06 to 0.16 turns a second.
            o.AddScript<Circuit>().Set(new Vector3(R(-30, 30), 0, R(-20, 45)), R(3, 9), R(0.03f, 0.08f) * (i % 4 == 1 ? 2f : 1f), 0f, i, G);
        }
        for (int i = 0; i < Helicopters; i++)
        {
            var o = ctx.Add($"heli{i}", Tags.Enemy);
            var mv = o.AddScript<ModelView>();
            mv.Model = VehicleLooks.Helicopter(Environment);
            mv.Pose = new RotorPoser { BodyPitch = 6f };
            // The circles overlap, with centres 50 m apart and radii of 35 m. Heights of 30 and 38
            // m keep the paths 8 m apart where they cross, and one turn takes 25 seconds.
            o.AddScript<Circuit>().Set(new Vector3(-25 + 50 * i, 0, 60), 35f, 0.04f, 30f + 8 * i, i * 3, G);
        }
        for (int i = 0; i < Humvees; i++)
        {
            var o = ctx.Add($"humvee{i}", Tags.Enemy);
            var mv = o.AddScript<ModelView>();
            mv.Model = VehicleLooks.Humvee(Environment);
            mv.Pose = new WheelPoser { Speed = 8f };
            // With centres 40 m apart and radii of 16 m, the two circles never come closer than 8
            // m.
            o.AddScript<Circuit>().Set(new Vector3(-20 + 40 * i, 0, 25), 16f, 0.06f, 0f, i * 5, G);
        }

        // Missions peak at about 1,100 live particles (burning vehicles, an air strike, blood and
        // dust) and hold 300 or so: smoke columns, explosions a second apart, dust, sparks and blood.
        for (int i = 0; i < Smokes; i++)
        {
            var s = ctx.Add($"smoke{i}");
            // Dividing by the count less one puts the first column at -40 and the last at exactly
            // 40; z cycles through 25, 31, 37 and 43.
            float x = -40 + 80f * i / (Smokes - 1), z = 25 + 6 * (i % 4);
            s.LocalPosition = new Vector3(x, G(x, z) + 1, z);
            ParticleEmitter.Add(s, ParticlePreset.Smoke);
        }
        // Start times step by 0.083 s, so twelve one-second cycles spread almost evenly over each
        // second, the last beginning at 0.913 s, and the load stays level.
        for (int i = 0; i < Explosions; i++)
            Effect(ctx, $"explosion{i}", new Vector3(-30 + 60f * i / (Explosions - 1), 0, 18 + 5 * (i % 3)), ParticlePreset.Explosion, G, 1f, i * 0.083f);
        for (int i = 0; i < 6; i++)
        {
            Effect(ctx, $"dust{i}", new Vector3(-15 + 6 * i, 0, 5 + 3 * i), ParticlePreset.Dust, G, 1f, i * 0.17f);
            Effect(ctx, $"sparks{i}", new Vector3(-6 + 3 * i, 1.5f, 2 + i), ParticlePreset.Sparks, G, 1f, i * 0.13f);
            Effect(ctx, $"blood{i}", new Vector3(-9 + 4 * i, 1.2f, -3 + 2 * i), ParticlePreset.Blood, G, 1f, i * 0.11f);
        }

        Hud(ctx);
    }

    /// <summary>
    /// The Y of the position is a height above the ground, which is added here. No emitter is made
    /// yet: Repeater creates it in Start from Preset, so the values must be set before Start runs.
    /// </summary>
    private static void Effect(SceneContext ctx, string name, Vector3 at, ParticlePreset preset, Func<float, float, float> ground, float every, float first)
    {
        var o = ctx.Add(name);
        o.LocalPosition = at + new Vector3(0, ground(at.X, at.Z), 0);
        var r = o.AddScript<Repeater>();
        r.Preset = preset;
        r.Every = every;
        r.First = first;
    }

    // ---------------- HUD ----------------

    private static void Hud(SceneContext ctx)
    {
        var root = ctx.Add("hud");
        root.AddScript<Canvas>();
        UiImage Img(string name, Vector2 anchor, Vector2 pos, Vector2 size, Picture? pic, Colour colour)
        {
            var o = new SceneObject(name);
            o.SetParent(root, false);
            var im = o.AddScript<UiImage>();
            im.Picture = pic;
            im.Colour = colour;
            im.Rect.Place(anchor, pos, size);
            return im;
        }
        UiText Txt(string name, Vector2 anchor, Vector2 pos, Vector2 size, string s, float fontSize, TextAlign align)
        {
            var o = new SceneObject(name);
            o.SetParent(root, false);
            var t = o.AddScript<UiText>();
            t.Text = s; t.FontSize = fontSize; t.Alignment = align; t.Outline = true;
            t.Rect.Place(anchor, pos, size);
            return t;
        }
        // One picture serves four panels of very different shapes; each sets Sliced so that its
        // border is not stretched with it.
        var panel = Icons.Panel(256, 96, 18, new Colour(0.2f, 0.22f, 0.2f, 0.85f), new Colour(0.08f, 0.09f, 0.08f, 0.85f), new Colour(0.7f, 0.6f, 0.35f));
        Img("crosshair", new(0.5f, 0.5f), Vector2.Zero, new(64, 64), Icons.Get("crosshair"), Colour.White);
        var bg = Img("health_bg", new(0, 0), new(20, 20), new(320, 34), panel, Colour.White);
        bg.Sliced = true;
        var hp = Img("health", new(0, 0), new(28, 27), new(304, 20), null, new Colour(0.85f, 0.18f, 0.12f));
        hp.FillMethod = FillMethod.Horizontal;
        hp.FillAmount = 0.72f;
        // Pulse overwrites the 0.72 above at its first update.
        hp.Obj.AddScript<Pulse>().Image = hp;
        Img("health_icon", new(0, 0), new(350, 18), new(38, 38), Icons.Get("health"), Colour.White);
        // Counter looks for the UiText on its own object, so it has to be added to the label
        // itself.
        Txt("kills", new(1, 0), new(-20, 20), new(300, 40), "Kills 12 / 30", 30, TextAlign.UpperRight).Obj.AddScript<Counter>();
        Txt("coins", new(1, 0), new(-20, 62), new(300, 34), "1250", 26, TextAlign.UpperRight);
        Img("coin", new(1, 0), new(-250, 60), new(34, 34), Icons.Get("coin"), Colour.White);
        Txt("ammo", new(1, 1), new(-40, -290), new(200, 44), "5 / 25", 34, TextAlign.MiddleRight);
        string[] buttons = { "fire", "zoom", "rocket", "medic_kit", "air_strike", "armour" };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Remainder gives the column and whole division the row, three to a row: index 4 lands
            // at (-200, -200).
            var b = Img(buttons[i], new(1, 1), new(-80 - (i % 3) * 120, -80 - (i / 3) * 120), new(104, 104), Icons.Get(buttons[i]), Colour.White);
            b.Obj.AddScript<UiButton>();
        }
        var pie = Img("strike_timer", new(0, 1), new(90, -90), new(110, 110), null, new Colour(1f, 0.85f, 0.3f, 0.7f));
        pie.FillMethod = FillMethod.Radial360;
        pie.Obj.AddScript<Pulse>().Image = pie;
        Img("pause", new(0.5f, 0), new(0, 44), new(64, 64), Icons.Get("pause"), Colour.White).Obj.AddScript<UiButton>();
        var tip = Txt("tip", new(0.5f, 1), new(0, -60), new(620, 80),
            "Aim with the mouse, hold the fire button to shoot, and use the zoom slider to steady the scope on distant targets.", 22, TextAlign.MiddleCenter);
        tip.Wrap = true;
        var sliderBg = Img("zoom_slider", new(0, 0.5f), new(60, 0), new(28, 300), panel, Colour.White);
        sliderBg.Sliced = true;
        var fill = Img("zoom_fill", new(0, 0.5f), new(60, 60), new(16, 180), null, new Colour(0.9f, 0.8f, 0.4f));
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = FillOrigin.Bottom;
        fill.FillAmount = 0.6f;

        // The rest of a mission's HUD: counter panels with icons, item badges and labels, the zoom level.
        var kp = Img("kills_panel", new(0.5f, 0), new(0, 58), new(170, 60), panel, Colour.White);
        kp.Sliced = true;
        Img("skull", new(0.5f, 0), new(-50, 58), new(40, 40), Icons.Get("skull"), Colour.White);
        Txt("kills_count", new(0.5f, 0), new(30, 58), new(80, 40), "17", 30, TextAlign.MiddleRight);
        var rp = Img("rockets_panel", new(1, 0), new(-90, 120), new(170, 60), panel, Colour.White);
        rp.Sliced = true;
        Img("rocket_icon", new(1, 0), new(-140, 120), new(40, 40), Icons.Get("rocket"), Colour.White);
        Txt("rockets", new(1, 0), new(-40, 120), new(60, 40), "4", 30, TextAlign.MiddleRight);
        Img("bullet", new(1, 1), new(-120, -290), new(40, 70), Icons.Get("bullet"), Colour.White);
        Txt("zoom_level", new(1, 0.5f), new(-80, -170), new(60, 40), "10", 28, TextAlign.MiddleCenter);
        string[] items = { "air_strike", "medic_kit" };
        for (int i = 0; i < items.Length; i++)
        {
            Img($"{items[i]}_badge", new(0, 1), new(130 + 140 * i, -140), new(38, 38), Icons.Get("coin"), Colour.White);
            Txt($"{items[i]}_count", new(0, 1), new(130 + 140 * i, -140), new(38, 38), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 24, TextAlign.MiddleCenter);
            Txt($"{items[i]}_label", new(0, 1), new(86 + 140 * i, -20), new(140, 30), items[i].Replace('_', ' ').ToUpperInvariant(), 18, TextAlign.MiddleCenter);
        }
    }

    // ---------------- movers and poses ----------------

    /// <summary>Goes round a circle on the ground (or at a height above it), facing along it.</summary>
    private sealed class Circuit : Script
    {
        private Vector3 _centre;
        private float _radius, _speed, _height, _phase;
        /// <summary>
        /// Flat ground by default, so an update before Set has something to call.
        /// </summary>
        private Func<float, float, float> _ground = static (_, _) => 0f;

        /// <summary>
        /// The centre's Y is ignored: height is counted from the ground under the object, not from
        /// the centre.
        /// </summary>
        public void Set(Vector3 centre, float radius, float turnsPerSecond, float height, float phase, Func<float, float, float> ground)
        {
            _centre = centre; _radius = radius; _speed = turnsPerSecond; _height = height; _phase = phase; _ground = ground;
        }

        protected override void Update()
        {
            // The angle comes from absolute game time, not from summed steps, so frame rate cannot
            // make it drift. The second helicopter (speed 0.04, phase 3) at 10 s is at 0.4 + 0.519
            // = 0.919 of a turn, about x 55.6, z 42.9.
            float a = (Engine.Time.GameTime * _speed + _phase * 0.173f) * MathF.Tau;
            float x = _centre.X + MathF.Cos(a) * _radius, z = _centre.Z + MathF.Sin(a) * _radius;
            Obj.LocalPosition = new Vector3(x, _ground(x, z) + _height, z);
            // Tangent of the circle (counter-clockwise seen from above).
            Obj.LocalRotation = Euler.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)));
        }
    }

    /// <summary>Replays a preset at a fixed period from a first time.</summary>
    private sealed class Repeater : Script
    {
        private ParticleEmitter? _e;
        private float _next;
        public ParticlePreset Preset { get; set; }
        public float Every { get; set; } = 2f;
        public float First { get; set; }

        /// <summary>
        /// Preset and First are read once, here; changing them later has no effect, whereas Every
        /// is read at each replay.
        /// </summary>
        protected override void Start() { _e = ParticleEmitter.Add(Obj, Preset); _next = First; }

        protected override void Update()
        {
            if (_e == null || Engine.Time.GameTime < _next) return;
            // Adding to the due time, not to the current time, keeps the rhythm when frames run
            // late. After a long frame, missed plays are made up one per update.
            _next += Every;
            _e.Play();
        }
    }

    /// <summary>Keeps a HUD fill moving so the UI is not static.</summary>
    private sealed class Pulse : Script
    {
        public UiImage? Image { get; set; }
        protected override void Update()
        {
            // Swings between 0 and 1 from a start of 0.5, one cycle in about 9 seconds.
            if (Image != null) Image.FillAmount = 0.5f + 0.5f * MathF.Sin(Engine.Time.GameTime * 0.7f);
        }
    }

    /// <summary>Changes its text now and then, as the HUD's counters do.</summary>
    private sealed class Counter : Script
    {
        private int _n;
        protected override void Update()
        {
            // Counts frames, not seconds, so the text changes at the same frames in every run:
            // twice a second at 60 frames a second.
            if (Engine.Time.FrameCount % 30 != 0) return;
            // Runs from 0 to 30 and then back to 0; the first change shows 1.
            _n = (_n + 1) % 31;
            var t = Obj.GetScript<UiText>();
            if (t != null) t.Text = $"Kills {_n} / 30";
        }
    }
}
