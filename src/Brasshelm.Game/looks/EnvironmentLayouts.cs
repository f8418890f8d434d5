/*
 * Builds the scenery of an environment and the positions a mission uses in it, then turns that
 * data into a tree of scene objects. For returns a cached layout and Generate makes a fresh one;
 * both go through a Builder that runs its placement steps in a fixed order from a seed derived
 * from the environment's number. The steps share a list of placed props, a list of reserved
 * circles on the ground and a list of points that must stay visible from the player's post. Early
 * steps hand out positions, and later ones are tested against them before tall scenery goes in.
 * BuildScene reads a finished layout and makes one object per prop, with optional markers for the
 * positions.
 */
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Looks;

/// <summary>One prop of a layout: its model's kind and variant, where it stands, its turn and scale, and its box.</summary>
public sealed record PlacedProp(PropKind Kind, int Variant, Vector3 Position, float Yaw, Vector3 Scale, Vector3 LocalMin, Vector3 LocalMax)
{
    /// <summary>Extent of the prop (width, height, depth) in its own axes, scale included.</summary>
    public Vector3 Size => LocalMax - LocalMin;
    /// <summary>
    /// Measured from the prop's origin up to the top of its box, so a part of the box below the
    /// origin does not count.
    /// </summary>
    public float Height => LocalMax.Y;
    /// <summary>
    /// Yaw is in degrees about the vertical axis; props are not tilted to follow a slope.
    /// </summary>
    public Quaternion Rotation => Euler.ToQuaternion(0, Yaw, 0);
    /// <summary>Low cover a soldier crouches behind (tagged "blocker" where the mission places colliders).</summary>
    public bool IsBlocker => Kind is PropKind.Sandbags or PropKind.Barrier or PropKind.CrateStack || (Kind == PropKind.Fence && Height < 1.3f);
    public bool IsPillar => Kind == PropKind.Pillar;

    /// <summary>Whether the segment from a to b passes through the prop's box.</summary>
    public bool Blocks(Vector3 a, Vector3 b, float shrink = 0.05f)
    {
        // The segment is brought into the prop's own axes by undoing its position and turn, so the
        // box can be tested as an axis-aligned one. Scale is not undone, because LocalMin and
        // LocalMax already include it.
        var inv = Quaternion.Conjugate(Rotation);
        Vector3 la = Vector3.Transform(a - Position, inv), lb = Vector3.Transform(b - Position, inv);
        // The box is pulled in on each side, so a line that merely grazes a face or a corner does
        // not count as blocked.
        Vector3 min = LocalMin + new Vector3(shrink), max = LocalMax - new Vector3(shrink);
        // t0 to t1 is the part of the segment inside the box on the axes tested so far. Starting
        // from 0 to 1 leaves out a box that lies beyond either end.
        float t0 = 0, t1 = 1;
        Vector3 d = lb - la;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? la.X : axis == 1 ? la.Y : la.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A segment running parallel to these two faces would divide by almost zero below. It
            // either lies between them along its whole length, and the axis sets no limit, or it
            // misses the box.
            if (MathF.Abs(dd) < 1e-7f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dd, tb = (hi - o) / dd;
            // Going in the negative direction meets the high face first. With o = 5, dd = -10 and
            // faces at -1 and 1, ta is 0.6 and tb 0.4, so they are swapped to enter at 0.4 and
            // leave at 0.6.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            // The segment leaves one pair of faces before it enters another, so no part of it is
            // inside the box.
            if (t0 > t1) return false;
        }
        return true;
    }
}

/// <summary>
/// The kind decides how a FiringPoint's other values read: Blocker and Pillar points carry the
/// index of their prop in Props, while Plain ones carry -1. Only Pillar points have a destination
/// that differs from their position.
/// </summary>
public enum FiringKind { Plain, Blocker, Pillar }

/// <summary>A firing position: plain open ground, behind low cover, or behind a pillar with the point to step out to.</summary>
public sealed record FiringPoint(Vector3 Position, float Yaw, FiringKind Kind, Vector3 PillarDestination, int Prop);

/// <summary>
/// The placed scenery of an environment and the positions the mission needs. The play area lies
/// around the origin; the player's post looks along +Z at it from about 100 units back.
/// </summary>
public sealed class EnvironmentLayout
{
    /// <summary>
    /// A new layout has only its number; the Builder fills in the rest through the internal
    /// setters, and the lists stay empty until then.
    /// </summary>
    internal EnvironmentLayout(int environment) { Environment = environment; }

