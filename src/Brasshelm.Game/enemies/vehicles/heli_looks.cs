using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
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
