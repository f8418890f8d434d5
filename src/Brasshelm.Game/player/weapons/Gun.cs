using System.Globalization;
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// One scoped rifle: when a shot may leave, what it hits (damage, barrels, wasted bullets and their
/// penalty, the alarm, the golden bullet), the cycle after each shot (cool-down, bolt, reload), the
/// bullet count on the HUD, the scope and its field of view, the crosshair colour, and the lag of
/// the model behind the view.
/// </summary>
public class Gun : Script
{
    /// <summary>The scope is up (shared by every rifle).</summary>
    public static bool Zooming { get => MissionState.Current.Zooming; set => MissionState.Current.Zooming = value; }
    /// <summary>The enemy has been alerted by a hit.</summary>
    public static bool flag_alarmed { get => MissionState.Current.flag_alarmed; set => MissionState.Current.flag_alarmed = value; }

    /// <summary>Physics layer the rifle's ray passes through (the player's own things, enemy shots).</summary>
    public const int IgnoredLayer = 8;
    public const float RayLength = 1500f;
    /// <summary>A body shot at damage level 1; each level above adds half as much again (level 3 drops a soldier with one body shot).</summary>
    public const float BodyShotDamage = 50f;
    public const float DamagePerLevel = 25f;

    public bool Active = true;
    public float FireRate = 0.2f;
    public float CooldownTime = 0.8f;
    public float BoltTime = 0.35f;
    public float KickPower = 10f;
    public bool SemiAuto;
    public bool InfinityAmmo = true;
    public int AmmoIn;
    public int clip_size_bullets;
    public int Clip = 30;
    public int ClipSize = 30;
    public int AmmoPack = 90;
    public int gunState;
    public float timefire;
    public float cooldowntime;
    public bool boltout;
    public bool HideGunWhileZooming = true;
    public List<float> ZoomFOVLists = new();
    public float zoom_threshold;
    public float fovTemp;
    public Camera? NormalCamera;
    public UiSlider? zoom_slider;
    public UiText? slider_value;
    public SceneObject? zoom_panel;
    public SceneObject? non_zoom_panel;
    public UiImage? crosshair;
    public ClipAnimation? crosshair_anim;
    public SceneObject? head_shot_obj;
    public SceneObject? golden_bullet_pos;
    public Template? golden_bullet_obj;
    public SceneObject? clip_size_panel;
    public SceneObject? ingame_music;
    public Template? Shell;
    public SceneObject? ShellSpawn;
    public string IdlePose = "Idle";
    public string ShootPose = "Shoot";
    public string ReloadPose = "Reload";
    public string BoltPose = "Bolt";
    public AudioClip? SoundGunFire, SoundBoltStart, SoundBoltEnd, SoundReloadStart, SoundReloadEnd;
    public AudioSource? audiosource;
    public float screen_width_mid, screen_height_mid;
    public FPSController? FPSmotor;
    public int bullet_missed;
    /// <summary>The rifle's damage level, bought on its card (1 when none has been chosen).</summary>
    public int damage_level = 1;
    public int cons_bullet_miss;
    /// <summary>The model's local position and rotation when it was created (the rest of its lag).</summary>
    public Vector3 positionTemp;
    public Quaternion rotationTemp = Quaternion.Identity;

    private ClipAnimation? _animation;
    // The frame's cycle skipped the rest of the rifle's work (a muted reload's end).
    private bool _easeSkipped;
    // The model's pose as of the last two physics steps, drawn blended between them.
    private SteppedPose _model;
    // The zoom label's number and the text this rifle gave it: made again only when it changes (or another wrote the label).
    private int _shownZoom = int.MinValue;
    private string? _shownZoomText;

    protected override void OnCreate()
    {
        positionTemp = Obj.LocalPosition;
        rotationTemp = Obj.LocalRotation;
        bullet_missed = 0;
    }

    protected override void Start()
    {
        flag_alarmed = false;
        Zooming = false;
        zoom_panel?.SetActive(false);
        _animation = GetScript<ClipAnimation>();
        if (_animation != null) _animation.KeepRunningOffScreen = true;
        FPSmotor = Obj.Root.GetScriptInChildren<FPSController>(includeInactive: true);
        audiosource = GetScript<AudioSource>();
        var camera = NormalCamera ?? Camera.Main;
        if (camera != null) fovTemp = camera.FieldOfView;
        var data = game_data.Instance;
        clip_size_bullets = AmmoIn = data.ist_clip_size;
        screen_width_mid = Screen.Width / 2;
        screen_height_mid = Screen.Height / 2;
        zoom_threshold = data.zoom * 5 + 15;
        damage_level = Math.Max(1, data.ist_damage);
    }