    public int Environment { get; }
    public EnvironmentLook Look => EnvironmentLooks.Get(Environment);
    /// <summary>
    /// The order matters: PostProp, FiringPoint.Prop and the object names in BuildScene are indexes
    /// into this list.
    /// </summary>
    public IReadOnlyList<PlacedProp> Props { get; internal set; } = Array.Empty<PlacedProp>();
    /// <summary>Where the player stands (feet) on the post, and the view's heading.</summary>
    public Vector3 PlayerPost { get; internal set; }
    /// <summary>
    /// In degrees, where 0 looks along +Z.
    /// </summary>
    public float PlayerYaw { get; internal set; }
    /// <summary>
    /// Eye height is 1.6 above the feet. The Builder takes its sight lines from this point, so
    /// PlayerPost has to be set before it is read.
    /// </summary>
    public Vector3 PlayerEye => PlayerPost + new Vector3(0, 1.6f, 0);
    /// <summary>Index in <see cref="Props"/> of the tower or house the post is on.</summary>
    public int PostProp { get; internal set; }
    /// <summary>
    /// At most 12 points on the ground; there are fewer when the search finds no open spot.
    /// </summary>
    public IReadOnlyList<Vector3> WanderPositions { get; internal set; } = Array.Empty<Vector3>();
    /// <summary>
    /// Cover points come first, then pillars, then plain ground, in the order the Builder adds
    /// them. Counts can fall short in a crowded environment.
    /// </summary>
    public IReadOnlyList<FiringPoint> FiringPositions { get; internal set; } = Array.Empty<FiringPoint>();
    /// <summary>
    /// At most 8 points in the far band, z from 40 to 64. Scenery placed after them may hide them
    /// from the post.
    /// </summary>
    public IReadOnlyList<Vector3> EnemyStartPositions { get; internal set; } = Array.Empty<Vector3>();
    public IReadOnlyList<Vector3> HumveeSpawns { get; internal set; } = Array.Empty<Vector3>();
    public IReadOnlyList<Vector3> HumveeRoute { get; internal set; } = Array.Empty<Vector3>();
    /// <summary>
    /// Heights here and in HeliRoute are fixed values, not measured from the ground below.
    /// </summary>
    public IReadOnlyList<Vector3> HeliSpawns { get; internal set; } = Array.Empty<Vector3>();
    public IReadOnlyList<Vector3> HeliRoute { get; internal set; } = Array.Empty<Vector3>();
    /// <summary>Landing points for para-troopers.</summary>
    public IReadOnlyList<Vector3> DropPositions { get; internal set; } = Array.Empty<Vector3>();

    /// <summary>
    /// Filters the list again on each enumeration, so keep the result if it is needed often.
    /// </summary>
    public IEnumerable<PlacedProp> Blockers => Props.Where(p => p.IsBlocker);
    public IEnumerable<PlacedProp> Barrels => Props.Where(p => p.Kind == PropKind.ExplosiveBarrel);

    public float GroundAt(float x, float z) => TerrainLooks.HeightAt(Environment, x, z);
}

/// <summary>Deterministic layouts of the five environments, and the scene trees built from them.</summary>
public static class EnvironmentLayouts
{
    /// <summary>
    /// A layout is generated when it is first asked for and then kept. The delay also means
    /// Generate runs after the static fields declared further down, such as Foreground, have their
    /// values.
    /// </summary>
    private static readonly Lazy<EnvironmentLayout>[] Cache =
        Enumerable.Range(0, EnvironmentLooks.Count).Select(i => new Lazy<EnvironmentLayout>(() => Generate(i))).ToArray();

    /// <summary>
    /// A number out of range is clamped to a valid environment. Callers asking for the same
    /// environment share one instance.
    /// </summary>
    public static EnvironmentLayout For(int environment) => Cache[EnvironmentLooks.Clamp(environment)].Value;

    /// <summary>The post sits this far back from the middle of the play area.</summary>
    public const float PostDistance = 100f;
    /// <summary>Kept clear in front of the post (x, z ranges): nothing stands in the foreground.</summary>
    public static readonly (float X0, float X1, float Z0, float Z1) Foreground = (-42f, 42f, -95f, -62f);

    /// <summary>Builds a layout afresh (the same every time for an environment).</summary>
    public static EnvironmentLayout Generate(int environment)
    {
        // Clamped before it seeds the Builder, so an out-of-range number gives the same layout as
        // the nearest valid one.
        int env = EnvironmentLooks.Clamp(environment);
        return new Builder(env).Run();
    }

    /// <summary>
    /// Good for one Run: its lists and random stream carry over from step to step and are not
    /// reset.
    /// </summary>
    private sealed class Builder
    {
        private readonly int _env;
        private readonly LookRandom _rng;
        /// <summary>
        /// FiringPoint.Prop and PostProp hold indexes into this list, so entries are appended, and
        /// the only removal is of the last one before its index is stored.
        /// </summary>
        private readonly List<PlacedProp> _props = new();
        /// <summary>
        /// Circles on the ground held by props, by handed-out points and by the room around the
        /// post. Free tests against these and not against the props' boxes.
        /// </summary>
        private readonly List<(float X, float Z, float R)> _taken = new();
        /// <summary>
        /// Foot positions that must stay visible from the post. Tall props placed later are refused
        /// if they would cut the line to one of them.
        /// </summary>
        private readonly List<Vector3> _sightTargets = new();
        private readonly EnvironmentLayout _layout;
        /// <summary>
        /// Set by PlacePost; Visible and HidesTargets give meaningless answers before that.
        /// </summary>
        private Vector3 _eye;

        public Builder(int env)
        {
            _env = env;
            // Environments 0, 1 and 2 get the seeds 17, 1026 and 2035. The steps draw from this
            // one stream, so adding, removing or reordering a draw changes everything placed after
            // it.
            _rng = new LookRandom(env * 1009 + 17);
            _layout = new EnvironmentLayout(env);
        }

        private float Ground(float x, float z) => TerrainLooks.HeightAt(_env, x, z);

        /// <summary>
        /// X comes first in Atan2, so 0 degrees is +Z and 90 is +X, the same sense as PlayerYaw.
        /// Height is ignored.
        /// </summary>
        private static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Euler.Rad2Deg;

