using System.Numerics;

namespace Brasshelm.Platform.Physics;

/// <summary>Base of every collider shape. A trigger reports entries; a solid one blocks bodies.</summary>
public abstract class Collider : Script
{
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 Center { get; set; }
}

/// <summary>What a contact callback receives.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
    }
    public Collider Collider { get; }
    public SceneObject Obj => Collider.Obj;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
