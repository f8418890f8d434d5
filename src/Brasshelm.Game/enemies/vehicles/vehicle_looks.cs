using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Scenes.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Vehicles;

/// <summary>
/// Keeps a helicopter's body nearly level whatever its flight rotation (which may pitch it at a
/// low destination or the player): a forward dip while it flies, a slow hover bob once it is there,
/// and a bank into its turns.
/// </summary>
public sealed class heli_looks : Script
{
    public heli_controller? heli;
    public RotorPoser? rotor;
    /// <summary>Where the body hangs from the helicopter's origin.</summary>
    public Vector3 rest;

    private float _lastYaw;
    private float _bank;

    protected override void Start()
    {
        heli ??= Obj.GetScriptInParent<heli_controller>();
        _lastYaw = Euler.FromQuaternion(Obj.Parent?.Rotation ?? Quaternion.Identity).Y;
    }

    protected override void LateUpdate()
    {
        var root = Obj.Parent;
        if (root == null) return;
        var f = root.Forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Euler.Rad2Deg;
        float dt = Clock.DeltaTime;
        if (dt > 0f)
        {
            float turn = Euler.DeltaAngle(_lastYaw, yaw) / dt;
            _bank = Euler.Lerp(_bank, Math.Clamp(-turn * 0.6f, -20f, 20f), dt * 3f);
        }
        _lastYaw = yaw;
        bool flying = heli?.flying ?? false;
        float t = Clock.Time;
        float pitch = flying ? 9f : 1.5f * MathF.Sin(t * 0.9f);
        Obj.Rotation = Euler.ToQuaternion(pitch, yaw, _bank);
        // Hung below the origin along the world's vertical, so a pitched flight rotation does not swing it.
        Obj.Position = root.Position + rest + (flying ? Vector3.Zero : new Vector3(0, 0.35f * MathF.Sin(t * 1.3f), 0));
    }
}

/// <summary>A humvee's wheels roll with the distance it drives, the front pair steers into turns, and the turret follows its gun.</summary>
public sealed class humvee_looks : Script
{
    public WheelPoser? wheels;
    public SceneObject? weapon;

    private Vector3 _last;
    private float _distance;
    private float _lastYaw;

    public float Distance => _distance;

    protected override void Start()
    {
        _last = Obj.Position;
        _lastYaw = Euler.FromQuaternion(Obj.Rotation).Y;
    }

    protected override void LateUpdate()
    {
        var p = Obj.Position;
        var step = p - _last;
        step.Y = 0;
        float forward = Vector3.Dot(step, Obj.Forward);
        _distance += forward;
        _last = p;
        if (wheels == null) return;
        float yaw = Euler.FromQuaternion(Obj.Rotation).Y;
        float dt = Clock.DeltaTime;
        if (dt > 0f) wheels.Steer = Euler.Lerp(wheels.Steer, Math.Clamp(Euler.DeltaAngle(_lastYaw, yaw) / dt * 0.5f, -25f, 25f), dt * 4f);
        _lastYaw = yaw;
        if (weapon != null)
        {
            var local = Vector3.Transform(weapon.Forward, Quaternion.Inverse(Obj.Rotation));
            wheels.TurretYaw = MathF.Atan2(local.X, local.Z) * Euler.Rad2Deg;
            wheels.GunPitch = -MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Euler.Rad2Deg * 0.5f;
        }
    }
}

/// <summary>Plays a looping engine sound from when its vehicle appears, unless sound is muted.</summary>
public sealed class engine_sound : Script
{
    public AudioClip? clip;
    public float volume = 1f;

    protected override void Start()
    {
        if (clip == null || PlayerHooks.SoundMuted) return;
        var source = GetScript<AudioSource>() ?? Obj.AddScript(new AudioSource());
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = 1f;
        source.MinDistance = 15f;
        source.MaxDistance = 400f;
        source.Play();
    }
}

/// <summary>
/// The walkable area of the shown environment for a vehicle's size: the props' footprints grown by
/// the vehicle's half width, over a span wide enough to reach the vehicles' spawn points off the
/// field. Built once per environment and thread.
/// </summary>
public static class VehicleNav
{
    public const float HumveeRadius = 1.6f;
    public static readonly NavBounds Span = new(-170f, -90f, 170f, 130f);

    [ThreadStatic] private static Dictionary<int, NavArea>? _areas;

    public static NavArea? AreaOfShownEnvironment()
    {
        var env = Script.FindScript<mission_environment>();
        if (env == null) return null;
        _areas ??= new Dictionary<int, NavArea>();
        if (_areas.TryGetValue(env.env_no, out var area)) return area;
        int n = env.env_no;
        area = NavArea.FromObstacles(Span, env.obstacles, new NavAreaSettings
        {
            AgentRadius = HumveeRadius, CellSize = 1f, GroundHeight = (x, z) => TerrainLooks.HeightAt(n, x, z),
        });
        _areas[n] = area;
        return area;
    }
}

/// <summary>Makes the humvees' walkable area of the shown environment before play starts.</summary>
public sealed class vehicle_area_warmup : Script
{
    protected override void Start() => VehicleNav.AreaOfShownEnvironment();
}
