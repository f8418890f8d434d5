/*
 * Gives the navigation tests a seeded engine, agents to place in it, fixed-step running and
 * measurements of paths and clearances. A test usually builds the engine, adds agents, runs it
 * with Frames or RunUntil, and then measures the result. Clearances, Length and Flat ignore height
 * and work in the X and Z plane, while Samples spaces its points by full 3D distance.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;

namespace Brasshelm.Platform.Tests.Navigation;

internal static class NavFixture
{
    public const float Dt = 1f / 60f;

    public static Engine NewEngine(int seed = 1)
    {
        return new Engine(new SeededRandom(seed));
    }

    public static void Frames(Engine e, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) e.Step(dt);
    }

    /// <summary>Runs frames until the condition holds (true) or the time runs out (false).</summary>
    public static bool RunUntil(Engine e, Func<bool> done, float maxSeconds, float dt = Dt)
    {
        // Rounds down to whole frames: 0.5 seconds at a step of 0.2 gives two. The condition is
        // tested before each step and once after the last, so a zero time still tests it once
        // without stepping.
        int n = (int)(maxSeconds / dt);
        for (int i = 0; i < n; i++)
        {
            if (done()) return true;
            e.Step(dt);
        }
        return done();
    }

    public static NavAgent Agent(Engine e, Vector3 at, float speed = 3.5f, float radius = 0.4f, string name = "agent")
    {
        // Position, speed and radius are set before the object joins the engine, so the agent
        // never runs with other values.
        var o = new SceneObject(name) { LocalPosition = at };
        var a = o.AddScript(new NavAgent { Speed = speed, Radius = radius });
        e.Add(o);
        return a;
    }

    /// <summary>Distance from a point to an obstacle's footprint as given (not grown), negative inside it.</summary>
    public static float Clearance(Vector3 p, NavObstacle o)
    {
        if (o.Shape == NavObstacleShape.Circle)
            return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(o.CenterX, o.CenterZ)) - o.Radius;
        // Turning the offset back by the yaw lines the box up with the axes, so plain half sizes
        // can be compared.
        var local = Vector3.Transform(new Vector3(p.X - o.CenterX, 0f, p.Z - o.CenterZ), Quaternion.Inverse(Euler.ToQuaternion(0f, o.Yaw, 0f)));
        float qx = MathF.Abs(local.X) - o.HalfX, qz = MathF.Abs(local.Z) - o.HalfZ;
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length();
        // Outside, the first term is the distance to the nearest edge or corner; inside, the
        // second is minus the depth. With half sizes 2 and 1, local (3, 0) gives 1 and the centre
        // gives -1.
        return outside + MathF.Min(MathF.Max(qx, qz), 0f);
    }

    /// <summary>
    /// With no obstacles the result is float.MaxValue, which passes any minimum a test asks for.
    /// </summary>
    public static float MinClearance(Vector3 p, IEnumerable<NavObstacle> obstacles)
    {
        float best = float.MaxValue;
        foreach (var o in obstacles) best = MathF.Min(best, Clearance(p, o));
        return best;
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float len = 0f;
        for (int i = 1; i < path.Count; i++) len += Vector2.Distance(new Vector2(path[i - 1].X, path[i - 1].Z), new Vector2(path[i].X, path[i].Z));
        return len;
    }

    /// <summary>Points every <paramref name="step"/> along a polyline, corners included.</summary>
    public static IEnumerable<Vector3> Samples(IReadOnlyList<Vector3> path, float step = 0.05f)
    {
        if (path.Count > 0) yield return path[0];
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            // Rounding up keeps gaps within the step: 0.12 at 0.05 gives three pieces of 0.04. At
            // least one piece means that the end point is returned even when both points coincide.
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 1; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }

    public static Vector3 V(float x, float z) => new(x, 0f, z);

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