        /// <summary>
        /// Tests a circle against the foreground and the reserved circles. The margin is extra room
        /// between circles and does not widen the foreground: r = 2 with margin 2.5 must stay 5.1
        /// away from the centre of a reserved circle of 0.6.
        /// </summary>
        private bool Free(float x, float z, float r, float margin = 1f)
        {
            // The rectangle is grown by r on each side, so the circle's edge stays out as well as
            // its centre. For r = 2 it covers x from -44 to 44 and z from -97 to -60.
            if (x > Foreground.X0 - r && x < Foreground.X1 + r && z > Foreground.Z0 - r && z < Foreground.Z1 + r) return false;
            foreach (var t in _taken)
            {
                float dx = t.X - x, dz = t.Z - z, rr = t.R + r + margin;
                // Squared distances avoid a square root. Circles exactly at the required distance
                // are accepted.
                if (dx * dx + dz * dz < rr * rr) return false;
            }
            return true;
        }

        /// <summary>
        /// Adds the prop without asking whether there is room, so callers that care call Free
        /// first. A given y replaces the ground search, and reserve: false leaves the ground
        /// unclaimed, as for something stacked on another prop.
        /// </summary>
        private PlacedProp Place(PropKind kind, int variant, float x, float z, float yaw, float scale = 1f, bool reserve = true, float? y = null)
        {
            var model = PropLooks.Get(kind, variant, _env);
            var (min, max) = ModelBounds.Of(model);
            var s = new Vector3(scale);
            // The box is scaled once, here; Size, Height and Blocks then use it as it is.
            min *= s; max *= s;
            // Sit on the lowest ground under the footprint so nothing floats on a slope (trees by their trunk).
            bool plant = kind is PropKind.PineTree or PropKind.PalmTree or PropKind.AcaciaTree or PropKind.RoundTree or PropKind.Bush or PropKind.Rock;
            // The extra 0.04 sinks the base slightly into the ground, and it applies to a given y
            // too.
            float ground = y ?? (plant ? MinGround(x, z, yaw, new Vector3(-0.3f), new Vector3(0.3f)) : MinGround(x, z, yaw, min, max)) - 0.04f;
            var p = new PlacedProp(kind, variant, new Vector3(x, ground, z), yaw, s, min, max);
            _props.Add(p);
            if (reserve)
            {
                // Half the longer side, whatever the yaw: a box of 6 by 2 reserves a circle of
                // radius 3.
                float r = MathF.Max(max.X - min.X, max.Z - min.Z) * 0.5f;
                _taken.Add((x, z, r));
            }
            return p;
        }

        /// <summary>
        /// Takes the lowest of five samples, the centre and the four turned corners. A dip between
        /// those points is not noticed.
        /// </summary>
        private float MinGround(float x, float z, float yaw, Vector3 min, Vector3 max)
        {
            var rot = Euler.ToQuaternion(0, yaw, 0);
            float g = Ground(x, z);
            foreach (var c in new[] { new Vector3(min.X, 0, min.Z), new Vector3(max.X, 0, min.Z), new Vector3(min.X, 0, max.Z), new Vector3(max.X, 0, max.Z) })
            {
                var w = Vector3.Transform(c, rot);
                g = MathF.Min(g, Ground(x + w.X, z + w.Z));
            }
            return g;
        }

        /// <summary>Whether a point's standing head can be seen from the post past everything placed.</summary>
        private bool Visible(Vector3 foot, int ignore = -1)
        {
            // The sight line ends 1.5 above the foot. HidesTargets uses the same height, so a
            // point accepted here is judged alike when later props are tried.
            Vector3 head = foot + new Vector3(0, 1.5f, 0);
            for (int i = 0; i < _props.Count; i++)
            {
                // The eye stands on the post, whose own box could otherwise cut the view to
                // everything.
                if (i == ignore || i == _layout.PostProp) continue;
                var p = _props[i];
                // Anything lower than 1.2 is taken as low enough to see over, whatever the slope.
                if (p.Height < 1.2f) continue;
                if (p.Blocks(_eye, head)) return false;
            }
            return true;
        }

        /// <summary>Whether a new tall prop would hide a position already handed out.</summary>
        private bool HidesTargets(PropKind kind, int variant, float x, float z, float yaw, float scale)
        {
            // Makes the prop as a trial, without adding it or drawing random numbers, so a refusal
            // leaves no trace in the lists.
            var model = PropLooks.Get(kind, variant, _env);
            var (min, max) = ModelBounds.Of(model);
            var p = new PlacedProp(kind, variant, new Vector3(x, Ground(x, z), z), yaw, new Vector3(scale), min * scale, max * scale);
            if (p.Height < 1.2f) return false;
            foreach (var t in _sightTargets)
                if (p.Blocks(_eye, t + new Vector3(0, 1.5f, 0))) return true;
            return false;
        }

        /// <summary>
        /// The order is part of the result. The post comes first because it sets the eye, and
        /// buildings precede the points because Visible knows only what is already placed. Extras,
        /// trees and rocks follow, so they can be held clear of those points, and the vehicle route
        /// comes last to avoid them all.
        /// </summary>
        public EnvironmentLayout Run()
        {
            PlacePost();
            PlaceBuildings();
            PlaceCover();
            PlacePillars();
            PlacePoints();
            PlaceExtras();
            PlaceTrees();
            PlaceRocks();
            PlaceVehicleRoutes();
            // The layout's own list stays empty until here, so the steps above must read _props.
            _layout.Props = _props.ToArray();
            return _layout;
        }

