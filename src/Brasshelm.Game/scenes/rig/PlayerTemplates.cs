using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Weapons;


namespace Brasshelm.Game.Scenes.Rig;

/// <summary>
/// The player's templates with their looks: the spent shell and the puff of its knock, the golden
/// bullet with its camera, camera pieces, barrel smoke and muzzle flash, and the falling body of
/// the close-range death.
/// </summary>
public static class PlayerTemplates
{
    public const string Shell = "player_shell";
    public const string ShellHit = "player_shell_hit";
    public const string GoldenBullet = "golden_bullet";
    public const string Ragdoll = "ragdol_player";

    /// <summary>Depth of the golden bullet's camera: above the world and weapon views, so it takes over the screen.</summary>
    public const float GoldenCameraDepth = 5f;
    /// <summary>Where the golden bullet's two extra views ride, in the bullet's frame: beside and a little behind, and wide from below behind.</summary>
    public static readonly Vector3 SidePiece = new(1.2f, 0.15f, -0.8f), WidePiece = new(0.5f, -0.4f, -1.5f);

    /// <summary>Registers every player template by name (again if asked: the builders are the same).</summary>
    public static void Register(TemplateLibrary library)
    {
        var hit = library.Register(ShellHit, BuildShellHit);
        library.Register(Shell, () => BuildShell(hit));
        library.Register(GoldenBullet, BuildGoldenBullet);
        library.Register(Ragdoll, BuildRagdoll);
    }

    /// <summary>A casing on the weapon layer (drawn by the weapon view, passed by the rifle's ray) that falls and settles.</summary>
    public static SceneObject BuildShell(Template? hit)
    {
        var root = new SceneObject(Shell) { Layer = PlayerRig.WeaponLayer };
        root.LocalScale = new Vector3(1.4f);
        root.AddScript(new ModelView { Model = WeaponLooks.Casing(), Fogged = false });
        // Light enough that the bolt's push of 2 throws it out at about a metre a second.
        root.AddScript(new RigidBody { Mass = 0.04f, AngularDrag = 0.6f, Drag = 0.1f });
        root.AddScript(new BoxCollider { Size = new Vector3(0.014f, 0.065f, 0.014f), Center = new Vector3(0, 0.032f, 0), Bounciness = 0.35f, Friction = 0.5f });
        root.AddScript(new AudioSource { Volume = 0.6f });
        root.AddScript(new AudioPause1());
        var drop = root.AddScript(new ShellDrop { ParticleHit = hit });
        drop.Sounds.Add(PlayerSounds.Get("shell_drop"));
        return root;
    }

    public static SceneObject BuildShellHit()
    {
        var root = new SceneObject(ShellHit) { Layer = PlayerRig.WeaponLayer };
        var dust = root.AddScript(new ParticleEmitter());
        dust.Apply(ParticlePreset.Dust);
        dust.Burst = 5;
        dust.StartSize = 0.03f;
        dust.EndSize = 0.09f;
        dust.SpeedMin = 0.1f;
        dust.SpeedMax = 0.35f;
        dust.LifetimeMax = 0.6f;
        return root;
    }

    private static readonly Lazy<Model> GlowModel = new(() =>
    {
        var k = new ModelKit("golden_bullet_glow");
        k.Glow(Shape.Sphere, -1, new Vector3(0, 0, 0.005f), new Vector3(0.05f, 0.05f, 0.2f), Colour.Hex(0xFFD860));
        return k.Build();
    });

