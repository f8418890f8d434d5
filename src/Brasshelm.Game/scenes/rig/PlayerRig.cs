using System.Numerics;
using Brasshelm.Game.Audio;
using Brasshelm.Game.Enemies;
using Brasshelm.Game.Looks;
using Brasshelm.Game.Player;
using Brasshelm.Game.Player.Rig;
using Brasshelm.Game.Player.Weapons;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;


namespace Brasshelm.Game.Scenes.Rig;

/// <summary>
/// Builds the player of the mission scene: the object tagged "Player" with its aim, view, rifle
/// holder, fire entry points and damage scripts and its trigger volume; under it the main camera
/// and the weapon-view camera holding the three rifles; the floor of the post; the scene's
/// golden-bullet services; and the player's own HUD layer (scope overlay and zoom slider,
/// crosshair, threat arrow, bullet icons, head-shot marker, hurt overlay).
/// </summary>
public sealed class PlayerRig
{
    /// <summary>The player's own things (rifles, shells, post floor): drawn by the weapon view only, passed by the rifle's ray.</summary>
    public const int WeaponLayer = Gun.IgnoredLayer;
    /// <summary>The most bullets a clip holds (the highest clip-size level of any rifle).</summary>
    public const int MaxClip = Content.StoreContent.MaxLevel;
    /// <summary>Height of the eyes above the floor of the post, once the camera has settled.</summary>
    public const float EyeHeight = 1.6f;
    /// <summary>The camera's settled bob lifts it by this much above where it starts.</summary>
    public const float CameraBob = 0.3f;
    public const float FieldOfView = 60f;
    public const int CanvasOrder = 5;
    public const float TriggerRadius = 1.1f;
    public static readonly Vector3 TriggerCentre = new(0, 1.0f, 0);

    public required SceneObject Player { get; init; }
    public required SceneObject Canvas { get; init; }
    public required SceneObject Floor { get; init; }
    public required SceneObject Services { get; init; }
    public required Camera MainCamera { get; init; }
    public required Camera WeaponCamera { get; init; }
    public required GunHanddle Holder { get; init; }
    public required FPSInputController Controls { get; init; }
    public required MouseLook Look { get; init; }
    public required FPSController View { get; init; }
    public required player_damage_controller Damage { get; init; }
    /// <summary>By weapon number: entry 0 is the placeholder.</summary>
    public required IReadOnlyList<Gun> Rifles { get; init; }
    public required SceneObject ZoomPanel { get; init; }
    public required SceneObject NonZoomPanel { get; init; }
    public required UiSlider ZoomSlider { get; init; }
    public required UiText ZoomValue { get; init; }
    public required UiImage Crosshair { get; init; }
    public required clip_size_manager ClipPanel { get; init; }
    public required SceneObject HeadShot { get; init; }
    public required UiImage DamageOverlay { get; init; }

    /// <summary>The roots to add to the scene.</summary>
    public IEnumerable<SceneObject> Roots => new[] { Player, Floor, Services, Canvas };

    public void AddTo(SceneContext scene)
    {
        foreach (var r in Roots) scene.Add(r);
    }

    public void AddTo(Engine engine)
    {
        foreach (var r in Roots) engine.Add(r);
    }