        private void PlacePost()
        {
            float z = -PostDistance;
            if (_env == EnvironmentLooks.Desert)
            {
                // The house's centre is 1.5 behind the player, who stands on the roof at z = -100.
                // The roof height is added to the placed position, which already includes the
                // slope and the small sinking.
                var house = Place(PropKind.PostHouse, 0, 0, z - 1.5f, 0);
                _layout.PostProp = _props.Count - 1;
                _layout.PlayerPost = new Vector3(0, house.Position.Y + PropLooks.PostHouseRoof, z);
            }
            else
            {
                var tower = Place(PropKind.WatchTower, 0, 0, z, 0);
                _layout.PostProp = _props.Count - 1;
                _layout.PlayerPost = new Vector3(0, tower.Position.Y + PropLooks.TowerFloor, z + 1.1f); // close to the front rail so it stays below the view
            }
            _layout.PlayerYaw = 0;
            // Copied once, so PlayerPost must have its final value by now.
            _eye = _layout.PlayerEye;
            // Room around the post.
            _taken.Add((0, z, 7f));
        }

        private static readonly (float X, float Z)[] BuildingSlots =
        {
            (-42, 8), (-24, 42), (4, 54), (30, 36), (47, 4), (-50, -34), (40, -38), (-8, 30),
        };

        private void PlaceBuildings()
        {
            // The harbour gets two huts at fixed spots with no test for room. A yaw near 180 turns
            // them towards the post.
            if (_env == EnvironmentLooks.Harbour)
            {
                Place(PropKind.Hut, 0, -44, 30, 180 + _rng.Range(-6f, 6f));
                Place(PropKind.Hut, 1, 44, 24, 180 + _rng.Range(-6f, 6f));
                return;
            }
            int count = _env == EnvironmentLooks.Desert ? 7 : 5;
            // Sorting by random keys shuffles the eight slots. The query runs when the loop
            // starts, so the eight keys are drawn before the first building's own numbers.
            var slots = BuildingSlots.OrderBy(_ => _rng.Next()).Take(count);
            foreach (var (sx, sz) in slots)
            {
                float x = sx + _rng.Range(-4f, 4f), z = sz + _rng.Range(-4f, 4f);
                var at = new Vector3(x, 0, z);
                float yaw = YawTowards(at, new Vector3(0, 0, -PostDistance)) + _rng.Range(-18f, 18f);
                // Snaps the turn to steps of 5 degrees: 187.3 becomes 185.
                yaw = MathF.Round(yaw / 5f) * 5f;
                // A slot without room is dropped and not replaced, so there may be fewer huts than
                // count.
                if (Free(x, z, 4f, 2f)) Place(PropKind.Hut, _rng.Range(0, 3), x, z, yaw);
            }
        }

        /// <summary>
        /// One draw picks the kind and, except for a harbour barrier or a desert fence, a second
        /// picks the variant. Environments without a case of their own get sandbags.
        /// </summary>
        private PropKind CoverKind(out int variant)
        {
            float r = _rng.Value();
            variant = 0;
            switch (_env)
            {
                // Half barriers, three tenths crate stacks and two tenths sandbags: 0.65 gives a
                // crate stack and 0.9 gives sandbags.
                case EnvironmentLooks.Harbour:
                    if (r < 0.5f) return PropKind.Barrier;
                    variant = _rng.Range(0, 2);
                    return r < 0.8f ? PropKind.CrateStack : PropKind.Sandbags;
                case EnvironmentLooks.Desert:
                    if (r < 0.3f) return PropKind.Fence;
                    break;
                case EnvironmentLooks.Forest:
                    if (r < 0.3f) { variant = _rng.Range(0, 2); return PropKind.CrateStack; }
                    break;
            }
            variant = _rng.Range(0, 3);
            return PropKind.Sandbags;
        }

        /// <summary>
        /// Shared by the cover, pillar and open-ground steps. PlaceExtras later reads the Blocker
        /// entries to find cover for its barrels.
        /// </summary>
        private readonly List<FiringPoint> _firing = new();

        private void PlaceCover()
        {
            int want = 10, tries = 0;
            var post = new Vector3(0, 0, -PostDistance);
            // The cap of 400 tries ends the search in a crowded environment, which then has fewer
            // than ten covers.
            while (_firing.Count(f => f.Kind == FiringKind.Blocker) < want && tries++ < 400)
            {
                float x = _rng.Range(-52f, 52f), z = _rng.Range(-42f, 56f);
                var kind = CoverKind(out int variant);
                if (!Free(x, z, 2f, 2.5f)) continue;
                var at = new Vector3(x, 0, z);
                // The cover's front, its local +Z, is turned towards the post.
                float yaw = YawTowards(at, post);
                var prop = Place(kind, variant, x, z, yaw);
                // Behind the cover, seen from the post.
                Vector3 away = Vector3.Normalize(new Vector3(x - post.X, 0, z - post.Z));
                // Half the cover's depth plus room for the soldier: a cover 0.9 deep puts him 1.0
                // behind its centre.
                float depth = prop.Size.Z * 0.5f + 0.55f;
                Vector3 fp = new(x + away.X * depth, 0, z + away.Z * depth);
                fp.Y = Ground(fp.X, fp.Z);
                // The new cover is already in the list, so one tall enough to hide the soldier's
                // head is rejected as well. Undoing it means taking the last entry off both lists,
                // which works because Place added exactly one to each and nothing else has been
                // added since.
                if (!Visible(fp))
                {
                    _props.RemoveAt(_props.Count - 1);
                    _taken.RemoveAt(_taken.Count - 1);
                    continue;
                }
                // Stores the index of the cover just placed, so this must come before another prop
                // is added.
                _firing.Add(new FiringPoint(fp, yaw, FiringKind.Blocker, fp, _props.Count - 1));
                _sightTargets.Add(fp);
                _taken.Add((fp.X, fp.Z, 0.6f));
            }
        }

