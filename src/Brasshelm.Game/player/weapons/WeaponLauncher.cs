/*
 * Turns requests to fire into rockets or tracers. WeaponController calls Shoot on each frame the
 * trigger is held, and Shoot itself decides whether a shot is due, from the rocket count, the
 * magazine and the time since the last shot. Update runs beside it: it winds down the barrel spin,
 * keeps the lock-on target and refills an empty magazine. The two meet in shared fields: Shoot
 * lowers Ammo, which Update answers with a reload, and Update sets target, which Shoot hands to
 * the rocket.
 */
using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Game.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// One weapon of the weapon list: its rate of fire, magazine and reload, the mission's rocket count
/// (for the rocket launcher), the muzzle flash on every third shot and a casing on every fourth,
/// its sounds, an optional lock-on, and the making of each projectile.
/// </summary>
public class WeaponLauncher : WeaponBase
{
    public List<SceneObject?> MissileOuter = new();
    public Template? Missile;
    public float FireRate = 0.1f;
    /// <summary>Random deviation of the launch direction, in hundredths.</summary>
    public float Spread = 1f;
    public float ForceShoot = 8000f;
    /// <summary>
    /// Projectiles made per shot; however many there are, a shot costs one Ammo and, for the rocket
    /// launcher, one rocket.
    /// </summary>
    public int NumBullet = 1;
    public int Ammo = 10;
    public int AmmoMax = 10;
    public bool InfinityAmmo;
    public float ReloadTime = 1f;
    /// <summary>Not read.</summary>
    public bool ShowHUD = true;
    /// <summary>Not drawn.</summary>
    public Picture? TargetLockOnTexture, TargetLockedTexture;
    public float DistanceLock = 200f;
    public float TimeToLock = 2f;
    /// <summary>
    /// Cosine of the lock-on cone's half angle, so a larger value is a narrower cone: 0.8 is about
    /// 37 degrees off the forward.
    /// </summary>
    public float AimDirection = 0.8f;
    public bool Seeker;
    public Template? Shell;
    public float ShellLifeTime = 4f;
    public List<SceneObject?> ShellOuter = new();
    public int ShellOutForce = 300;
    public Template? Muzzle;
    public float MuzzleLifeTime = 0.02f;
    public List<AudioClip?> SoundGun = new();
    public AudioClip? SoundReloading, SoundReloaded;

    /// <summary>
    /// Time from which the TimeToLock wait is counted; Unlock moves it to the present.
    /// </summary>
    public float timetolockcount;
    /// <summary>Time of the last shot.</summary>
    public float nextFireTime;
    /// <summary>
    /// The lock-on result that rockets receive, separate from the inherited Target, which this
    /// class does not use for its own aim.
    /// </summary>
    public SceneObject? target;
    public Vector3 torqueTemp;
    public float reloadTimeTemp;
    public AudioSource? audio;
    public bool Reloading;
    /// <summary>
    /// Share of the reload still to go, falling from 1 to 0: with ReloadTime 1 and a start at 10,
    /// it is 0.75 at 10.25.
    /// </summary>
    public float ReloadingProcess;
    public bool is_rocket_launcher;
    /// <summary>
    /// WeaponController also reads this, and returns to the rifle once it has stayed at zero or
    /// below for a moment.
    /// </summary>
    public int rockets_remaining;
    public InGameGUI? gui_script;
    public Template? player_bullet;
    public float screen_width_mid, screen_height_mid;
    public int muzzle_waiter;
    public int shell_waiter;
    public int currentOuter;

    /// <summary>How far the camera's ray looks for what a tracer flies to.</summary>
    public const float TracerRayLength = 1500f;

    protected override void OnCreate()
    {
        Owner ??= Obj.Root;
        audio = AudioPause1.AddTo(Obj);
        if (is_rocket_launcher && SceneObject.FindWithTag(Tags.InGameGui) is { } hud && hud.GetScript<InGameGUI>() is { } gui)
        {
            gui_script = gui;
            gui.rocket_remaining = enemy_spawner.max_rockets;
            rockets_remaining = enemy_spawner.max_rockets;
        }
        screen_width_mid = Screen.Width / 2;
        screen_height_mid = Screen.Height / 2;
    }

    protected override void Update()
    {
        // Only a weapon that found the HUD in OnCreate pauses outside play; for the others
        // gui_script stays null and Update carries on.
        if (gui_script != null && InGameGUI.Mode != MissionMode.Playing) return;
        float now = Clock.Time;
        float dt = Clock.DeltaTime;

        if (TorqueObject != null)
        {
            TorqueObject.Rotate(torqueTemp * dt);
            // Takes off a share dt of the remaining spin each frame, so it fades quickly at first,
            // to roughly 37% after a second.
            torqueTemp = Vector3.Lerp(torqueTemp, Vector3.Zero, dt);
        }

        if (Seeker) LockOn(now);

        if (!Reloading && Ammo < 1)
        {
            Unlock();
            Reloading = true;
            reloadTimeTemp = now;
            Play(SoundReloading);
        }
        if (Reloading)
        {
            ReloadingProcess = (ReloadTime + reloadTimeTemp - now) / ReloadTime;
            if (now >= reloadTimeTemp + ReloadTime)
            {
                Reloading = false;
                Play(SoundReloaded);
                Ammo = AmmoMax;
            }
        }
    }

