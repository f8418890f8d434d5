/*
 * Checks the static Physics queries, mainly raycasts but also sphere overlaps, against shapes,
 * layers, triggers, the ground and moving or removed colliders. The tests create an engine, place
 * objects through Shapes and query at once, mostly without a step, so they also pin down that
 * queries see the current state of the scene. Physics.World holds the settings and the ground that
 * the queries consult. The last test compares the tree-backed queries with a plain loop over the
 * colliders.
 */
using System.Numerics;
using Brasshelm.Platform.Physics;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Physics;

using Physics = Brasshelm.Platform.Physics.Physics;

public class RaycastTests
{
    /// <summary>
    /// Only the shape is chosen here; the test itself adds the turn or the scale that the kind's
    /// name asks for. An unknown kind throws, so a misspelt row fails.
    /// </summary>
    private static Collider MakeShape(string kind) => kind switch
    {
        "sphere" => new SphereCollider { Radius = 1f },
        "rotated box" => new BoxCollider { Size = Vector3.One },
        "capsule side" or "capsule cap" => new CapsuleCollider { Radius = 0.5f, Height = 3f, Direction = 1 },
        "scaled sphere" => new SphereCollider { Radius = 0.5f },
        _ => throw new ArgumentException(kind),
    };

    // A ray along +Z from (0, y, 0) towards a shape centred at (0, 0, 10).
    [Theory]
    [InlineData("sphere", 0f, 9f, 0f, 0f, -1f)]
    [InlineData("rotated box", 0f, 9.42265f, -0.5f, 0f, -0.866025f)] // turned 30 degrees: the ray meets a slanted face
    [InlineData("capsule side", 0f, 9.5f, 0f, 0f, -1f)]
    [InlineData("capsule cap", 1.2f, 9.541742f, 0f, 0.4f, -0.916515f)] // above the straight part: the end cap
    [InlineData("scaled sphere", 0f, 8f, 0f, 0f, -1f)] // radius 0.5 at scale 4
    public void Ray_hits_each_shape_with_distance_point_and_normal(string kind, float y, float distance, float nx, float ny, float nz)
    {
        using var e = Fixture.NewEngine();
        var o = new SceneObject(kind) { LocalPosition = new Vector3(0, 0, 10) };
        // Turned by 30 degrees, the face is met 0.5 / cos 30 = 0.57735 before the centre, hence
        // the expected 9.42265.
        if (kind == "rotated box") o.LocalRotation = Shapes.Yaw(30f);
        // Only x is scaled, yet the ray along z meets the sphere at 10 - 0.5 * 4 = 8: a sphere
        // stays round and takes the largest scale.
        if (kind == "scaled sphere") o.LocalScale = new Vector3(4f, 1f, 1f);
        o.AddScript(MakeShape(kind));
        e.Add(o);

        Assert.True(Physics.Raycast(new Vector3(0, y, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Same(o, hit.Obj);
        // For the cap, the straight part ends at y 1 (half of 3, less 0.5). At y 1.2 the ray
        // passes 0.2 above the cap's centre, so it enters sqrt(0.25 - 0.04) = 0.458 before z 10,
        // and the normal is (0, 0.4, -0.917).
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, y, distance), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.Equal(nx, hit.Normal.X, 3);
        Assert.Equal(ny, hit.Normal.Y, 3);
        Assert.Equal(nz, hit.Normal.Z, 3);
        // The opposite ray must miss, as a shape behind the origin is no hit.
        Assert.False(Physics.Raycast(new Vector3(0, y, 0), -Vector3.UnitZ, out _, 100f));
    }

    [Fact]
    public void Nearest_hit_comes_first_and_the_length_is_respected()
    {
        // The balls are added out of order, so a sorted result can't come from the order of
        // adding.
        using var e = Fixture.NewEngine();
        Shapes.Ball(e, "far", new Vector3(0, 0, 15));
        Shapes.Ball(e, "near", new Vector3(0, 0, 5));
        Shapes.Ball(e, "middle", new Vector3(0, 0, 10));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("near", hit.Obj.Name);

        // The direction has length 3, yet the distances below are in world units: it sets only the
        // heading and doesn't stretch the ray.
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ * 3f);
        Assert.Equal(new[] { "near", "middle", "far" }, all.Select(h => h.Obj.Name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f }, all.Select(h => h.Distance));

        // The far ball begins at 14.5, beyond the length of 12, and drops out. The next two lines
        // take the limit closer, on either side of the near ball's surface at 4.5.
        Assert.Equal(new[] { "near", "middle" }, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 12f).Select(h => h.Obj.Name));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.6f));

        // Room for two of three hits: the buffer must get the nearest two, and the count says how
        // many were written.
        var two = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two));
        Assert.Equal(new[] { "near", "middle" }, two.Select(h => h.Obj.Name));
    }

    [Fact]
    public void Layer_8_is_passed_by_a_mask_that_leaves_it_out()
    {
        using var e = Fixture.NewEngine();
        Shapes.Ball(e, "glass", new Vector3(0, 0, 5), layer: 8);
        Shapes.Ball(e, "wall", new Vector3(0, 0, 10), layer: 0);

        // ~(1 << 8) has every bit set but that of layer 8, so the ray passes the glass.
        // LayerMask.Ignore(8) must have the same effect.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 1500f, ~(1 << 8)));
        Assert.Equal("wall", hit.Obj.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 1500f, LayerMask.Ignore(8)));
        Assert.Equal("wall", hit.Obj.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 1500f));
        Assert.Equal("glass", hit.Obj.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 1500f, LayerMask.Only(8)));
        Assert.Equal("glass", hit.Obj.Name);

        // A layer changed after the collider went live counts at once.
        SceneObject.Find("wall")!.Layer = 8;
        // Both balls are on layer 8 now, so nothing is left to hit. No step runs in between.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 1500f, ~(1 << 8)));
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_or_the_world_says_otherwise()
    {
        // The trigger stands in front of the solid ball, so the name of the nearest hit tells
        // whether triggers were counted.
        using var e = Fixture.NewEngine();
        Shapes.Ball(e, "head", new Vector3(0, 0, 5), trigger: true);
        Shapes.Ball(e, "wall", new Vector3(0, 0, 10));

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("head", hit.Obj.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Ignore));
        Assert.Equal("wall", hit.Obj.Name);
        // Changes the default for queries that don't say. An explicit TriggerQuery.Collide still
        // overrides it, as the last query shows.
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("wall", hit.Obj.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: TriggerQuery.Collide));
        Assert.Equal("head", hit.Obj.Name);
    }

    [Fact]
    public void A_ray_from_inside_a_volume_leaves_it_and_hits_what_is_beyond()
    {
        // The ray starts inside both a trigger and a solid box. Neither may be reported, not even
        // where the ray comes out, so that a shot isn't stopped by the shooter's own volumes.
        using var e = Fixture.NewEngine();
        Shapes.Ball(e, "player volume", Vector3.Zero, radius: 1.5f, trigger: true);
        Shapes.Crate(e, "own box", Vector3.Zero, Vector3.One);
        Shapes.Ball(e, "target", new Vector3(0, 0, 20));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("target", hit.Obj.Name);
    }

    [Fact]
    public void Ray_from_the_screen_centre_of_a_turned_camera_hits_what_it_looks_at()
    {
        // Looking slightly up keeps the centre ray off the ground, so only the two balls can be
        // met.
        using var e = Fixture.NewEngine();
        var camObj = new SceneObject("cam") { Tag = "MainCamera", LocalPosition = new Vector3(3, 1.6f, -2) };
        camObj.LocalRotation = Euler.ToQuaternion(-5f, 35f, 0f); // looking a little up, turned right
        var cam = camObj.AddScript(new Camera());
        e.Add(camObj);
        // The target is placed along the camera's own forward axis, so the ray through the middle
        // of the screen has to run into it if the two agree.
        Vector3 ahead = camObj.Position + camObj.Forward * 120f;
        Shapes.Ball(e, "soldier", ahead, radius: 0.4f);
        // Stands in the line of sight at 30, so the soldier behind it is hit only if the mask
        // leaves out layer 8.
        Shapes.Ball(e, "bush on layer 8", camObj.Position + camObj.Forward * 30f, radius: 2f, layer: 8);

        Assert.True(Physics.Raycast(cam.ScreenPointToRay(new(640, 400)), out RaycastHit hit, 1500, ~(1 << 8)));
        Assert.Equal("soldier", hit.Obj.Name);
        Assert.True(Physics.Raycast(Camera.Main!.ScreenPointToRay(new(640, 400)), out hit, 1500));
        Assert.Equal("bush on layer 8", hit.Obj.Name);
        // Off centre the same ray misses the small target; too short a ray misses it too.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new(700, 400)), out _, 1500, ~(1 << 8)));
        // The soldier's surface is 119.6 away, out of reach for a ray of 100.
        Assert.False(Physics.Raycast(cam.ScreenPointToRay(new(640, 400)), out _, 100, ~(1 << 8)));
    }

    [Fact]
    public void A_moved_collider_is_found_where_it_now_is_without_waiting_for_a_step()
    {
        using var e = Fixture.NewEngine();
        var target = Shapes.Ball(e, "target", new Vector3(0, 0, 10));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        // Moved between two queries with no step. The old place must be empty at once and the new
        // one filled.
        target.Position = new Vector3(30, 0, 10);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Physics.Raycast(new Vector3(30, 0, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(9.5f, hit.Distance, 4);

        // A parent's move carries its child's collider along.
        var root = new SceneObject("root");
        // The child is attached before the root is added, so adding the root brings both in.
        // Moving the root then puts the child at (-20, 0, 5), although its own local position
        // never changes.
        var child = new SceneObject("child") { LocalPosition = new Vector3(0, 0, 5) };
        child.SetParent(root);
        child.AddScript(new SphereCollider());
        e.Add(root);
        root.Position = new Vector3(-20, 0, 0);
        Assert.True(Physics.Raycast(new Vector3(-20, 0, 0), Vector3.UnitZ, out hit, 100f));
        Assert.Same(child, hit.Obj);
    }

    [Fact]
    public void Rays_stop_on_the_ground_and_on_a_terrain_height_function()
    {
        using var e = Fixture.NewEngine();
        var world = Physics.World;
        // Falls 10 while going 10 forward, so the distance is 10 * sqrt 2 = 14.14 and not 10: the
        // direction is brought to unit length first.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, -1, 1), out var hit));
        Assert.Same(world.Ground, hit.Collider);
        Assert.Equal(10f * MathF.Sqrt(2f), hit.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), new Vector3(0, 1, 1), out _), "upwards: the sky");

        // The surface waves between y -1 and 5, so a hit has to be searched for along the ray
        // rather than solved on a plane.
        world.GroundHeightAt = (x, z) => 2f + MathF.Sin(x * 0.1f) * 3f;
        Vector3 origin = new(0, 30, 0), dir = Vector3.Normalize(new Vector3(1, -0.4f, 0.2f));
        Assert.True(Physics.Raycast(origin, dir, out hit, 1500f));
        // The hit point must lie on the surface, to two decimals, since the search only closes in
        // on it.
        Assert.Equal(world.GroundHeightUnder(hit.Point.X, hit.Point.Z), hit.Point.Y, 2);
        // The steepest slope is 0.3, so the true normal has y of at least 0.95. A value above 0.5
        // is enough to show that it points up.
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.5f);
        world.GroundMaxHeight = 5f; // a known top lets the ray skip the march down to it
        Assert.True(Physics.Raycast(origin, dir, out var quick, 1500f));
        // The true top is 2 + 3 = 5, so starting the search there can't jump over a crest, and the
        // distance has to come out the same.
        Assert.Equal(hit.Distance, quick.Distance, 2);
        Assert.False(Physics.Raycast(new Vector3(0, 30, 0), new Vector3(1, 0.01f, 0), out _, 1500f));

        // Switching the ground off removes it from queries, whatever height function is set.
        world.GroundEnabled = false;
        Assert.False(Physics.Raycast(origin, dir, out _, 1500f));
    }

    /// <summary>A field over (-10..10)² whose own rays meet the plane y = 0; the height function is 2 outside it.</summary>
    private sealed class StepField : IGroundField
    {
        /// <summary>
        /// Counts the calls, so a test can tell whether the field was asked at all.
        /// </summary>
        public int Rays;
        /// <summary>
        /// The greatest length passed in, used to check that an endless ray is cut down before it
        /// reaches the field.
        /// </summary>
        public float LongestAsked;
        /// <summary>
        /// Answers outside the rectangle too, with a ground 2 higher, so the edge is a step and the
        /// result shows which of the two surfaces was met.
        /// </summary>
        public float HeightAt(float x, float z) => MathF.Abs(x) <= 10 && MathF.Abs(z) <= 10 ? 0f : 2f;
        public Vector2 FieldMin => new(-10);
        public Vector2 FieldMax => new(10);
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        {
            Rays++;
            LongestAsked = MathF.Max(LongestAsked, maxDistance);
            normal = Vector3.UnitY;
            // Meets the plane y = 0 without looking at the rectangle's edges. A ray that doesn't
            // descend gets distance 0, which the next line turns into no hit, as it does for a
            // start below the plane.
            distance = direction.Y < 0 ? origin.Y / -direction.Y : 0;
            return origin.Y >= 0 && direction.Y < 0 && distance <= maxDistance;
        }
    }

    // Distance -1: no hit.
    [Theory]
    [InlineData("inside, down onto the field", 0f, 5f, 1f, -1f, 7.0711f, true)]
    [InlineData("from outside, over the edge onto the field", -20f, 10f, 1f, -0.4f, 26.926f, true)]
    [InlineData("from outside, onto the ground before the field", -30f, 10f, 1f, -1f, 11.314f, false)]
    [InlineData("out of the field under the ground beyond its edge", 0f, 1f, 1f, -0.05f, 10.01f, true)]
    [InlineData("over the field and on to the ground beyond", -20f, 12f, 1f, -0.2f, 51.0f, true)]
    [InlineData("straight down without a limit", 3f, 5f, 0f, -1f, 5f, true)]
    [InlineData("straight up", 3f, 5f, 0f, 1f, -1f, false)]
    [InlineData("starting under the field", 0f, -1f, 1f, -0.1f, -1f, false)]
    public void A_ground_field_meets_rays_inside_its_rectangle_and_the_march_outside(string what, float x, float y, float dx, float dy, float distance, bool fieldAsked)
    {
        // In the row that leaves the field under the outer ground, the ray is at y 0.5 when it
        // reaches x 10, below the height 2 there. The hit is therefore at the edge, at 10.01, and
        // not at 20 where the plane would be met.
        using var e = Fixture.NewEngine();
        var field = new StepField();
        Physics.World.GroundField = field;
        // Beyond the rectangle the height still comes from the field's HeightAt.
        Assert.Equal(2f, Physics.World.GroundHeightUnder(20, 0));
        var d = Vector3.Normalize(new Vector3(dx, dy, 0));
        // The vertical rows use an endless ray, to check that the length handed to the field stays
        // finite.
        float max = dx == 0 ? float.PositiveInfinity : 200f;
        bool hit = Physics.Raycast(new Vector3(x, y, 0), d, out var h, max);
        // >= binds tighter than ==, so this compares hit with whether a distance is expected.
        Assert.True(hit == distance >= 0, $"{what}: {(hit ? h.Distance : "no hit")}");
        if (hit) Assert.True(MathF.Abs(distance - h.Distance) < 0.02f, $"{what}: {h.Distance}");
        // A ray that lands on the ground before the field must not bother it, while one that
        // crosses it and goes on has asked it without a hit.
        Assert.Equal(fieldAsked, field.Rays > 0);
        Assert.True(float.IsFinite(field.LongestAsked) && field.LongestAsked <= 1e5f);

        // A height function set afterwards replaces the field.
        Physics.World.GroundHeightAt = (_, _) => -50f;
        Assert.Null(Physics.World.GroundField);
    }

    [Fact]
    public void Destroyed_disabled_and_inactive_colliders_leave_the_world()
    {
        using var e = Fixture.NewEngine();
        var a = Shapes.Ball(e, "a", new Vector3(0, 0, 5));
        var b = Shapes.Ball(e, "b", new Vector3(0, 0, 10));
        var c = Shapes.Ball(e, "c", new Vector3(0, 0, 15));
        // The count covers the three balls only; the ground is not part of it.
        Assert.Equal(3, Physics.World.ColliderCount);

        // Checked after a step, while disabling and SetActive below have to count at once.
        SceneObject.Destroy(a);
        e.Step(1 / 60f);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("b", hit.Obj.Name);

        b.GetScript<Collider>()!.Enabled = false;
        Assert.Equal("c", Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Single().Obj.Name);
        c.SetActive(false);
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(0, Physics.World.ColliderCount);

        // c returns before b, yet the result below has b first, since hits are sorted by distance
        // and not by when they joined.
        c.SetActive(true);
        b.GetScript<Collider>()!.Enabled = true;
        Assert.Equal(new[] { "b", "c" }, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Select(h => h.Obj.Name));
    }

    [Fact]
    public void OverlapSphere_finds_the_shapes_it_touches_on_the_mask()
    {
        using var e = Fixture.NewEngine();
        // The sphere round the origin would touch the ground at y 0 and add it to the results.
        Physics.World.GroundEnabled = false;
        // Its near side is at 5.4 - 0.5 = 4.9, inside the sphere's radius of 5; the next ball's is
        // at 5.1, just outside.
        Shapes.Ball(e, "touching ball", new Vector3(5.4f, 0, 0), radius: 0.5f);
        Shapes.Ball(e, "apart ball", new Vector3(5.6f, 0, 0), radius: 0.5f);
        Shapes.Crate(e, "box corner in reach", new Vector3(3.5f, 3.5f, 0), new Vector3(2, 2, 2)); // corner at distance 3.54
        // A thin bar across the diagonal: its bounds reach into the sphere, the bar itself stays 5.56 away.
        Shapes.Crate(e, "bar turned away", new Vector3(4, 4, 0), new Vector3(6, 0.2f, 0.2f), Euler.ToQuaternion(0, 0, -45f));
        // Lies along z from -8 to -4. Its centre is out of reach at 6, so it is found only if its
        // length is taken into account.
        Shapes.Live(e, "capsule", new Vector3(0, 0, -6f), new CapsuleCollider { Radius = 0.5f, Height = 4f, Direction = 2 });
        // Well inside the sphere, so only the mask can keep it out.
        Shapes.Ball(e, "ignored layer", new Vector3(0, 1, 0), layer: 8);

        // Sorted by name, so the test doesn't depend on the order in which overlaps are returned.
        var found = Physics.OverlapSphere(Vector3.Zero, 5f, ~(1 << 8)).Select(c => c.Obj.Name).OrderBy(n => n);
        Assert.Equal(new[] { "box corner in reach", "capsule", "touching ball" }, found);
        Assert.True(Physics.CheckSphere(Vector3.Zero, 5f));
        Assert.False(Physics.CheckSphere(new Vector3(0, 50, 0), 5f));

        Physics.World.GroundEnabled = true;
        // With the ground on again it counts as a collider like the others.
        Assert.Contains(Physics.World.Ground, Physics.OverlapSphere(Vector3.Zero, 5f));
    }

    [Fact]
    public void Broad_phase_gives_the_same_nearest_hit_as_testing_every_collider()
    {
        using var e = Fixture.NewEngine();
        // The ground is not in the list that the plain loop goes through, so it would make the two
        // sides differ.
        Physics.World.GroundEnabled = false;
        var rnd = new Random(7);
        // Draws from the one seeded generator, so the order of calls decides the whole scene: an
        // extra call shifts all the values after it.
        float R(float a, float b) => a + (float)rnd.NextDouble() * (b - a);
        var all = new List<Collider>();
        for (int i = 0; i < 400; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => new SphereCollider { Radius = R(0.2f, 3f) },
                1 => new BoxCollider { Size = new Vector3(R(0.2f, 5f), R(0.2f, 5f), R(0.2f, 5f)) },
                _ => new CapsuleCollider { Radius = R(0.2f, 1.5f), Height = R(0.5f, 6f), Direction = i % 3 },
            };
            var rot = Euler.ToQuaternion(R(0, 360), R(0, 360), R(0, 360));
            // Spreads the shapes over layers 0 to 3, so that a mask without layer 2 really leaves
            // some out.
            Shapes.Live(e, $"c{i}", new Vector3(R(-100, 100), R(-20, 20), R(-100, 100)), c, i % 4, rot);
            all.Add(c);
        }

        // Runs 300 random rays both ways: against each collider in turn, and through the Physics
        // query. It reads the list as it stands, so it can be run again after the scene has
        // changed.
        void Compare()
        {
            for (int k = 0; k < 300; k++)
            {
                Vector3 o = new(R(-120, 120), R(-25, 25), R(-120, 120));
                Vector3 d = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
                float len = R(20, 300);
                // Each fifth ray leaves out layer 2; the others see all layers.
                int mask = k % 5 == 0 ? ~(1 << 2) : Physics.AllLayers;
                // Stays null if nothing is hit. Only the distance is compared further on, so two
                // shapes met at the same distance can't fail the test.
                Collider? best = null;
                float bestD = float.PositiveInfinity;
                foreach (var c in all)
                    if (LayerMask.Contains(mask, c.Obj.Layer) && c.Raycast(o, d, out var h, len) && h.Distance < bestD) { bestD = h.Distance; best = c; }
                bool got = Physics.Raycast(o, d, out var hit, len, mask);
                Assert.Equal(best != null, got);
                if (got) Assert.Equal(bestD, hit.Distance, 3);
                // The number of hits must agree as well: a tree that skipped a shape behind the
                // nearest one would pass the checks above.
                Assert.Equal(all.Count(c => LayerMask.Contains(mask, c.Obj.Layer) && c.Raycast(o, d, out _, len)),
                    Physics.RaycastAll(o, d, len, mask).Length);
            }
        }

        Compare();
        // Move a third of them about (the tree re-fits) and remove a few.
        for (int i = 0; i < all.Count; i += 3) all[i].Obj.Position += new Vector3(R(-30, 30), R(-5, 5), R(-30, 30));
        // Takes out 40 of the 400, at 1, 11, 21 and so on. The list is trimmed afterwards to
        // match, since the direct loop would otherwise go on testing them.
        for (int i = 1; i < all.Count; i += 10) { all[i].Enabled = false; }
        all.RemoveAll(c => !c.Enabled);
        Compare();
        // The tree's own check has to come to the 360 colliders that are left, so none was lost or
        // kept after the moves and removals.
        Assert.Equal(all.Count, Physics.World.Tree.Validate());
    }
}
