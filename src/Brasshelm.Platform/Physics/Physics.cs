using System.Numerics;

namespace Brasshelm.Platform.Physics;

/// <summary>What a ray found.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider; Point = point; Normal = normal; Distance = distance;
    }

    public Collider Collider { get; }
    /// <summary>The object of the collider that was hit (not its rigid body's object).</summary>
    public SceneObject Obj => Collider.Obj;
    public Vector3 Point { get; }
    /// <summary>Surface normal at the point, facing the ray.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; }

    public override string ToString() => $"hit {Obj.Name} at {Distance:0.###}";
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says (on by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Layer mask helpers: bit n stands for layer n.</summary>
public static class LayerMask
{
    public static int Only(int layer) => 1 << (layer & 31);
    public static int Ignore(int layer) => ~(1 << (layer & 31));
    public static int Ignore(int layer1, int layer2) => ~((1 << (layer1 & 31)) | (1 << (layer2 & 31)));
    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}

/// <summary>
/// The physics of the current engine, for scripts: ray casts, overlaps, gravity. The world is made
/// and added to the engine on first use, so scenes need no set-up.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>The nearest hit along the ray within maxDistance, on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>A ray as <see cref="Rendering.Camera.ScreenPointToRay"/> gives it.</summary>
    public static bool Raycast((Vector3 Origin, Vector3 Direction) ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int, TriggerQuery)"/> into a caller's array; returns the count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>Every collider touching the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.OverlapSphere(center, radius, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, triggers);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
}