    /// <summary>
    /// Once TimeToLock has passed, takes the last object in the cone that the loops meet, not the
    /// nearest. Range is tested only afterwards, so a pick beyond DistanceLock is dropped in the
    /// same call and the wait starts again.
    /// </summary>
    private void LockOn(float now)
    {
        foreach (var tag in TargetTag)
            foreach (var o in SceneObject.EachWithTag(tag))
                if (AimCosine(o.Position) >= AimDirection && now > timetolockcount + TimeToLock) target = o;
        if (target == null) return;
        if (!target.IsLive || Vector3.Distance(target.Position, Obj.Position) > DistanceLock || AimCosine(target.Position) <= AimDirection) Unlock();
    }

    /// <summary>Drops the lock-on target and starts the lock-on count again.</summary>
    public void Unlock()
    {
        timetolockcount = Clock.Time;
        target = null;
    }

    /// <summary>Adds rockets to this mission's count.</summary>
    public void increase_rockets(int n) => rockets_remaining += n;

    public void Shoot()
    {
        if (is_rocket_launcher && rockets_remaining <= 0) return;
        // Refilled before each attempt, so the magazine test below never stops this weapon;
        // FireRate still does.
        if (InfinityAmmo) Ammo = 1;
        else if (Ammo < 1) return;
        float now = Clock.Time;
        // nextFireTime keeps the time of the last shot, so a held trigger fires once per FireRate.
        if (!(now > nextFireTime + FireRate)) return;

        if (is_rocket_launcher)
        {
            rockets_remaining--;
            if (gui_script != null) gui_script.rocket_remaining = rockets_remaining;
        }
        nextFireTime = now;
        torqueTemp = TorqueSpeedAxis;
        Ammo--;

        Vector3 at = Obj.Position;
        Quaternion rot = Obj.Rotation;
        if (MissileOuter.Count > 0)
        {
            var outer = MissileOuter[currentOuter];
            if (outer != null) { at = outer.Position; rot = outer.Rotation; }
            // Advances once per shot, so all projectiles of one shot share a muzzle: with two
            // entries the shots go 0, 1, 0.
            currentOuter = (currentOuter + 1) % MissileOuter.Count;
        }

        if (Muzzle != null && ++muzzle_waiter > 2)
        {
            var flash = Instantiate(Muzzle, at, rot);
            var holder = MissileOuter.Count > 0 ? MissileOuter[currentOuter] ?? Obj : Obj;
            flash.SetParent(holder, true);
            Destroy(flash, MuzzleLifeTime);
            muzzle_waiter = 0;
        }

        for (int i = 0; i < NumBullet; i++)
        {
            // A Spread of 1 shifts each axis by at most 0.01. Only rockets use the result; tracers
            // aim at the screen centre.
            Vector3 direction = Obj.Forward + new Vector3(Rand.Range(-Spread, Spread), Rand.Range(-Spread, Spread), Rand.Range(-Spread, Spread)) / 100f;
            if (!is_rocket_launcher)
            {
                FireTracer(at, rot);
                continue;
            }
            if (Missile == null) continue;
            var rocket = Instantiate(Missile, at, rot);
            if (rocket.GetScript<Damage>() is { } damage) damage.Owner = Owner;
            if (rocket.GetScript<MoverMissile>() is { } mover)
            {
                mover.Owner = Owner;
                mover.Target = target;
            }
            // MoverMissile flies along its own forward, so this rotation is what carries the
            // spread over to it.
            rocket.Rotation = Euler.LookRotation(direction);
            if (RigidbodyProjectile && rocket.GetScript<RigidBody>() is { } body)
            {
                // The rocket starts with its owner's velocity, and the launch force is added on
                // top.
                if (Owner?.GetScript<RigidBody>() is { } ownerBody) body.Velocity = ownerBody.Velocity;
                body.AddForce(direction * ForceShoot);
            }
        }

        if (Shell != null && ++shell_waiter > 3)
        {
            // currentOuter is bounded by MissileOuter's count, so the remainder keeps it inside a
            // shorter ShellOuter: index 2 of two entries becomes 0.
            var point = ShellOuter.Count > 0 ? ShellOuter[currentOuter % ShellOuter.Count] ?? Obj : Obj;
            var casing = Instantiate(Shell, point.Position, Euler.ToQuaternion(Rand.Range(0f, 360f), Rand.Range(0f, 360f), Rand.Range(0f, 360f)));
            Destroy(casing, ShellLifeTime);
            casing.GetScript<RigidBody>()?.AddForce(point.Forward * ShellOutForce);
            shell_waiter = 0;
        }

        if (SoundGun.Count > 0 && !Audio.GameManager1.isSoundMute) audio?.PlayOneShot(SoundGun[Rand.Range(0, SoundGun.Count)]);
    }

    /// <summary>A launcher that is not the rocket launcher fires a tracer at what the screen centre shows.</summary>
    private void FireTracer(Vector3 at, Quaternion rot)
    {
        var cam = Camera.Main;
        if (cam == null || player_bullet == null) return;
        var ray = cam.ScreenPointToRay(new Vector2(screen_width_mid, screen_height_mid));
        // Skips the shot and rocket layers, so projectiles in flight do not catch the ray. When
        // nothing is hit, the aim is a point 150 units from the camera along the launcher's
        // forward.
        Vector3 aim = Physics.Raycast(ray.Origin, ray.Direction * 1000f, out var hit, TracerRayLength, LayerMask.Ignore(Layers.Shot, Layers.Rocket))
            ? hit.Point
            : cam.Obj.Position + Obj.Forward * 150f;
        var tracer = Instantiate(player_bullet, at, rot);
        if (tracer.GetScript<player_bullet_mover>() is { } mover) mover.target = aim;
        tracer.LookAt(aim);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && !Audio.GameManager1.isSoundMute) audio?.PlayOneShot(clip);
    }
}
