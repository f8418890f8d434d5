using System.Numerics;
using Brasshelm.Game.Looks;

namespace Brasshelm.Game.Content;

/// <summary>A firing position: in the open, behind low cover or behind a pillar with the side point to step out to.</summary>
public sealed record FiringSpot(Vector3 Position, float Yaw, FiringKind Kind, Vector3 Side)
{
    public bool IsBlocker => Kind == FiringKind.Blocker;
    public bool IsPillar => Kind == FiringKind.Pillar;
}

/// <summary>
/// Everything the mission scene needs of one environment: its layout (terrain, buildings, cover,
/// pillars and the post) and its position lists. The lists are the layout's own, topped up with
/// further open points of the same play area until the content's counts are met, so that every
/// level has more positions than soldiers that can hold one at a time.
/// </summary>
public sealed class EnvironmentSite
{
    public required int Index { get; init; }
    public required EnvironmentData Data { get; init; }
    public required EnvironmentLayout Layout { get; init; }
    public required IReadOnlyList<Vector3> Wandering { get; init; }
    public required IReadOnlyList<FiringSpot> Firing { get; init; }
    public required IReadOnlyList<Vector3> EnemyStarts { get; init; }
    /// <summary>Where the player stands (feet); one post per layout.</summary>
    public required IReadOnlyList<Vector3> PlayerPosts { get; init; }
    public required IReadOnlyList<Vector3> HumveeSpawn { get; init; }
    public required IReadOnlyList<Vector3> HumveeEnd { get; init; }
    public required IReadOnlyList<Vector3> HeliSpawn { get; init; }
    public required IReadOnlyList<Vector3> HeliDest { get; init; }
    public required IReadOnlyList<Vector3> BirdWayPoints { get; init; }

    // The open ground the layout's points are drawn from.
    private const float X0 = -55f, X1 = 55f, Z0 = -45f, Z1 = 60f;

    public static EnvironmentSite Assemble(int index, EnvironmentData data, SiteTargets targets)
    {
        var layout = EnvironmentLayouts.For(data.Layout);
        var top = new TopUp(layout, 7717 + data.Layout * 131);
        // Soldiers open fire by range alone: the wanderers stay beyond it until the alarm sends them to
        // the firing positions, which lie inside it.
        var eye = layout.PlayerPost;
        bool FarEnough(Vector3 p) => Vector3.Distance(p, eye) >= targets.WanderingBeyond;
        bool Near(Vector3 p) => Vector3.Distance(p, eye) < targets.FiringWithin;
        var wander = layout.WanderPositions.Where(FarEnough).ToList();
        var firing = layout.FiringPositions.Where(f => Near(f.Position) && (f.Kind != FiringKind.Pillar || Near(f.PillarDestination)))
            .Select(f => new FiringSpot(f.Position, f.Yaw, f.Kind, f.PillarDestination)).ToList();
        var starts = layout.EnemyStartPositions.ToList();
        foreach (var p in wander) top.Take(p, 0.8f);
        foreach (var f in firing) { top.Take(f.Position, 0.6f); top.Take(f.Side, 0.6f); }
        foreach (var p in starts) top.Take(p, 0.6f);
        foreach (var p in layout.DropPositions) top.Take(p, 1.5f);

        var post = new Vector3(layout.PlayerPost.X, 0, layout.PlayerPost.Z);
        while (firing.Count < targets.Firing && top.Open(X0, X1, Z0, Z1, 0.8f, visible: true, Near) is { } fp)
        {
            float yaw = MathF.Atan2(post.X - fp.X, post.Z - fp.Z) * 180f / MathF.PI;
            firing.Add(new FiringSpot(fp, yaw, FiringKind.Plain, fp));
        }
        while (wander.Count < targets.Wandering && top.Open(X0, X1, Z0, Z1, 0.8f, visible: true, FarEnough) is { } wp) wander.Add(wp);
        while (starts.Count < targets.EnemyStarts && top.Open(X0, X1, 40f, 66f, 0.6f, visible: false) is { } sp) starts.Add(sp);

        var birds = data.BirdWayPoints.Select(b => new Vector3(b[0], layout.GroundAt(b[0], b[2]) + b[1], b[2])).ToList();
        return new EnvironmentSite
        {
            Index = index, Data = data, Layout = layout,
            Wandering = wander, Firing = firing, EnemyStarts = starts,
            PlayerPosts = new[] { layout.PlayerPost },
            HumveeSpawn = layout.HumveeSpawns, HumveeEnd = layout.HumveeRoute,
            HeliSpawn = layout.HeliSpawns, HeliDest = layout.HeliRoute,
            BirdWayPoints = birds,
        };
    }

    /// <summary>Draws further free points of the layout: off every prop, apart from the points taken, seen from the post when asked.</summary>
    private sealed class TopUp(EnvironmentLayout layout, int seed)
    {
        private readonly LookRandom _rng = new(seed);
        private readonly List<(float X, float Z, float R)> _taken = new();

        public void Take(Vector3 p, float r) => _taken.Add((p.X, p.Z, r));

        public Vector3? Open(float x0, float x1, float z0, float z1, float radius, bool visible, Func<Vector3, bool>? where = null)
        {
            for (int i = 0; i < 400; i++)
            {
                float x = _rng.Range(x0, x1), z = _rng.Range(z0, z1);
                if (!Free(x, z, radius)) continue;
                var p = new Vector3(x, layout.GroundAt(x, z), z);
                if (where != null && !where(p)) continue;
                if (visible && !Seen(p)) continue;
                Take(p, radius);
                return p;
            }
            return null;
        }

        private bool Free(float x, float z, float r)
        {
            var f = EnvironmentLayouts.Foreground;
            if (x > f.X0 - r && x < f.X1 + r && z > f.Z0 - r && z < f.Z1 + r) return false;
            foreach (var t in _taken)
            {
                float dx = t.X - x, dz = t.Z - z, rr = t.R + r + 1f;
                if (dx * dx + dz * dz < rr * rr) return false;
            }
            var at = new Vector3(x, 0, z);
            foreach (var p in layout.Props)
            {
                var l = Vector3.Transform(at - p.Position, Quaternion.Conjugate(p.Rotation));
                if (l.X > p.LocalMin.X - r - 0.5f && l.X < p.LocalMax.X + r + 0.5f && l.Z > p.LocalMin.Z - r - 0.5f && l.Z < p.LocalMax.Z + r + 0.5f)
                    return false;
            }
            return true;
        }

        private bool Seen(Vector3 foot)
        {
            var head = foot + new Vector3(0, 1.5f, 0);
            for (int i = 0; i < layout.Props.Count; i++)
            {
                var p = layout.Props[i];
                if (i == layout.PostProp || p.Height < 1.2f) continue;
                if (p.Blocks(layout.PlayerEye, head)) return false;
            }
            return true;
        }
    }
}

/// <summary>How many positions of each list an environment is topped up to.</summary>
public sealed class SiteTargets
{
    public int Wandering { get; set; } = 28;
    public int Firing { get; set; } = 28;
    public int EnemyStarts { get; set; } = 12;
    /// <summary>Firing positions lie closer than this to the player's post (inside the foot soldiers' weapon range).</summary>
    public float FiringWithin { get; set; } = 106f;
    /// <summary>Wandering positions lie at least this far from the post, so that walking between two of them stays out of range.</summary>
    public float WanderingBeyond { get; set; } = 126f;
}
