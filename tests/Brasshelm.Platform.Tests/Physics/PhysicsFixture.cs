/*
 * Helper scripts and builders for physics tests. ContactLog records the callbacks its object gets,
 * ScriptMover drives an object by hand, and Shapes puts objects with colliders into an engine. Its
 * builders for balls and crates both go through Live, so the order of setting up is kept in one
 * place.
 */
using System.Numerics;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Platform.Tests.Physics;

/// <summary>Counts the physics callbacks its object receives.</summary>
internal sealed class ContactLog : Script
{
    public readonly List<string> Lines = new();
    public int TriggerEnters, TriggerExits, CollisionEnters, CollisionExits;
    public Collision? FirstCollision;

    protected override void OnTriggerEnter(Collider other) { TriggerEnters++; Lines.Add($"enter {other.Obj.Name}"); }
    protected override void OnTriggerExit(Collider other) { TriggerExits++; Lines.Add($"exit {other.Obj.Name}"); }
    /// <summary>
    /// Only the first collision is kept for inspection; later ones just add to the count and the
    /// lines.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) { CollisionEnters++; FirstCollision ??= c; Lines.Add($"hit {c.Obj.Name}"); }
    protected override void OnCollisionExit(Collision c) { CollisionExits++; Lines.Add($"left {c.Obj.Name}"); }
}

/// <summary>Moves its object by script every frame, as bullets and vehicles do.</summary>
internal sealed class ScriptMover : Script
{
    public Vector3 Velocity;
    /// <summary>
    /// Sets the position directly instead of a body's velocity, scaled by frame time so that the
    /// speed doesn't depend on the step.
    /// </summary>
    protected override void Update() => Obj.Position += Velocity * Clock.DeltaTime;
}

internal static class Shapes
{
    /// <summary>
    /// Pose, layer and collider are all in place before the object joins the engine, so the
    /// collider never goes live at the origin or on the wrong layer. No rotation given leaves the
    /// object's own.
    /// </summary>
    public static SceneObject Live(Engine e, string name, Vector3 pos, Collider collider, int layer = 0, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.LocalPosition = pos;
        if (rotation.HasValue) o.LocalRotation = rotation.Value;
        o.AddScript(collider);
        e.Add(o);
        return o;
    }

    public static SceneObject Ball(Engine e, string name, Vector3 pos, float radius = 0.5f, bool trigger = false, int layer = 0) =>
        Live(e, name, pos, new SphereCollider { Radius = radius, IsTrigger = trigger }, layer);

    public static SceneObject Crate(Engine e, string name, Vector3 pos, Vector3 size, Quaternion? rotation = null) =>
        Live(e, name, pos, new BoxCollider { Size = size }, 0, rotation);

    /// <summary>
    /// Added after Live has returned, the body joins an object that is already in the engine.
    /// </summary>
    public static RigidBody Body(SceneObject o, float mass = 1f)
    {
        var b = o.AddScript(new RigidBody { Mass = mass });
        return b;
    }

    public static Quaternion Yaw(float degrees) => Euler.ToQuaternion(0f, degrees, 0f);
}