        private void PlacePillars()
        {
            int want = _env == EnvironmentLooks.Harbour ? 4 : 5, tries = 0;
            var post = new Vector3(0, 0, -PostDistance);
            while (_firing.Count(f => f.Kind == FiringKind.Pillar) < want && tries++ < 400)
            {
                float x = _rng.Range(-45f, 45f), z = _rng.Range(-35f, 45f);
                if (!Free(x, z, 1.5f, 3f)) continue;
                var at = new Vector3(x, 0, z);
                Vector3 away = Vector3.Normalize(new Vector3(x - post.X, 0, z - post.Z));
                // A quarter turn of the away direction on the ground: away along +Z gives a side
                // along +X. The draw below picks left or right.
                Vector3 side = new(away.Z, 0, -away.X);
                if (_rng.Chance(0.5f)) side = -side;
                // Tied to the offsets of the side point below: the two are 0.95 apart sideways and
                // 0.30 in depth, which makes 0.996. Changing one of these numbers can break the
                // limit of 1.0.
                Vector3 hide = at + away * 1.05f;
                // Within 1.0 of the hiding point, so a soldier that stopped anywhere within arrival
                // distance of it is still under 2.0 from the side point and counts as stepped out.
                Vector3 step = at + side * 0.95f + away * 0.75f;
                // The side point is tested before the pillar is placed, since the pillar's own
                // circle could then rule it out.
                if (!Free(step.X, step.Z, 0.5f, 0.5f) || HidesTargets(PropKind.Pillar, 0, x, z, 0, 1)) continue;
                hide.Y = Ground(hide.X, hide.Z);
                step.Y = Ground(step.X, step.Z);
                // Only the side point has to be in view from the post; the hiding point is not
                // tested.
                if (!Visible(step)) continue;
                // The pillar is turned in whole degrees, while the firing point keeps the exact
                // heading.
                Place(PropKind.Pillar, _rng.Chance(0.35f) ? 1 : 0, x, z, MathF.Round(YawTowards(at, post)));
                _firing.Add(new FiringPoint(hide, YawTowards(at, post), FiringKind.Pillar, step, _props.Count - 1));
                // The side point is protected from later scenery, not the hiding point behind the
                // pillar.
                _sightTargets.Add(step);
                _taken.Add((step.X, step.Z, 0.6f));
            }
        }

        /// <summary>
        /// Tries up to 200 random spots and returns the first that is free and visible, or null. It
        /// reserves nothing, so the caller must add the point to _taken before asking for another.
        /// </summary>
        private Vector3? OpenPoint(float x0, float x1, float z0, float z1, float radius)
        {
            for (int i = 0; i < 200; i++)
            {
                float x = _rng.Range(x0, x1), z = _rng.Range(z0, z1);
                if (!Free(x, z, radius, 1f)) continue;
                var p = new Vector3(x, Ground(x, z), z);
                if (!Visible(p)) continue;
                return p;
            }
            return null;
        }

        private void PlacePoints()
        {
            for (int i = 0; i < 6; i++)
            {
                var p = OpenPoint(-50, 50, -40, 55, 0.8f);
                // A failed search shortens the list and leaves no empty entry; the other three
                // loops here do the same.
                if (p == null) continue;
                _firing.Add(new FiringPoint(p.Value, YawTowards(p.Value, new Vector3(0, 0, -PostDistance)), FiringKind.Plain, p.Value, -1));
                _sightTargets.Add(p.Value);
                _taken.Add((p.Value.X, p.Value.Z, 0.8f));
            }
            // Copied here because no later step adds firing positions.
            _layout.FiringPositions = _firing.ToArray();

            var wander = new List<Vector3>();
            for (int i = 0; i < 12; i++)
            {
                var p = OpenPoint(-55, 55, -45, 60, 0.8f);
                if (p == null) continue;
                wander.Add(p.Value);
                _sightTargets.Add(p.Value);
                _taken.Add((p.Value.X, p.Value.Z, 0.8f));
            }
            _layout.WanderPositions = wander.ToArray();

            var starts = new List<Vector3>();
            for (int i = 0; i < 8; i++)
            {
                var p = OpenPoint(-50, 50, 40, 64, 0.6f);
                if (p == null) continue;
                starts.Add(p.Value);
                // The ground is reserved, but the point is not added to _sightTargets, so later
                // scenery may stand in front of it.
                _taken.Add((p.Value.X, p.Value.Z, 0.6f));
            }
            _layout.EnemyStartPositions = starts.ToArray();

            var drops = new List<Vector3>();
            for (int i = 0; i < 6; i++)
            {
                // A wider circle than the other points get, which leaves more open ground around a
                // landing.
                var p = OpenPoint(-40, 40, -20, 50, 1.5f);
                if (p == null) continue;
                drops.Add(p.Value);
                _sightTargets.Add(p.Value);
                _taken.Add((p.Value.X, p.Value.Z, 1.5f));
            }
            _layout.DropPositions = drops.ToArray();
        }

