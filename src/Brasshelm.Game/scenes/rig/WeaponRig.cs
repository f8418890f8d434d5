using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Game.Scenes.Kit;
using Brasshelm.Game.Scenes.Templates;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Rig;

/// <summary>
/// Puts the rocket launcher into the mission: the weapon controller (tagged "weapon_controller")
/// with the rifles as weapon 0 and the launcher as weapon 1, the launcher's model in the weapon view
/// with its raise motion, the launcher itself on the main camera, and the HUD's weapon button.
/// </summary>
public static class WeaponRig
{
    /// <summary>Where rockets leave, from the eye: a little right of and below the line of sight, well clear of the player's own volume.</summary>
    public static readonly Vector3 LaunchPoint = new(0.12f, -0.1f, 1.3f);

    // Values of the rocket launcher, set on it where Install builds it.
    public const float LauncherFireRate = 0.5f;
    public const int LauncherMagazine = 1;
    public const float LauncherReload = 1.2f;
    public const float LauncherSpread = 0.3f;
    public const float MuzzleSeconds = 0.35f;
    /// <summary>The launcher locks on a vehicle kept within its cone, so a rocket reaches one just past the edge of the view's turn.</summary>
    public const float LauncherLockSeconds = 1f;
    public const float LauncherLockRange = 260f;

    public static readonly Vector3 ViewOffset = new(0.07f, -0.07f, 0.2f);

    /// <summary>The launcher's raise: it comes up from low right, like the rifles'.</summary>
    public const float RaiseSeconds = RiflePoser.RaiseSeconds;

    internal static WeaponController Install(SceneContext scene, PlayerRig rig, MissionHud hud)
    {
        var engine = scene.Engine;
        WeaponTemplates.ConfigurePhysics(engine);
        var view = rig.WeaponCamera.Obj;

        // Weapon 0: the rifles, grouped so that one switch hides whichever the holder has chosen.
        var rifles = new SceneObject("rifles") { Layer = PlayerRig.WeaponLayer };
        rifles.SetParent(view, false);
        foreach (var gun in rig.Rifles) gun.Obj.SetParent(rifles, false);

        // Weapon 1: the launcher's model in the weapon view, and the launcher on the main camera.
        var model = BuildLauncherView(view);
        // Its own root, added after the spawner has fixed the rocket allowance it takes when created; then it mounts on the camera.
        var launcherObj = scene.Add(new SceneObject("rocket_launcher"));
        var launcher = launcherObj.AddScript(new WeaponLauncher
        {
            is_rocket_launcher = true,
            Owner = rig.Player,
            Missile = engine.Templates.Get(WeaponTemplates.Rocket),
            Muzzle = engine.Templates.Get(WeaponTemplates.LauncherMuzzle),
            MuzzleLifeTime = MuzzleSeconds,
            player_bullet = engine.Templates.Get(WeaponTemplates.Tracer),
            FireRate = LauncherFireRate,
            Ammo = LauncherMagazine,
            AmmoMax = LauncherMagazine,
            ReloadTime = LauncherReload,
            Spread = LauncherSpread,
            Seeker = true,
            TargetTag = new List<string> { Tags.Enemy },
            TimeToLock = LauncherLockSeconds,
            DistanceLock = LauncherLockRange,
            SoundReloading = PlayerSounds.Get("reload"),
            SoundReloaded = PlayerSounds.Get("click"),
        });
        launcher.SoundGun.Add(PlayerSounds.Get("rocket_launch"));
        launcherObj.AddScript(new mount_on_camera { camera = rig.MainCamera, at = LaunchPoint });
        model.GetScript<launcher_view>()!.launcher = launcher;

        // The HUD's weapon button, above the fire button: it shows the weapon in hand and switches like G.
        var button = HudKit.RoundButton(hud.IngamePanel, "change_weapon_btn", "bullet", UiAnchor.BottomRight, new Vector2(-70, -222), 96, HudKit.Slate);
        var icon = button.Obj.FindChild("change_weapon_btn_icon")?.GetScript<UiImage>();

        var controllerObj = scene.Add("weapon_controller", Tags.WeaponController);
        var controller = controllerObj.AddScript(new WeaponController { change_weapon = icon });
        controller.weapon_models.Add(rifles);
        controller.weapon_models.Add(model);
        controller.WeaponLists.Add(null);
        controller.WeaponLists.Add(launcherObj);
        controller.change_btn_texs.Add(Icons.Get("bullet", Ui.IconPixels(96 * 0.62f)));
        controller.change_btn_texs.Add(Icons.Get("rocket", Ui.IconPixels(96 * 0.62f)));
        // The humvees' walkable area is made behind the start panel rather than when the first humvee comes.
        controllerObj.AddScript(new Enemies.Vehicles.vehicle_area_warmup());
        controllerObj.AddScript(new rifle_in_hand { rifles = rifles, rig_crosshair = rig.Crosshair.Obj, weapon_view = rig.WeaponCamera, holder = rig.Holder });
        button.OnClick.AddMessage(controllerObj, "switch_weapon");
        return controller;
    }

    /// <summary>The launcher as the player holds it, on the weapon layer, raised by its "start_anim" clip whenever it is shown.</summary>
    public static SceneObject BuildLauncherView(SceneObject parent)
    {
        var o = new SceneObject("launcher_view") { Layer = PlayerRig.WeaponLayer };
        o.SetParent(parent, false);
        // A little farther off and lower than the rifles, so the big tube leaves the right of the field in view.
        o.LocalPosition = ViewOffset;
        var clips = o.AddScript(new ClipAnimation());
        clips.AddClip("Idle", 1f, WrapMode.Loop);
        clips.AddClip(play_animation.RaiseClip, RaiseSeconds);
        clips.AddClip("Shoot", RiflePoser.ShootSeconds);
        clips.DefaultClip = "Idle";
        o.AddScript(new ModelView
        {
            Model = WeaponLooks.RocketLauncher(),
            Fogged = false,
            Pose = new RiflePoser(new ClipPoseState(clips)) { KickScale = 2.2f },
        });
        o.AddScript(new play_animation { anim = clips });
        o.AddScript(new launcher_view { clips = clips });
        return o;
    }
}
