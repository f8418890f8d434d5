/*
 * Times single ray casts and single physics steps in two worlds, each with its own engine and 500
 * static colliders. Setup fills the step world, drops 200 bodies into it and lets them settle,
 * then fills the ray world and prepares 1,024 rays. One seeded generator serves both in that
 * order, so an extra draw early on changes everything placed after it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brasshelm.Platform;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Benchmarks;

/// <summary>
/// Ray casts against a field of 500 colliders seen from a sniper's post, and one physics step of
/// 200 awake bodies resting among 500 static colliders.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Engine _rayEngine = null!, _stepEngine = null!;
    private PhysicsWorld _rayWorld = null!, _stepWorld = null!;
    private (Vector3 Origin, Vector3 Direction)[] _rays = null!;
    private int _next;

    private static void AddStatics(Engine e, Random rnd, int count)
    {
        // Scales a draw to the range from a to b: a draw of 0.4 in R(0.5, 2) gives 1.1.
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        for (int i = 0; i < count; i++)
        {
            Collider c = (i % 4) switch
            {
                0 => new BoxCollider { Size = new Vector3(R(1, 8), R(1, 5), R(1, 8)) },  // walls, crates, houses
                1 => new CapsuleCollider { Radius = 0.35f, Height = 1.8f },               // soldiers' bodies
                2 => new SphereCollider { Radius = 0.15f, IsTrigger = i % 8 == 2 },        // heads
                _ => new BoxCollider { Size = new Vector3(R(0.5f, 2), R(0.5f, 3), R(0.5f, 2)) },
            };
            // Every ninth collider, 56 of the 500, goes on layer 8, which the ray benchmark masks
            // out.
            var o = new SceneObject($"s{i}") { Layer = i % 9 == 0 ? 8 : 0 };
            o.LocalPosition = new Vector3(R(-200, 200), R(0, 3), R(-200, 200));
            o.LocalRotation = Euler.ToQuaternion(0, R(0, 360), 0);
            // With no RigidBody added, these stay fixed in place.
            o.AddScript(c);
            e.Add(o);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var rnd = new Random(11);
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);

        _stepEngine = new Engine(new SeededRandom(2));
        _stepWorld = PhysicsWorld.Of(_stepEngine);
        AddStatics(_stepEngine, rnd, 500);
        for (int i = 0; i < 200; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => new BoxCollider { Size = new Vector3(R(0.3f, 1.5f), R(0.3f, 1f), R(0.3f, 1.5f)) }, // debris, wrecks
                1 => new SphereCollider { Radius = R(0.1f, 0.5f) },
                _ => new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Direction = 2 },                // fallen bodies
            };
            var o = new SceneObject($"b{i}");
            o.LocalPosition = new Vector3(R(-150, 150), R(1, 4), R(-150, 150));
            o.LocalRotation = Euler.ToQuaternion(R(0, 360), R(0, 360), R(0, 360));
            o.AddScript(c);
            o.AddScript(new RigidBody { Mass = R(1, 50), SleepThreshold = 0f }); // kept awake: the dearest case
            _stepEngine.Add(o);
        }
        // Six simulated seconds, run before measuring so that the falling itself is not timed.
        for (int i = 0; i < 300; i++) _stepWorld.Step(0.02f); // land and come to rest

        _rayEngine = new Engine(new SeededRandom(3));
        _rayWorld = PhysicsWorld.Of(_rayEngine);
        AddStatics(_rayEngine, rnd, 500);
        _rays = new (Vector3, Vector3)[1024];
        for (int i = 0; i < _rays.Length; i++)
        {
            // Posts stand at z -260, 60 short of the nearest collider centres, and aim at points
            // inside the field.
            Vector3 post = new(R(-20, 20), 6f, -260f);
            Vector3 aim = new(R(-200, 200), R(0, 3), R(-200, 200));
            _rays[i] = (post, Vector3.Normalize(aim - post));
        }
    }

    [Benchmark]
    public bool RaycastThroughAFieldOf500Colliders()
    {
        // The mask works because the array length is a power of two: 1023 is followed by 0, and
        // the index stays in range even if the counter wraps to negative.
        var (o, d) = _rays[_next++ & 1023];
        // The farthest aim point is about 510 away, so the 1500 limit does not cut a ray short
        // within the field.
        return _rayWorld.Raycast(o, d, out _, 1500f, ~(1 << 8));
    }

    [Benchmark]
    public void StepOf200AwakeBodiesAmong500Colliders()
    {
        _stepEngine.MakeCurrent();
        // Steps the world directly, leaving the rest of the engine's frame out of the figure.
        _stepWorld.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stepEngine.Dispose();
        _rayEngine.Dispose();
    }
}