    /// <param name="ingame_music">the music player, when the scene has one</param>
    public static PlayerRig Build(TemplateLibrary templates, SceneObject? ingame_music = null)
    {
        var player = new SceneObject("player") { Tag = Tags.Player };
        var fpsMain = player.AddChild("fps_main", new Vector3(0, EyeHeight - CameraBob, 0));
        var camObj = fpsMain.AddChild("main_camera", Vector3.Zero);
        camObj.Tag = Tags.MainCamera;
        var mainCam = camObj.AddScript(new Camera { FieldOfView = FieldOfView, Near = 0.3f, Far = 1500f, CullingMask = ~(1u << WeaponLayer) });
        var gunObj = camObj.AddChild("weapon_camera", Vector3.Zero);
        // The looks place the rifles for a view of 60 degrees.
        var gunCam = gunObj.AddScript(new Camera { FieldOfView = 60f, Near = 0.03f, Far = 20f, Depth = 1f, Clear = CameraClear.DepthOnly, CullingMask = 1u << WeaponLayer });

        // ---- the HUD layer ----
        var canvas = Ui.Canvas("player_hud", CanvasOrder);

        // The scope's overlay and the crosshair hold their own states under one parent, which a panel
        // that stops play hides: play comes back with each as it was.
        var sights = Ui.Group(canvas, "sights").Obj;
        canvas.AddScript(new sights_under_panels { sights = sights });
        var scope = Ui.Group(sights, "scope").Obj;
        scope.Tag = Tags.ZoomPanel;
        float side = (Camera.ReferenceWidth - PlayerPictures.ScopeSide) / 2f + 1f;
        var black = new Colour(0.01f, 0.01f, 0.012f);
        Ui.Image(scope, "scope_left", UiAnchor.Left, Vector2.Zero, new Vector2(side, Camera.ReferenceHeight), null, black);
        Ui.Image(scope, "scope_right", UiAnchor.Right, Vector2.Zero, new Vector2(side, Camera.ReferenceHeight), null, black);
        Ui.Image(scope, "scope_glass", UiAnchor.Centre, Vector2.Zero, new Vector2(PlayerPictures.ScopeSide), PlayerPictures.Scope);
        var reticle = Ui.Image(scope, "scope_centre", UiAnchor.Centre, Vector2.Zero, new Vector2(PlayerPictures.ReticleSide), PlayerPictures.Reticle, black);
        // On the right edge, between the counters at the top and the weapon buttons at the bottom.
        var slider = Ui.Slider(scope, "zoom_slider", UiAnchor.Right, new Vector2(-52, -70), new Vector2(46, 260), 0f, 1f, 0.5f, SliderDirection.BottomToTop);
        slider.WheelTarget = true;
        // Above the slider's top by more than the knob's radius, so the knob at full zoom leaves it readable.
        var zoomValue = Ui.Text(scope, "zoom_value", "0", UiAnchor.Right, new Vector2(-52, -252), new Vector2(80, 40), 30f, TextAlign.MiddleCenter, Colour.Hex(0xF2C14E));
        zoomValue.Bold = true;
        zoomValue.Outline = true;
        scope.SetActive(false);

        var nonZoom = Ui.Group(sights, "non_zoom").Obj;
        canvas.AddScript(new hidden_for_kill_camera { targets = { nonZoom } });
        var crosshair = Ui.Image(nonZoom, "crosshair", UiAnchor.Centre, Vector2.Zero, new Vector2(PlayerPictures.CrosshairSide), PlayerPictures.Crosshair);
        var crossClips = crosshair.Obj.AddScript(new ClipAnimation { PlayAutomatically = false });
        crossClips.AddClip(crosshair_pulse.Clip, crosshair_pulse.Seconds);
        crosshair.Obj.AddScript(new crosshair_pulse { clips = crossClips });
        reticle.Obj.AddScript(new scope_reticle_tint { source = crosshair });
        // Off the scope's view, as the crosshair is: the scope stays clear for the shot.
        var threat = Ui.Image(nonZoom, "threat_arrow", UiAnchor.Centre, Vector2.Zero, new Vector2(PlayerPictures.ThreatArrowSide), PlayerPictures.ThreatArrow);
        threat.Obj.SetActive(false);
        nonZoom.AddScript(new threat_arrow { arrow = threat });

        // The rifle's magazine: a slot for each round it holds (up to the largest clip a rifle can be
        // upgraded to), lit while the round is in it; shown in play only.
        var bulletsRect = Ui.Rect(canvas, "bullets", UiAnchor.Bottom, new Vector2(0, -36), new Vector2(36 + MaxClip * 52, 56));
        var clipPanel = bulletsRect.Obj.AddScript(new clip_size_manager());
        var display = bulletsRect.Obj.AddChild("bullets_display", Vector3.Zero);
        display.AddScript(new UiRect()).Stretch();
        clipPanel.display = display;
        var back = UiPanel.Create(display, "bullets_back", UiAnchor.Centre, Vector2.Zero, new Vector2(36 + MaxClip * 52, 56),
            Colour.Hex(0x1B242E).WithAlpha(0.8f), Colour.Hex(0x111820).WithAlpha(0.8f), Colour.Hex(0x3C4A58), 14f);
        back.RaycastTarget = false;
        clipPanel.bullets.Add(null);
        clipPanel.slots.Add(null);
        for (int i = 1; i <= MaxClip; i++)
        {
            var at = new Vector2(18 + (i - 1) * 52, 0);
            var slot = Ui.Icon(display, $"bullet_slot_{i}", "bullet", UiAnchor.Left, at, 48);
            slot.Colour = new Colour(0.35f, 0.35f, 0.35f, 0.45f);
            clipPanel.slots.Add(slot.Obj);
            clipPanel.bullets.Add(Ui.Icon(display, $"bullet_{i}", "bullet", UiAnchor.Left, at, 48).Obj);
        }
        var fired = Ui.Icon(display, "fired_bullet", "bullet", UiAnchor.Left, new Vector2(18, 0), 48);
        fired.Obj.AddScript(new fired_bullet_effect());
        fired.Obj.SetActive(false);
        clipPanel.fired_bullet_anim = fired.Obj;

        var headShot = Ui.Rect(canvas, "head_shot", UiAnchor.Top, new Vector2(0, 120), new Vector2(380, 72)).Obj;
        Ui.Icon(headShot, "head_shot_icon", "skull", UiAnchor.Left, new Vector2(8, 0), 60);
        var headText = Ui.Text(headShot, "head_shot_text", "HEAD SHOT", UiAnchor.Right, new Vector2(-6, 0), new Vector2(300, 64), 46f, TextAlign.MiddleCenter, Colour.Hex(0xF2C14E));
        headText.Bold = true;
        headText.Term = "Hud/HeadShot";
        headText.Outline = true;
        headText.Shadow = true;
        headShot.AddScript(new hide_after());
        headShot.SetActive(false);

        var hurt = Ui.Image(canvas, "damage_overlay", UiAnchor.Centre, Vector2.Zero, Vector2.One, PlayerPictures.Vignette, new Colour(0.85f, 0.05f, 0.04f, 1f));
        hurt.Rect.Stretch();

        // ---- the rifles ----
        var shell = templates.Get(PlayerTemplates.Shell);
        var golden = templates.Get(PlayerTemplates.GoldenBullet);
        var rifles = new List<Gun>();
        var placeholder = gunObj.AddChild("rifle_0", Vector3.Zero, WeaponLayer);
        rifles.Add(placeholder.AddScript(new Gun()));
        for (int n = 1; n <= WeaponLooks.RifleCount; n++)
        {
            var r = gunObj.AddChild($"rifle_{n}", Vector3.Zero, WeaponLayer);
            var clips = r.AddScript(new ClipAnimation());
            clips.AddClip("Idle", 1f, WrapMode.Loop);
            clips.AddClip("Shoot", RiflePoser.ShootSeconds);
            clips.AddClip("Reload", RiflePoser.ReloadSeconds, WrapMode.ClampForever);
            clips.AddClip("Bolt", RiflePoser.BoltSeconds, WrapMode.ClampForever);
            clips.DefaultClip = "Idle";
            r.AddScript(new ModelView
            {
                Model = WeaponLooks.Rifle(n),
                Fogged = false,
                Pose = new RiflePoser(new ClipPoseState(clips)) { KickScale = n == 3 ? 1.5f : 1f },
            });
            Audio.AudioPause1.AddTo(r);
            var spawn = r.AddChild("shell_spawn", WeaponLooks.ViewGrip + Vector3.Transform(new Vector3(0.03f, 0.075f, 0.02f), WeaponLooks.ViewTurn), WeaponLayer);
            var muzzle = r.AddChild("golden_bullet_pos", WeaponLooks.ViewGrip + Vector3.Transform(new Vector3(0, 0.07f, n == 3 ? 1.2f : 0.9f), WeaponLooks.ViewTurn), WeaponLayer);
            var gun = r.AddScript(new Gun
            {
                zoom_slider = slider,
                slider_value = zoomValue,
                zoom_panel = scope,
                non_zoom_panel = nonZoom,
                crosshair = crosshair,
                crosshair_anim = crossClips,
                head_shot_obj = headShot,
                golden_bullet_pos = muzzle,
                golden_bullet_obj = golden,
                clip_size_panel = bulletsRect.Obj,
                ingame_music = ingame_music,
                Shell = shell,
                ShellSpawn = spawn,
                SoundGunFire = PlayerSounds.Get(n == 2 ? "rifle_shot_silenced" : "rifle_shot"),
                SoundBoltStart = PlayerSounds.Get("bolt"),
                SoundReloadStart = PlayerSounds.Get("reload"),
                SoundReloadEnd = PlayerSounds.Get("click"),
                KickPower = n == 3 ? 12f : 10f,
            });
            gun.ZoomFOVLists.Add(1f);
            rifles.Add(gun);
        }

        // ---- the player's scripts ----
        player.AddScript(new character_motor());
        var view = player.AddScript(new FPSController { FPSCamera = mainCam, FPSmain = fpsMain, GunView = gunCam });
        var look = player.AddScript(new MouseLook { slider_obj = slider.Obj, slider_tex = slider.Rect });
        var holder = player.AddScript(new GunHanddle { FPScamera = mainCam, Guns = rifles });
        var controls = player.AddScript(new FPSInputController());
        var damage = player.AddScript(new player_damage_controller
        {
            damage_shower_texture = hurt,
            ragdol_player = templates.Get(PlayerTemplates.Ragdoll),
        });
        player.AddScript(new player_keys());
        var (breathMeter, breathFill) = steady_aim.AddMeter(scope);
        player.AddScript(new steady_aim { view = view, look = look, meter = breathMeter, meter_fill = breathFill });
        player.AddScript(new mouse_controls());
        // Enemy shots that pass through this volume hurt the player.
        player.AddScript(new SphereCollider { IsTrigger = true, Radius = TriggerRadius, Center = TriggerCentre });

        var floor = new SceneObject("player_post_floor") { Layer = WeaponLayer };
        floor.AddScript(new BoxCollider { Size = new Vector3(2.6f, 0.1f, 2.6f), Center = new Vector3(0, -0.05f, 0), Friction = 0.8f });
        floor.AddScript(new post_floor());

        var services = new SceneObject("bullet_manager");
        services.AddScript(new bullet_manager());
        services.AddScript(new golden_bullet_setter());

        return new PlayerRig
        {
            Player = player, Canvas = canvas, Floor = floor, Services = services,
            MainCamera = mainCam, WeaponCamera = gunCam, Holder = holder, Controls = controls, Look = look, View = view, Damage = damage,
            Rifles = rifles, ZoomPanel = scope, NonZoomPanel = nonZoom, ZoomSlider = slider, ZoomValue = zoomValue, Crosshair = crosshair,
            ClipPanel = clipPanel, HeadShot = headShot, DamageOverlay = hurt,
        };
    }

    /// <summary>
    /// Ties the mission HUD to the player: the fire button fires while held, the zoom button toggles
    /// the scope, and the close-range death shows the scratches (painted into the HUD's scratch panel)
    /// and hides the play panel.
    /// </summary>
    public void BindHud(UiButton fire, UiButton zoom, SceneObject? ingamePanel, SceneObject? scratchPanel)
    {
        fire.Obj.AddScript(new continous_clicked());
        zoom.OnClick.AddMessage(Player, "zoom_pressed");
        Damage.ingame_panel = ingamePanel;
        Damage.scraths = scratchPanel;
        if (scratchPanel != null)
            Ui.Image(scratchPanel, "scratches", UiAnchor.Centre, Vector2.Zero, Vector2.One, PlayerPictures.Scratches).Rect.Stretch();
    }

}
