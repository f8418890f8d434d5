/*
 * After each frame's movement, turns the humvee's travel, yaw rate and gun direction into values
 * for the WheelPoser, which takes steering and turret angles by assignment but distance through
 * the Distance property.
 */
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Vehicles;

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
        // Projected on the heading, so reversing subtracts and sideways slip adds nothing.
        float forward = Vector3.Dot(step, Obj.Forward);
        _distance += forward;
        _last = p;
        if (wheels == null) return;
        float yaw = Euler.FromQuaternion(Obj.Rotation).Y;
        float dt = Clock.DeltaTime;
        // Turning at 30 degrees per second eases the steer towards 15; a zero frame time would
        // divide by zero.
        if (dt > 0f) wheels.Steer = Euler.Lerp(wheels.Steer, Math.Clamp(Euler.DeltaAngle(_lastYaw, yaw) / dt * 0.5f, -25f, 25f), dt * 4f);
        _lastYaw = yaw;
        if (weapon != null)
        {
            var local = Vector3.Transform(weapon.Forward, Quaternion.Inverse(Obj.Rotation));
            wheels.TurretYaw = MathF.Atan2(local.X, local.Z) * Euler.Rad2Deg;
            // A gun raised 20 degrees gives -10; the clamp stops rounding past 1 from making Asin
            // return NaN.
            wheels.GunPitch = -MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Euler.Rad2Deg * 0.5f;
        }
    }
}