    /// <summary>What a body shot takes from a soldier at a damage level.</summary>
    public static float body_shot_damage(int level) => BodyShotDamage + DamagePerLevel * (Math.Max(1, level) - 1);

    // ---- switching, scope ----

    /// <summary>Switches the rifle on or off; either way the scope goes down.</summary>
    public void SetActive(bool active)
    {
        Active = active;
        Obj.SetActive(active);
        Zooming = false;
        zoom_panel?.SetActive(false);
        if (NormalCamera != null) NormalCamera.FieldOfView = fovTemp;
    }

    public void Zoom()
    {
        Zooming = !Zooming;
        // The sway follows the scope from the next tick on, not from the next frame's rifle step.
        if (FPSmotor != null) FPSmotor.Noise = Zooming;
        zoom_panel?.SetActive(Zooming);
        non_zoom_panel?.SetActive(!Zooming);
    }

    public void Reload()
    {
        if (gunState == 0) gunState = 3;
    }

    /// <summary>Tells the bullet-counter panel how many bullets the rifle holds now.</summary>
    public void bullet_fired() => clip_size_panel?.Send("set_bullet_active", AmmoIn);

    // ---- firing ----

    public void Shoot()
    {
        if (!Active || !(Clock.Time > timefire + FireRate) || gunState != 0 || AmmoIn < 1) return;
        if (FPSmotor != null) FPSmotor.stunY = KickPower;
        if (SoundGunFire != null) audiosource?.PlayOneShot(SoundGunFire);
        dispatch_shot();
        boltout = false;
        if (_animation != null)
        {
            _animation.Stop();
            _animation.Play(ShootPose, PlayMode.StopAll);
        }
        timefire = cooldowntime = Clock.Time;
        if (!SemiAuto)
        {
            gunState = 1;
            AmmoIn--;
        }
        else
        {
            throw_shell();
            if (Clip < 1) gunState = 3;
            else
            {
                AmmoIn = clip_size_bullets;
                bullet_fired();
                Clip--;
            }
        }
        if (crosshair_anim != null) crosshair_anim.CrossFade("cross-hairAnimation", 0.01f);
        else Log.Info("crosshari animation is not assigned");
        bullet_fired();
    }

