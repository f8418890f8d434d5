using System.Numerics;
using Brasshelm.Platform;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>What a launcher and the projectile it fires have in common: who fired, what they aim at, and a spin after each shot.</summary>
public abstract class WeaponBase : Script
{
    /// <summary>The object that fired; a launcher takes its root object when none is set.</summary>
    public SceneObject? Owner;
    /// <summary>Current target (of a missile).</summary>
    public SceneObject? Target;
    /// <summary>Tags of possible targets.</summary>
    public List<string> TargetTag = new();
    /// <summary>The projectile is pushed by a force rather than moved by its own script.</summary>
    public bool RigidbodyProjectile;
    /// <summary>Spin given to <see cref="TorqueObject"/> at each shot, degrees per second about its local axes.</summary>
    public Vector3 TorqueSpeedAxis;
    /// <summary>A part that spins after a shot (a barrel); may be empty.</summary>
    public SceneObject? TorqueObject;

    /// <summary>Cosine between this object's forward and the direction to a point (1 when the point is here).</summary>
    protected float AimCosine(Vector3 at)
    {
        Vector3 d = at - Obj.Position;
        return d.LengthSquared() < 1e-12f ? 1f : Vector3.Dot(Vector3.Normalize(d), Obj.Forward);
    }
}