        /// <summary>
        /// For props that could block the view: places one only if there is room and no protected
        /// point would be hidden. The radius serves the test alone; the circle reserved afterwards
        /// comes from the model's box.
        /// </summary>
        private bool TryPlaceTall(PropKind kind, int variant, float x, float z, float yaw, float scale, float radius, float margin = 1.5f)
        {
            if (!Free(x, z, radius, margin) || HidesTargets(kind, variant, x, z, yaw, scale)) return false;
            Place(kind, variant, x, z, yaw, scale);
            return true;
        }

        private void PlaceExtras()
        {
            var post = new Vector3(0, 0, -PostDistance);
            // Explosive barrels beside some of the cover.
            int barrels = 0;
            foreach (var f in _firing.Where(f => f.Kind == FiringKind.Blocker).Take(8))
            {
                // Once five barrels stand, the chance is no longer drawn for the remaining covers.
                if (barrels >= 5 || !_rng.Chance(0.6f)) continue;
                var cover = _props[f.Prop];
                // Just past the cover's end, in its own axes. A cover 3 wide gives 2.2 sideways
                // and 0.2 in depth, so 2.21 from its centre, which clears the 2.15 that the test
                // below asks for. Smaller offsets would be refused by the cover's own circle.
                Vector3 side = Vector3.Transform(new Vector3(cover.Size.X * 0.5f + 0.7f, 0, 0.2f), cover.Rotation);
                Vector3 at = cover.Position + (_rng.Chance(0.5f) ? side : -side);
                if (!Free(at.X, at.Z, 0.35f, 0.3f)) continue;
                Place(PropKind.ExplosiveBarrel, 0, at.X, at.Z, _rng.Range(0f, 360f));
                barrels++;
            }

            // Set pieces have fixed spots, some with a little scatter. One whose spot is taken or
            // that would hide a protected point is left out.
            switch (_env)
            {
                case EnvironmentLooks.Desert:
                    TryPlaceTall(PropKind.TankWreck, 0, 28, -12, 205, 1, 4);
                    for (int i = 0; i < 2; i++) TryPlaceTall(PropKind.Tent, 0, -30 + i * 5, -14 + _rng.Range(-2f, 2f), 160 + i * 10, 1, 2);
                    PlaceFenceRun(-60, 20, 90, 5);
                    break;
                case EnvironmentLooks.Snow:
                    TryPlaceTall(PropKind.Tank, 0, -30, -10, 150, 1, 4);
                    TryPlaceTall(PropKind.Tent, 1, 28, 50, 190, 1, 4);
                    TryPlaceTall(PropKind.Tent, 0, 40, 50, 200, 1, 2);
                    PlaceFenceRun(-58, -40, 0, 6);
                    break;
                case EnvironmentLooks.Forest:
                    TryPlaceTall(PropKind.Tent, 1, -10, 48, 180, 1, 4);
                    // The tents stand 4.5 apart, and the smaller margin lets neighbours fit: a
                    // tent may reserve up to 1.7 here, against 1.0 with the usual margin of 1.5.
                    for (int i = 0; i < 4; i++) TryPlaceTall(PropKind.Tent, 0, 14 + i * 4.5f, 44 + _rng.Range(-1f, 1f), 185, 1, 2, 0.8f);
                    TryPlaceTall(PropKind.Tank, 0, -38, -20, 140, 1, 4);
                    PlaceFenceRun(-55, 62, 90, 8);
                    break;
                case EnvironmentLooks.Harbour:
                    PlaceHarbour();
                    break;
                case EnvironmentLooks.Mountain:
                    TryPlaceTall(PropKind.TankWreck, 0, -26, 20, 120, 1, 4);
                    TryPlaceTall(PropKind.Tent, 1, 30, 48, 200, 1, 4);
                    PlaceFenceRun(-60, -30, 0, 5);
                    break;
            }
            // A few loose crates near the buildings.
            for (int i = 0; i < 5; i++)
            {
                float x = _rng.Range(-55f, 55f), z = _rng.Range(-45f, 60f);
                if (Free(x, z, 0.7f, 0.8f)) Place(PropKind.Crate, _rng.Range(0, 2), x, z, _rng.Range(0f, 90f));
            }
        }