    /// <summary>The ray through the centre of the screen from the main camera.</summary>
    private bool CentreRay(out RaycastHit hit)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(new Vector2(screen_width_mid, screen_height_mid));
        return Physics.Raycast(ray, out hit, RayLength, LayerMask.Ignore(IgnoredLayer));
    }

    /// <summary>What the shot hit and what follows from it.</summary>
    private void dispatch_shot()
    {
        if (!CentreRay(out var hit))
        {
            bullet_missed++;
            return;
        }
        var h = hit.Obj;
        float d = body_shot_damage(damage_level);
        if (h.CompareTag(Tags.Head))
        {
            if (head_shot_obj != null)
            {
                head_shot_obj.SetActive(true);
                SceneObject.FindWithTag(Tags.InteractiveSound)?.SendOptional("play_head_shot");
            }
            else Log.Info("head shot blip is missing");
            h = h.Root;
            d = 150f;
            cons_bullet_miss = 0;
        }

        bool enemy = h.CompareTag(Tags.Enemy) || h.CompareTag(Tags.EnemySoldier);
        if (h.CompareTag(Tags.Blocker))
        {
            cons_bullet_miss++;
            bullet_missed++;
            SceneObject.FindWithTag(Tags.InteractiveSound)?.SendOptional("play_dont_waste_bulet");
        }
        else if (enemy && bullet_manager.Instance.should_golden_bullet())
        {
            start_golden_bullet(hit.Point, h);
            cons_bullet_miss = 0;
        }
        else if (h.CompareTag(Tags.ExplosionBarrel))
        {
            h.Send("explode_barrel");
        }
        else if (enemy)
        {
            float damage = GameManager.Level <= 3 ? 150f : d;
            // A vehicle ("Enemy") has no handler for the rifle's damage: the hit alarms and hurts nothing.
            if (h.CompareTag(Tags.EnemySoldier)) h.Send("damage_is", damage);
            else h.SendOptional("damage_is", damage);
            if (!flag_alarmed)
            {
                flag_alarmed = true;
                alarm_enemies();
            }
            cons_bullet_miss = 0;
        }
        else
        {
            cons_bullet_miss++;
            bullet_missed++;
            var voice = SceneObject.FindWithTag(Tags.InteractiveSound);
            if (voice != null && (bullet_missed == 1 || Rand.Range(0, 2) == 0)) voice.SendOptional("play_dont_waste_bulet");
        }

        if (cons_bullet_miss == 2 && flag_alarmed)
        {
            cons_bullet_miss = 0;
            Obj.Root.Send("make_damage", Stored.EnemyFire.Damage(GameManager.Level <= 7 ? 12f : 6f));
        }
    }

    /// <summary>The first enemy hit of the mission: every soldier starts shooting and the music changes.</summary>
    public void alarm_enemies()
    {
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier)) s.SendOptional("start_shooting");
        ingame_music?.SendOptional("change_music", 2);
    }

    private void start_golden_bullet(Vector3 point, SceneObject target)
    {
        foreach (var s in SceneObject.EachWithTag(Tags.EnemySoldier)) s.SendOptional("golden_shot_stop_navmesh_agent");
        if (golden_bullet_obj == null) return;
        var at = golden_bullet_pos?.Position ?? Obj.Position;
        var bullet = Instantiate(golden_bullet_obj, at, Quaternion.Identity);
        bullet.Send("set_final_target", point);
        bullet.Send("set_final_gb", target);
    }

    private void throw_shell()
    {
        if (Shell == null || ShellSpawn == null) return;
        var shell = Instantiate(Shell, ShellSpawn.Position, ShellSpawn.Rotation);
        var body = shell.GetScript<RigidBody>();
        if (body != null)
        {
            body.AddForce(ShellSpawn.Right * 2f);
            body.AddTorque(Euler.FromQuaternion(RandomRotation()) * 10f);
        }
        Destroy(shell, 5f);
    }

    /// <summary>A rotation drawn uniformly from every orientation.</summary>
    private static Quaternion RandomRotation()
    {
        float u1 = Rand.Value, u2 = Rand.Value * MathF.Tau, u3 = Rand.Value * MathF.Tau;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) audiosource?.PlayOneShot(clip);
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (crosshair != null && CentreRay(out var seen))
        {
            // A head is the soldier's too: in the scope that is where the aim rests.
            var on = seen.Obj.CompareTag(Tags.Head) ? seen.Obj.Root : seen.Obj;
            crosshair.Colour = on.CompareTag(Tags.Enemy) || on.CompareTag(Tags.EnemySoldier) ? Colour.Red : Colour.White;
        }

        if (HideGunWhileZooming && FPSmotor != null && NormalCamera is { Enabled: true }) FPSmotor.HideGun(!Zooming);

        if (_animation == null || !Active) return;
        _easeSkipped = !Cycle();
        if (_easeSkipped) return;

        if (FPSmotor != null) FPSmotor.Noise = Zooming;
        if (NormalCamera != null)
        {
            if (Zooming && ZoomFOVLists.Count >= 1)
            {
                float v = zoom_slider?.Value ?? 0f;
                NormalCamera.FieldOfView = 40f - v * zoom_threshold;
                int shown = (int)(v * zoom_threshold);
                if (slider_value != null && (shown != _shownZoom || !ReferenceEquals(slider_value.Text, _shownZoomText)))
                {
                    _shownZoom = shown;
                    slider_value.Text = _shownZoomText = shown.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        if (audiosource != null) audiosource.Pitch = MathF.Max(Clock.TimeScale, 0.5f);
    }

    /// <summary>With the scope down the view eases back to its normal field of view, a tenth of the way each tick.</summary>
    protected override void Tick()
    {
        if (_animation == null || !Active || Zooming || NormalCamera == null || _easeSkipped) return;
        NormalCamera.FieldOfView += (fovTemp - NormalCamera.FieldOfView) / 10f;
    }

    /// <summary>One step of the fire cycle; false when the rest of this frame's rifle work is skipped.</summary>
    private bool Cycle()
    {
        var anim = _animation!;
        switch (gunState)
        {
            case 0:
                if (AmmoIn >= 1) break;
                if (Clip < 1) { gunState = 3; break; }
                anim.DefaultClip = BoltPose;
                anim.CrossFade(BoltPose, 0.5f, PlayMode.StopAll);
                gunState = 2;
                if (Zooming && FPSmotor != null)
                {
                    FPSmotor.localCameraRotationOffset = new Vector3(0, 0, 20f);
                    FPSmotor.stunY = 0.2f;
                }
                Play(SoundBoltStart);
                Clip--;
                break;
            case 1:
                if (Clock.Time >= cooldowntime + CooldownTime) gunState = 0;
                break;
            case 2:
            {
                anim.Play();
                float t = anim[BoltPose]?.NormalizedTime ?? 0f;
                if (t > BoltTime && Shell != null && ShellSpawn != null && !boltout)
                {
                    throw_shell();
                    boltout = true;
                    if (Zooming && FPSmotor != null)
                    {
                        FPSmotor.localCameraRotationOffset = new Vector3(0, 0, -5f);
                        FPSmotor.stunY = 0.1f;
                    }
                }
                if (t > 0.9f)
                {
                    gunState = 0;
                    AmmoIn = clip_size_bullets;
                    bullet_fired();
                    Play(SoundBoltEnd);
                }
                break;
            }
            case 3:
                if (anim[ReloadPose] == null || AmmoPack <= 0) break;
                anim.DefaultClip = ReloadPose;
                anim.CrossFade(ReloadPose, 0.5f, PlayMode.StopAll);
                gunState = 4;
                Zooming = false;
                Play(SoundReloadStart);
                break;
            case 4:
            {
                if (!((anim[ReloadPose]?.NormalizedTime ?? 0f) > 0.9f)) break;
                gunState = 0;
                if (InfinityAmmo) Clip = ClipSize;
                else if (AmmoPack >= ClipSize)
                {
                    Clip = ClipSize;
                    AmmoPack -= ClipSize;
                }
                else
                {
                    Clip = AmmoPack;
                    AmmoPack = 0;
                }
                if (Clip > 0)
                {
                    anim.CrossFade(IdlePose);
                    if (Audio.GameManager1.isSoundMute) return false;
                    Play(SoundReloadEnd);
                }
                break;
            }
        }
        return true;
    }

    /// <summary>The model trails the turn of the view a little (and would bob if the player walked).</summary>
    protected override void FixedUpdate()
    {
        if (!Active || FPSmotor == null) return;
        float s = Math.Clamp((FPSmotor.motor?.speed ?? 0f) / 2f, 0f, 10f);
        float amplitude, frequency;
        if (s > 2f) { amplitude = 0.2f; frequency = 1.4f; }
        else if (s >= 1f) { amplitude = 0.1f; frequency = 1f; }
        else { amplitude = 0.05f; frequency = 0f; }
        float dt = Clock.FixedDeltaTime;
        float t = Clock.Time;
        var bob = new Vector3(amplitude * MathF.Sin(frequency * t * 5f) * 0.2f, amplitude * MathF.Cos(frequency * t * 10f) * 0.3f, 0f);
        _model.Begin(Obj.LocalPosition, Obj.LocalRotation);
        var rest = Euler.FromQuaternion(rotationTemp);
        var dif = FPSmotor.rotationDif;
        var want = Euler.ToQuaternion(rest.X + dif.X, rest.Y + dif.Y, rest.Z);
        _model.End(Vector3.Lerp(_model.Position, positionTemp + bob, Math.Min(1f, dt * 4f)), Quaternion.Slerp(_model.Rotation, want, Math.Min(1f, dt * 3f)));
        ShowModel();
    }

    /// <summary>The model drawn between its last two physics steps, so its lag moves smoothly at any frame rate.</summary>
    protected override void LateUpdate()
    {
        if (Active && _model.Shows(Obj.LocalPosition, Obj.LocalRotation)) ShowModel();
    }

    private void ShowModel()
    {
        var (p, r) = _model.At(Clock.FixedAlpha);
        Obj.LocalPosition = p;
        Obj.LocalRotation = r;
    }
}
