using System.Numerics;

namespace Brasshelm.Platform.Navigation;

/// <summary>
/// The engine's navigation service: the walkable area of the current environment and the crowd of
/// agents on it. After every script's per-frame step it pushes apart agents whose discs overlap
/// (agents that stand yield less than agents that walk). The area is dropped when the scene is
/// replaced; the game sets the next environment's area when it places it.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private const int PushPasses = 4;
    // Share of an overlap that a standing agent takes, against 1 for a walking one.
    private const float StillMobility = 0.25f;

    // Room for a wave of walkers from the start.
    private readonly List<NavAgent> _agents = new(64);
    private NavArea? _area;
    private bool _warnedNoArea;

    // Spatial hash of the crowd: chains of slots per hashed cell, rebuilt once a frame.
    private float _cell = 2f;
    private int[] _head = new int[64];
    private int[] _chain = new int[16];
    private int[] _cellX = new int[16];
    private int[] _cellZ = new int[16];
    private NavAgent[] _slots = new NavAgent[16];
    private int _slotCount;
    private NavAgent[] _found = new NavAgent[32];

    /// <summary>The engine's navigation service, made on first use.</summary>
    public static NavigationSystem Of(Engine engine) =>
        engine.GetSystem<NavigationSystem>() ?? engine.AddSystem(new NavigationSystem());

    /// <summary>The walkable area agents use unless they have their own.</summary>
    public NavArea? Area
    {
        get => _area;
        set { _area = value; _warnedNoArea = false; }
    }

    /// <summary>Extra distance beyond touching at which walking agents begin to steer away from one another.</summary>
    public float AvoidanceRange { get; set; } = 0.75f;

    /// <summary>Agents taking part (enabled, on active objects), in the order they joined.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    internal void Register(NavAgent agent)
    {
        if (agent._registered) return;
        agent._registered = true;
        _agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        if (!agent._registered) return;
        agent._registered = false;
        _agents.Remove(agent);
    }

    internal void WarnNoArea()
    {
        if (_warnedNoArea) return;
        _warnedNoArea = true;
        Log.Warn("navigation: no walkable area is set; agents walk in straight lines");
    }

    void IEngineSystem.SceneCleared() => Area = null;

    void IEngineSystem.AfterUpdate(float dt)
    {
        if (dt <= 0f || _agents.Count == 0) return;
        Rebuild();
        if (_slotCount > 1)
            for (int pass = 0; pass < PushPasses; pass++) PushApart();
        for (int i = 0; i < _slotCount; i++) _slots[i].FinishPush();
    }

    // ================= the spatial hash =================

    private void Rebuild()
    {
        int n = _agents.Count;
        if (_slots.Length < n)
        {
            int cap = Math.Max(n, _slots.Length * 2);
            _slots = new NavAgent[cap];
            _chain = new int[cap];
            _cellX = new int[cap];
            _cellZ = new int[cap];
        }
        int want = 64;
        while (want < n * 2) want <<= 1;
        if (_head.Length != want) _head = new int[want];
        Array.Fill(_head, -1);

        float maxR = 0f;
        for (int i = 0; i < n; i++) maxR = MathF.Max(maxR, _agents[i].Radius);
        _cell = MathF.Max(1f, 2f * maxR + AvoidanceRange);

        Array.Clear(_slots, n, _slots.Length - n);
        _slotCount = n;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            a.SyncPosition();
            _slots[i] = a;
            int cx = (int)MathF.Floor(a._pos.X / _cell), cz = (int)MathF.Floor(a._pos.Y / _cell);
            _cellX[i] = cx; _cellZ[i] = cz;
            int h = Hash(cx, cz);
            _chain[i] = _head[h];
            _head[h] = i;
        }
    }

    private int Hash(int cx, int cz) => ((cx * 73856093) ^ (cz * 19349663)) & (_head.Length - 1);

    /// <summary>Other agents of the crowd within <paramref name="range"/> of a point (as of this frame's hash).</summary>
    internal ReadOnlySpan<NavAgent> Near(NavAgent self, Vector2 p, float range)
    {
        if (_slotCount == 0) return ReadOnlySpan<NavAgent>.Empty;
        range = MathF.Min(range, _cell);
        float r2 = range * range;
        int cx = (int)MathF.Floor(p.X / _cell), cz = (int)MathF.Floor(p.Y / _cell);
        int count = 0;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx, z = cz + dz;
                for (int s = _head[Hash(x, z)]; s >= 0; s = _chain[s])
                {
                    if (_cellX[s] != x || _cellZ[s] != z) continue;
                    var b = _slots[s];
                    if (b == self || !b._registered) continue;
                    if (Vector2.DistanceSquared(p, b._pos) > r2) continue;
                    if (count == _found.Length) Array.Resize(ref _found, count * 2);
                    _found[count++] = b;
                }
            }
        }
        return new ReadOnlySpan<NavAgent>(_found, 0, count);
    }

    private void PushApart()
    {
        for (int i = 0; i < _slotCount; i++)
        {
            var a = _slots[i];
            int cx = _cellX[i], cz = _cellZ[i];
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = cx + dx, z = cz + dz;
                    for (int j = _head[Hash(x, z)]; j >= 0; j = _chain[j])
                    {
                        // Each pair once: the later slot is handled from the earlier.
                        if (j <= i || _cellX[j] != x || _cellZ[j] != z) continue;
                        Separate(a, _slots[j], i, j);
                    }
                }
            }
        }
    }

    private static void Separate(NavAgent a, NavAgent b, int i, int j)
    {
        float min = a.Radius + b.Radius;
        var d = a._pos - b._pos;
        float dist2 = d.LengthSquared();
        if (dist2 >= min * min) return;
        float dist = MathF.Sqrt(dist2);
        Vector2 dir;
        if (dist > 1e-5f) dir = d / dist;
        else
        {
            // On top of each other: part along a direction fixed by the pair.
            float ang = (i * 0.618034f + j * 0.414214f) * MathF.Tau;
            dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        }
        float overlap = min - dist;
        float wa = a.IsStill ? StillMobility : 1f, wb = b.IsStill ? StillMobility : 1f;
        float sa = wa / (wa + wb);
        float wantA = overlap * sa;
        float gotA = a.Nudge(dir * wantA);
        // What one could not take (a wall behind it), the other takes.
        b.Nudge(-dir * (overlap - gotA));
    }
}
