using System.Numerics;
using Brasshelm.Game.Enemies;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Rendering;
using Brasshelm.Game.Tests.Enemies;

namespace Brasshelm.Game.Tests.Attackers;

/// <summary>
/// Draws rigged by their range: the next draws asked with a rigged range give the rigged values,
/// every other draw comes from a seeded source. Lets a test pick, say, the
/// number of shooting cycles without knowing the order of all other draws.
/// </summary>
internal sealed class RiggedRandom(int seed = 1) : IRandomSource
{
    private readonly SeededRandom _fallback = new(seed);
    private readonly Dictionary<(int, int), Queue<int>> _ints = new();
    private readonly Dictionary<(float, float), Queue<float>> _floats = new();

    /// <summary>The next draws asked with this integer range give these values, in order.</summary>
    public RiggedRandom Rig(int min, int max, params int[] values)
    {
        if (!_ints.TryGetValue((min, max), out var q)) _ints[(min, max)] = q = new Queue<int>();
        foreach (var v in values) q.Enqueue(v);
        return this;
    }

    public RiggedRandom Rig(float min, float max, params float[] values)
    {
        if (!_floats.TryGetValue((min, max), out var q)) _floats[(min, max)] = q = new Queue<float>();
        foreach (var v in values) q.Enqueue(v);
        return this;
    }

    public int Range(int minInclusive, int maxExclusive) =>
        _ints.TryGetValue((minInclusive, maxExclusive), out var q) && q.Count > 0 ? q.Dequeue() : _fallback.Range(minInclusive, maxExclusive);

    public float Range(float min, float max) =>
        _floats.TryGetValue((min, max), out var q) && q.Count > 0 ? q.Dequeue() : _fallback.Range(min, max);
}

/// <summary>The scenes the tests of these enemy kinds share, on top of the foot soldiers' rig.</summary>
internal static class KindsRig
{
    public static Engine KindsEngine(int level = 5, IRandomSource? random = null)
    {
        var e = EnemyRig.NewEngine(level, random);
        return e;
    }

    /// <summary>The player at <paramref name="at"/> with a main camera 1.6 above it.</summary>
    public static (DamageProbe Player, SceneObject Camera) PlayerWithCamera(Engine e, Vector3 at)
    {
        var probe = EnemyRig.PlayerAt(e, at);
        var cam = new SceneObject("main_camera") { Tag = "MainCamera" };
        cam.SetParent(probe.Obj, false);
        cam.LocalPosition = new Vector3(0, 1.6f, 0);
        cam.AddScript(new Camera());
        return (probe, cam);
    }

    public static SceneObject Place(Engine e, string template, Vector3 at) =>
        e.Instantiate(e.Templates.Require(template), at, Quaternion.Identity, null);

    /// <summary>Holds a soldier where it stands: its agent no longer walks.</summary>
    public static void Rooted(SceneObject soldier) => soldier.GetScript<NavAgent>()!.Enabled = false;

    /// <summary>Enemy bullets alive now that were not seen before, in the order they appear.</summary>
    public static void CollectNewBullets(Engine e, List<enemy_bullet_mover> seen)
    {
        foreach (var b in e.FindScripts<enemy_bullet_mover>())
            if (!seen.Contains(b)) seen.Add(b);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until the condition holds; fails after <paramref name="maxSeconds"/> of real time.</summary>
    public static void StepUntil(this Engine e, Func<bool> condition, float maxSeconds, string what, float dt = 1f / 60f)
    {
        int frames = (int)(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            e.Step(dt);
        }
        Assert.Fail($"not within {maxSeconds} s: {what}");
    }
}