    private static readonly Lazy<Model> FlashModel = new(() =>
    {
        var k = new ModelKit("golden_muzzle_flash");
        k.Glow(Shape.Sphere, -1, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.3f), Colour.Hex(0xFFE7A0));
        k.Glow(Shape.Cone, -1, new Vector3(0, 0, 0.2f), new Vector3(0.1f, 0.3f, 0.1f), Colour.Hex(0xFFB040), ModelKit.AlongZ);
        return k.Build();
    });

    /// <summary>
    /// The golden bullet: the bullet and its glow, the camera that rides along ("cam_anim2") and flies
    /// back, two further camera pieces, the barrel smoke and muzzle flash it leaves at the rifle, and
    /// an audio player that outlives it.
    /// </summary>
    public static SceneObject BuildGoldenBullet()
    {
        var root = new SceneObject(GoldenBullet);
        root.AddScript(new ModelView { Model = WeaponLooks.GoldenBullet() });
        var glow = root.AddChild("glow", Vector3.Zero).AddScript(new ModelView { Model = GlowModel.Value, Tint = Colour.White.WithAlpha(0f) });

        var cam = root.AddChild("cam_object", new Vector3(0.3f, 0.05f, 0.06f));
        cam.AddScript(new Camera { FieldOfView = 50f, Near = 0.02f, Far = 1500f, Depth = GoldenCameraDepth, CullingMask = ~(1u << PlayerRig.WeaponLayer) });
        var clips = cam.AddScript(new ClipAnimation { PlayAutomatically = false });
        clips.AddClip(golden_effect_controller.CameraClip, Content.KillCamera.Load().CamAnim2Length, WrapMode.ClampForever);
        var path = cam.AddScript(new golden_camera_path { clips = clips });
        cam.AddScript(new goBack_to_player());

        // Further views (beside the bullet, and wide from below behind it), each aimed between the
        // bullet and the target; they come on 0.3 s and 0.6 s of game time into the flight.
        var front = root.AddChild("cam_piece_0", SidePiece);
        front.AddScript(new Camera { FieldOfView = 55f, Near = 0.02f, Far = 1500f, Depth = GoldenCameraDepth + 1f, CullingMask = ~(1u << PlayerRig.WeaponLayer) });
        var wide = root.AddChild("cam_piece_1", WidePiece);
        wide.AddScript(new Camera { FieldOfView = 60f, Near = 0.02f, Far = 1500f, Depth = GoldenCameraDepth + 2f, CullingMask = ~(1u << PlayerRig.WeaponLayer) });

        var barrel = root.AddChild("barrel_smoke", Vector3.Zero);
        var smoke = barrel.AddScript(new ParticleEmitter());
        smoke.Apply(ParticlePreset.Smoke);
        smoke.Looping = false;
        smoke.Rate = 0f;
        smoke.Burst = 6;
        smoke.StartSize = 0.08f;
        smoke.EndSize = 0.5f;
        smoke.SpeedMin = 0.2f;
        smoke.SpeedMax = 0.6f;
        smoke.LifetimeMin = 0.4f;
        smoke.LifetimeMax = 0.5f;

        var muzzle = root.AddChild("muzzle_flash", Vector3.Zero);
        muzzle.AddScript(new ModelView { Model = FlashModel.Value });
        muzzle.AddScript(new ParticleEmitter()).Apply(ParticlePreset.MuzzleFlash);
        muzzle.SetActive(false);

        var audio = AudioPause1.AddTo(root.AddChild("audio_player", Vector3.Zero));

        var effect = root.AddScript(new golden_effect_controller { cam_object = cam });
        effect.cam_object01.Add(front);
        effect.cam_object01.Add(wide);
        path.effect = effect;
        front.AddScript(new golden_view_aim { effect = effect, offset = SidePiece });
        wide.AddScript(new golden_view_aim { effect = effect, offset = WidePiece });
        root.AddScript(new golden_bullet_sounds
        {
            bullet_fire_sound = PlayerSounds.Get("rifle_shot"),
            bullet_moving_sound = PlayerSounds.Get("slow_motion_whoosh"),
            bullet_hit_sound = PlayerSounds.Get("golden_impact"),
            audio_player = audio,
        });
        root.AddScript(new golden_bullet_starter { barrel_obj = barrel, muzzle = muzzle });
        root.AddScript(new fade_in_out { render_to_fade = glow });
        return root;
    }

    private static readonly Lazy<Model> BodyModel = new(() =>
    {
        var k = new ModelKit("player_body");
        Colour olive = Colour.Hex(0x4E5636), dark = Colour.Hex(0x33382A), skin = Colour.Hex(0xB98A66), boot = Colour.Hex(0x2A2520);
        k.Box(-1, new Vector3(-0.1f, 0.45f, 0), new Vector3(0.15f, 0.9f, 0.18f), dark);
        k.Box(-1, new Vector3(0.1f, 0.45f, 0), new Vector3(0.15f, 0.9f, 0.18f), dark);
        k.Box(-1, new Vector3(-0.1f, 0.05f, 0.05f), new Vector3(0.15f, 0.1f, 0.28f), boot);
        k.Box(-1, new Vector3(0.1f, 0.05f, 0.05f), new Vector3(0.15f, 0.1f, 0.28f), boot);
        k.Box(-1, new Vector3(0, 1.2f, 0), new Vector3(0.44f, 0.62f, 0.24f), olive);
        k.Box(-1, new Vector3(-0.28f, 1.15f, 0.05f), new Vector3(0.12f, 0.58f, 0.13f), olive, ModelKit.Rot(-20, 0, 8));
        k.Box(-1, new Vector3(0.28f, 1.15f, 0.05f), new Vector3(0.12f, 0.58f, 0.13f), olive, ModelKit.Rot(-20, 0, -8));
        k.Sphere(-1, new Vector3(0, 1.65f, 0), new Vector3(0.22f, 0.25f, 0.23f), skin);
        k.Sphere(-1, new Vector3(0, 1.73f, -0.01f), new Vector3(0.26f, 0.15f, 0.27f), olive);
        return k.Build();
    });

    /// <summary>The player's falling body: it tips over backwards and lies still.</summary>
    public static SceneObject BuildRagdoll()
    {
        var root = new SceneObject(Ragdoll);
        root.AddScript(new ModelView { Model = BodyModel.Value });
        root.AddScript(new RigidBody { Mass = 70f, AngularDrag = 0.8f });
        root.AddScript(new BoxCollider { Size = new Vector3(0.5f, 1.8f, 0.3f), Center = new Vector3(0, 0.9f, 0) });
        root.AddScript(new ragdoll_fall());
        return root;
    }
}