        /// <summary>
        /// Starts at x, z and runs along the fence's own length: yaw 0 goes along X and yaw 90
        /// along Z.
        /// </summary>
        private void PlaceFenceRun(float x, float z, float yaw, int segments)
        {
            var dir = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, yaw, 0));
            for (int i = 0; i < segments; i++)
            {
                Vector3 at = new Vector3(x, 0, z) + dir * (i * PropLooks.FenceLength);
                // A segment that does not fit leaves a gap. The next one is measured from the
                // start of the run, so the spacing holds.
                if (Free(at.X, at.Z, 1.5f, 0.2f) && !HidesTargets(PropKind.Fence, 0, at.X, at.Z, yaw, 1)) Place(PropKind.Fence, 0, at.X, at.Z, yaw + _rng.Range(-2f, 2f));
            }
        }

        private void PlaceHarbour()
        {
            // The cranes and the pier stand at fixed distances from this edge without a test for
            // room. They are given the quay's height, so their base does not depend on the ground
            // under parts that reach past the edge.
            float edge = TerrainLooks.QuayEdge;
            // Cranes on the quay with their booms over the water, a pier, stacks of containers.
            foreach (float x in new[] { -22f, 24f })
                Place(PropKind.Crane, 0, x, edge - 6f, 0, 1f, true, TerrainLooks.QuayHeight);
            Place(PropKind.Pier, 0, 52, edge - 1f, 0, 1f, true, TerrainLooks.QuayHeight);
            var rows = new (float X, float Z, float Yaw, int Count)[] { (-50, 58, 90, 3), (-8, 62, 0, 3), (52, 54, 90, 2), (-56, -20, 90, 2), (50, -24, 90, 2) };
            // Runs on across the rows and counts containers actually placed, so successive ones
            // cycle through variants 0 to 5.
            int colour = 0;
            foreach (var (rx, rz, yaw, count) in rows)
            {
                var dir = Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, yaw, 0));
                for (int i = 0; i < count; i++)
                {
                    Vector3 at = new Vector3(rx, 0, rz) + dir * (i * 2.6f);
                    if (!Free(at.X, at.Z, 3f, 0.1f) || HidesTargets(PropKind.Container, 0, at.X, at.Z, yaw + 90, 1)) continue;
                    var bottom = Place(PropKind.Container, colour++ % 6, at.X, at.Z, yaw + 90);
                    // Half the time a second container goes on top. It is given the top of the
                    // lower one as its base and reserves nothing, because the lower one already
                    // holds that ground.
                    if (_rng.Chance(0.5f))
                        Place(PropKind.Container, colour++ % 6, at.X, at.Z, yaw + 90 + _rng.Range(-3f, 3f), 1f, false, bottom.Position.Y + PropLooks.ContainerSize.Y);
                }
            }
        }

        private void PlaceTrees()
        {
            (PropKind Kind, float Weight)[] kinds = _env switch
            {
                EnvironmentLooks.Desert => new[] { (PropKind.PalmTree, 0.6f), (PropKind.AcaciaTree, 0.4f) },
                EnvironmentLooks.Snow => new[] { (PropKind.PineTree, 1f) },
                EnvironmentLooks.Forest => new[] { (PropKind.PineTree, 0.55f), (PropKind.RoundTree, 0.45f) },
                EnvironmentLooks.Harbour => new[] { (PropKind.RoundTree, 1f) },
                _ => new[] { (PropKind.PineTree, 1f) },
            };
            int want = _env switch { EnvironmentLooks.Forest => 70, EnvironmentLooks.Snow => 50, EnvironmentLooks.Harbour => 18, EnvironmentLooks.Mountain => 36, _ => 34 };
            int placed = 0, tries = 0;
            // Stops after 30 tries per wanted tree, 2100 in the forest, even if fewer have found
            // room.
            while (placed < want && tries++ < want * 30)
            {
                // Around the play area and out to the hills, thinner towards the post's view.
                float x = _rng.Range(-230f, 230f), z = _rng.Range(-200f, 260f);
                bool inPlay = MathF.Abs(x) < 60 && z > -70 && z < 66;
                // Three quarters of the spots inside the play area are thrown away, which keeps it
                // more open than the land around it.
                if (inPlay && _rng.Value() > 0.25f) continue;
                if (_env == EnvironmentLooks.Harbour && z > TerrainLooks.QuayEdge - 4) continue;
                // The desert also loses half of the spots outside the play area.
                if (_env == EnvironmentLooks.Desert && !inPlay && _rng.Value() < 0.5f) continue;
                float pick = _rng.Value();
                // The first kind is the fallback in case rounding leaves the summed weights just
                // below the draw.
                var kind = kinds[0].Kind;
                float acc = 0;
                // Walks up the summed weights: in the desert a draw of 0.7 passes the palm's 0.6
                // and stops at the acacia's 1.0.
                foreach (var (k, w) in kinds) { acc += w; if (pick <= acc) { kind = k; break; } }
                float scale = _rng.Range(0.85f, 1.3f);
                // Room and sight are tested with the tree's scale. The variant and the turn are
                // drawn before the test, so a refused try uses up random numbers too.
                if (TryPlaceTall(kind, _rng.Range(0, 3), x, z, _rng.Range(0f, 360f), scale, 1.6f * scale, 1f)) placed++;
            }
            if (_env == EnvironmentLooks.Forest || _env == EnvironmentLooks.Snow)
                for (int i = 0, n = 0; i < 200 && n < 18; i++)
                {
                    float x = _rng.Range(-80f, 80f), z = _rng.Range(-60f, 90f);
                    // Bushes need only room; they are not tested against the sight lines.
                    if (Free(x, z, 0.9f, 0.5f)) { Place(PropKind.Bush, _rng.Range(0, 2), x, z, _rng.Range(0f, 360f), _rng.Range(0.8f, 1.3f)); n++; }
                }
        }

        private void PlaceRocks()
        {
            int want = _env is EnvironmentLooks.Mountain or EnvironmentLooks.Snow ? 24 : 14;
            for (int i = 0, n = 0; i < 600 && n < want; i++)
            {
                float x = _rng.Range(-160f, 160f), z = _rng.Range(-120f, 200f);
                // Keeps rocks off the harbour's edge and the water beyond it.
                if (_env == EnvironmentLooks.Harbour && z > TerrainLooks.QuayEdge - 6) continue;
                float scale = _rng.Range(0.7f, 1.8f);
                if (TryPlaceTall(PropKind.Rock, _rng.Range(0, 4), x, z, _rng.Range(0f, 360f), scale, 1.3f * scale, 0.8f)) n++;
            }
        }

        private void PlaceVehicleRoutes()
        {
            // Gives a point its height from the terrain, so the vehicle points lie on the ground.
            Vector3 G(float x, float z) => new(x, Ground(x, z), z);
            _layout.HumveeSpawns = new[] { G(-140, 30), G(140, 14) };
            var route = new List<Vector3>();
            foreach (var (x, z) in new[] { (-62f, 30f), (-30f, 60f), (0f, 66f), (32f, 60f), (62f, 20f) })
            {
                // Keep the route off buildings: nudge outwards until free.
                float px = x, pz = z;
                // Moves 3 units further from the post per step, 36 at most, and then takes the
                // spot as it is. If (0, 66) is taken and 69 too, the point becomes (0, 72). Trees
                // and rocks count here, as they are already placed.
                for (int k = 0; k < 12 && !Free(px, pz, 2.5f, 0.5f); k++) pz += 3f;
                route.Add(G(px, pz));
            }
            _layout.HumveeRoute = route.ToArray();
            _layout.HeliSpawns = new[] { new Vector3(-240, 55, 220), new Vector3(240, 55, 200) };
            _layout.HeliRoute = new[] { new Vector3(-35, 28, 45), new Vector3(0, 32, 62), new Vector3(38, 26, 40), new Vector3(10, 30, 20) };
        }
    }

    // ---- scene trees ----

    /// <summary>
    /// Builds the environment as a tree of objects: terrain, far ring, water, every prop with a
    /// <see cref="ModelView"/>, and (optionally) empty marker objects for the positions.
    /// </summary>
    public static SceneObject BuildScene(EnvironmentLayout layout, bool markers = true, Func<PlacedProp, bool>? include = null)
    {
        // The root is returned without a parent. Models are passed as functions, so building the
        // tree does not make them.
        int env = layout.Environment;
        var root = new SceneObject($"env_{layout.Look.Key}");
        View(root, "terrain", () => TerrainLooks.Terrain(env));
        if (TerrainLooks.HasFarRing(env)) View(root, "far_ring", () => TerrainLooks.FarRing(env));
        if (TerrainLooks.HasWater(env)) View(root, "water", () => TerrainLooks.Water(env));

        var props = root.AddChild("props");
        for (int i = 0; i < layout.Props.Count; i++)
        {
            // Declared inside the loop so that each model function below keeps its own prop.
            var p = layout.Props[i];
            // Skipped props still use up their number, so the name sandbags_12 means Props[12]
            // with or without a filter.
            if (include != null && !include(p)) continue;
            var o = View(props, $"{p.Kind.ToString().ToLowerInvariant()}_{i}", () => PropLooks.Get(p.Kind, p.Variant, env));
            o.LocalPosition = p.Position;
            o.LocalRotation = p.Rotation;
            o.LocalScale = p.Scale;
        }
        if (markers)
        {
            var m = root.AddChild("markers");
            Marker(m, "player_post", layout.PlayerPost, layout.PlayerYaw);
            for (int i = 0; i < layout.WanderPositions.Count; i++) Marker(m, $"wander_{i}", layout.WanderPositions[i], 0);
            for (int i = 0; i < layout.FiringPositions.Count; i++)
            {
                var f = layout.FiringPositions[i];
                var o = Marker(m, $"firing_{i}_{f.Kind.ToString().ToLowerInvariant()}", f.Position, f.Yaw);
                // Nested under its firing marker, so code holding that marker can find the point
                // to step out to. The position passed is still a world one.
                if (f.Kind == FiringKind.Pillar) Marker(o, "pillar_new_destination", f.PillarDestination, f.Yaw);
            }
            // Turned by 180 to face -Z, towards the post.
            for (int i = 0; i < layout.EnemyStartPositions.Count; i++) Marker(m, $"enemy_start_{i}", layout.EnemyStartPositions[i], 180);
            for (int i = 0; i < layout.DropPositions.Count; i++) Marker(m, $"drop_{i}", layout.DropPositions[i], 180);
            for (int i = 0; i < layout.HumveeSpawns.Count; i++) Marker(m, $"humvee_spawn_{i}", layout.HumveeSpawns[i], 0);
            for (int i = 0; i < layout.HumveeRoute.Count; i++) Marker(m, $"humvee_route_{i}", layout.HumveeRoute[i], 0);
            for (int i = 0; i < layout.HeliSpawns.Count; i++) Marker(m, $"heli_spawn_{i}", layout.HeliSpawns[i], 0);
            for (int i = 0; i < layout.HeliRoute.Count; i++) Marker(m, $"heli_route_{i}", layout.HeliRoute[i], 0);
        }
        return root;
    }

    /// <summary>
    /// Position and rotation are set in world terms after the object has its parent, so a marker
    /// nested under a turned one still ends up at the given point.
    /// </summary>
    private static SceneObject Marker(SceneObject parent, string name, Vector3 worldPos, float yaw)
    {
        var o = parent.AddChild(name);
        o.Position = worldPos;
        o.Rotation = Euler.ToQuaternion(0, yaw, 0);
        return o;
    }

    /// <summary>
    /// Takes a model that already exists; the overload below puts off making it.
    /// </summary>
    internal static SceneObject View(SceneObject parent, string name, Model model)
    {
        var o = parent.AddChild(name);
        o.AddScript(new ModelView { Model = model });
        return o;
    }

    /// <summary>A child with a view whose model is made when the child first goes live, so environments never shown make none.</summary>
    internal static SceneObject View(SceneObject parent, string name, Func<Model?> model)
    {
        var o = parent.AddChild(name);
        o.AddScript(new ModelView(model));
        return o;
    }
}
