/*
 * Checks NavArea directly, without an engine: paths, nearest free points, straight-line casts,
 * ground heights and refused settings. Obstacles go in at their real size and the area keeps the
 * agent radius clear round them, so the tests measure paths against the ungrown shapes with
 * NavFixture's clearance helpers and expect at least that radius. Path tests hand FindPath a list
 * to fill and then walk it in small samples, since a segment can cut a corner although both its
 * ends are clear. A second class compares the two grid searches with each other on random ground.
 */
using System.Numerics;
using Brasshelm.Platform.Navigation;
using static Brasshelm.Platform.Tests.Navigation.NavFixture;

namespace Brasshelm.Platform.Tests.Navigation;

public class NavAreaTests
{
    private const float R = 0.4f;
    /// <summary>
    /// FromCenter takes full sizes, so this reaches from -20 to 20 on both axes.
    /// </summary>
    private static readonly NavBounds Square40 = NavBounds.FromCenter(Vector3.Zero, 40f, 40f);

    /// <summary>
    /// Each layout leaves a way round within the 40 by 40 area. In the fence the posts grow to
    /// radius 0.8 at a spacing of 1.4, so they overlap into one barrier, with 2.7 free at the left
    /// end and 3.5 at the right.
    /// </summary>
    private static NavObstacle[] Layout(string name) => name switch
    {
        // A wall across the middle, open only at both ends.
        "wall" => new[] { NavObstacle.Box(V(0, 0), new Vector3(15f, 1f, 0.25f)) },
        // The same, turned, so that its edges cut the grid at an angle.
        "turned wall" => new[] { NavObstacle.Box(V(0, 0), new Vector3(14f, 1f, 0.5f), 35f) },
        // A U open to -z: the start sits inside it, the goal behind its closed side.
        "pocket" => new[]
        {
            NavObstacle.Box(V(0, 4), new Vector3(6f, 1f, 0.3f)),
            NavObstacle.Box(V(-6, 0), new Vector3(0.3f, 1f, 4f)),
            NavObstacle.Box(V(6, 0), new Vector3(0.3f, 1f, 4f)),
        },
        // Posts whose gaps (0.6) are narrower than an agent (0.8), in a line across the area but for its ends.
        "fence" => Enumerable.Range(0, 24).Select(i => NavObstacle.Circle(V(-16.5f + i * 1.4f, 0), 0.4f)).ToArray(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The straight line from start to goal is blocked in all four rows, so a path of two points
    /// would have to run through an obstacle.
    /// </summary>
    [Theory]
    [InlineData("wall", 0, -8, 0, 8)]
    [InlineData("turned wall", -3, -7, 3, 7)]
    [InlineData("pocket", 0, 1, 0, 9)]
    [InlineData("fence", 2, -5, -2, 5)]
    public void Path_goes_round_obstacles_and_never_comes_closer_than_the_radius(string layout, float x0, float z0, float x1, float z1)
    {
        var obstacles = Layout(layout);
        var area = NavArea.FromObstacles(Square40, obstacles, new NavAreaSettings { AgentRadius = R });
        var path = new List<Vector3>();

        Assert.True(area.FindPath(V(x0, z0), V(x1, z1), path));

        Assert.True(path.Count >= 3, "a way round needs at least one corner");
        // Both ends are free ground, so they must come back exactly, not snapped to a grid cell.
        Assert.Equal(V(x0, z0), path[0]);
        Assert.Equal(V(x1, z1), path[^1]);
        // Samples lie at most 0.05 apart, which catches a segment that clips an obstacle between
        // its corners.
        foreach (var p in Samples(path))
        {
            Assert.True(MinClearance(p, obstacles) >= R - 1e-3f, $"{p} is inside an obstacle grown by the radius");
            Assert.True(Square40.Contains(p), $"{p} is off the area");
        }
    }

    [Fact]
    public void Way_round_a_wall_is_close_to_the_shortest()
    {
        var area = NavArea.FromObstacles(Square40, Layout("wall"), new NavAreaSettings { AgentRadius = R });
        var path = new List<Vector3>();
        Assert.True(area.FindPath(V(0, -8), V(0, 8), path));
        // Taut string round one end of the wall: two legs to the grown corner (15.4, +-0.65).
        float shortest = 2f * Vector2.Distance(new Vector2(0, -8), new Vector2(15.4f, -0.65f)) + 1.3f;
        float len = Length(path);
        // Each leg is 17.06, so the shortest way is about 35.43 and the upper limit 37.20. A
        // length below the lower limit would mean that the path cuts through the grown wall.
        Assert.InRange(len, shortest - 1e-3f, shortest * 1.05f);
    }

    /// <summary>
    /// The fixed seed makes the same ground on each run. Some goals may be walled off, so a path
    /// may be incomplete, but whatever is returned must be clear and inside the area.
    /// </summary>
    [Fact]
    public void Randomly_crowded_ground_gives_only_clear_paths_with_clear_ends()
    {
        var rng = new Random(7);
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 60; i++)
        {
            var c = V((float)rng.NextDouble() * 36f - 18f, (float)rng.NextDouble() * 36f - 18f);
            obstacles.Add(rng.Next(2) == 0
                ? NavObstacle.Box(c, new Vector3(0.3f + (float)rng.NextDouble() * 2f, 1f, 0.3f + (float)rng.NextDouble() * 2f), (float)rng.NextDouble() * 360f)
                : NavObstacle.Circle(c, 0.2f + (float)rng.NextDouble() * 1.5f));
        }
        var area = NavArea.FromObstacles(Square40, obstacles, new NavAreaSettings { AgentRadius = R });
        var path = new List<Vector3>();
        int complete = 0;
        for (int k = 0; k < 40; k++)
        {
            // Ends are drawn from -22..22 while the area stops at 20, so some lie off the edge and
            // others inside obstacles. Both kinds have to be moved to free ground.
            var a = V((float)rng.NextDouble() * 44f - 22f, (float)rng.NextDouble() * 44f - 22f);
            var b = V((float)rng.NextDouble() * 44f - 22f, (float)rng.NextDouble() * 44f - 22f);
            if (area.FindPath(a, b, path)) complete++;
            // Holds for a false result as well: the list then leads to the nearest point that can
            // be reached.
            Assert.NotEmpty(path);
            foreach (var p in Samples(path))
            {
                Assert.True(MinClearance(p, obstacles) >= R - 1e-3f, $"path {k}: {p} is inside an obstacle");
                Assert.True(Square40.Contains(p), $"path {k}: {p} is off the area");
            }
            // A clear end that was asked for is kept exactly.
            if (area.IsWalkable(b) && area.FindPath(a, b, path)) Assert.Equal(b, path[^1]);
        }
        // Guards against a search that gives up easily, which the checks on clear paths alone
        // would let pass.
        Assert.True(complete > 30, $"only {complete} of 40 paths were complete");
    }

    [Fact]
    public void Destination_inside_an_obstacle_moves_to_the_nearest_free_point()
    {
        var box = NavObstacle.Box(V(0, 0), new Vector3(2f, 1f, 3f));
        var area = NavArea.FromObstacles(Square40, new[] { box }, new NavAreaSettings { AgentRadius = R });
        var path = new List<Vector3>();

        // Nearer to the +x face (1.5 in) than to the +z face (2.5 in).
        Assert.True(area.FindPath(V(10, 0), V(0.5f, 0.5f), path));

        var end = path[^1];
        // Leaving by +x takes 2.4 - 0.5 = 1.9, by +z 3.4 - 0.5 = 2.9. The shorter push wins and
        // leaves z as it was.
        Assert.Equal(2f + R, end.X, 0.01f);
        Assert.Equal(0.5f, end.Z, 0.01f);
        // A point on the grown outline itself counts as walkable, so an end that was moved can
        // serve as a start or goal again.
        Assert.True(area.IsWalkable(end));
    }

    [Fact]
    public void Destination_walled_off_from_the_start_reports_false_and_leads_to_the_nearest_reachable_point()
    {
        // A closed ring of boxes round (0, 0); the goal inside is free ground nobody outside can reach.
        var ring = new[]
        {
            NavObstacle.Box(V(0, 3), new Vector3(3.3f, 1f, 0.3f)),
            NavObstacle.Box(V(0, -3), new Vector3(3.3f, 1f, 0.3f)),
            NavObstacle.Box(V(3, 0), new Vector3(0.3f, 1f, 3.3f)),
            NavObstacle.Box(V(-3, 0), new Vector3(0.3f, 1f, 3.3f)),
        };
        var area = NavArea.FromObstacles(Square40, ring, new NavAreaSettings { AgentRadius = R });
        var path = new List<Vector3>();

        // Shows that the goal is free ground in its own right, so the false below comes from the
        // missing connection and not from a blocked point.
        Assert.True(area.IsWalkable(V(0, 0)));
        Assert.False(area.FindPath(V(12, 0), V(0, 0), path));

        Assert.NotEmpty(path);
        var end = path[^1];
        // Just outside the ring's grown outline on the side facing the goal.
        Assert.InRange(end.X, 3.3f + R - 0.01f, 3.3f + R + CellSizeSlack);
        Assert.InRange(MathF.Abs(end.Z), 0f, 0.5f);
        foreach (var p in Samples(path)) Assert.True(MinClearance(p, ring) >= R - 1e-3f);
        // The ring splits the free ground into two unconnected parts, the square inside and
        // everything outside.
        Assert.Equal(2, area.PartCount);
    }

    /// <summary>
    /// How far outside the grown outline the end of a partial path may lie and still count as
    /// nearest.
    /// </summary>
    private const float CellSizeSlack = 0.5f;

    [Fact]
    public void Sample_position_finds_the_nearest_free_point_within_the_distance_asked()
    {
        // Two overlapping boxes: pushing out of one alone lands in the other.
        var obstacles = new[]
        {
            NavObstacle.Box(V(0, 0), new Vector3(2f, 1f, 1f)),
            NavObstacle.Box(V(1.5f, 0), new Vector3(1f, 1f, 2f)),
        };
        var area = NavArea.FromObstacles(Square40, obstacles, new NavAreaSettings { AgentRadius = R });

        // Leaving the first box by +z leads to (1.2, 1.4), inside the second one; leaving the
        // second by -x leads to (0.1, 0.2), inside the first. The search has to deal with both
        // boxes together.
        Assert.True(area.SamplePosition(V(1.2f, 0.2f), 5f, out var hit));
        Assert.True(area.IsWalkable(hit));
        Assert.True(MinClearance(hit, obstacles) >= R - 1e-3f);
        // The nearest free point is the inner corner where the two grown outlines meet, at (0.1, 1.4).
        Assert.InRange(Flat(hit, V(1.2f, 0.2f)), 1.628f - 0.01f, 1.628f + 0.05f);

        // The same query with a reach of 0.5 must fail, since the nearest free point is 1.628
        // away.
        Assert.False(area.SamplePosition(V(1.2f, 0.2f), 0.5f, out _));
        // A point off the area is brought to the edge: (30, 1) goes to x 20, a distance of 10 and
        // so within 10.5.
        Assert.True(area.SamplePosition(V(30f, 1f), 10.5f, out var clamped));
        Assert.Equal(20f, clamped.X, 1e-4f);
        // A distance of 0 is a valid question: a point that is already free is returned unchanged.
        Assert.True(area.SamplePosition(V(5, 5), 0f, out var same));
        Assert.Equal(V(5, 5), same);
    }

    [Fact]
    public void Raycast_stops_at_the_grown_outline_and_at_the_edge()
    {
        var area = NavArea.FromObstacles(Square40,
            new[] { NavObstacle.Box(V(5, 0), new Vector3(1f, 1f, 4f)), NavObstacle.Circle(V(-5, 0), 1f) },
            new NavAreaSettings { AgentRadius = R });

        // The box face is at x 4, and the cast stops R before it, at 3.6. The normal points back
        // towards the start.
        Assert.True(area.Raycast(V(0, 0), V(10, 0), out var hit));
        Assert.Equal(4f - R, hit.Distance, 1e-3f);
        Assert.Equal(-1f, hit.Normal.X, 1e-3f);

        // The circle is grown by the same R: 5 - 1 - 0.4 = 3.6.
        Assert.True(area.Raycast(V(0, 0), V(-10, 0), out hit));
        Assert.Equal(5f - 1f - R, hit.Distance, 1e-3f);
        Assert.Equal(1f, hit.Normal.X, 1e-3f);

        // The edge of the area stops a cast as well, at z 20 itself: the radius is not taken off
        // there.
        Assert.True(area.Raycast(V(0, 10), V(0, 30), out hit));
        Assert.Equal(20f, hit.Position.Z, 1e-3f);

        // At z 6 the line passes the box, which ends at 4.4 when grown. Without a hit the result
        // is false, yet Position is still filled with the end of the line.
        Assert.False(area.Raycast(V(0, 6), V(10, 6), out hit));
        Assert.Equal(V(10, 6), hit.Position);
        Assert.False(hit.Hit);
    }

    [Fact]
    public void Path_corners_stand_on_the_ground_height()
    {
        static float Hill(float x, float z) => 0.1f * x + 0.05f * z * z;
        var area = NavArea.FromObstacles(Square40, Layout("wall"), new NavAreaSettings { AgentRadius = R, GroundHeight = Hill });
        var path = new List<Vector3>();
        // The heights passed in, 7 and -3, are deliberately off the hill. The path must ignore
        // them, for instance giving 0.05 * 64 = 3.2 at the start.
        Assert.True(area.FindPath(new Vector3(0, 7, -8), new Vector3(0, -3, 8), path));
        foreach (var p in path) Assert.Equal(Hill(p.X, p.Z), p.Y, 1e-4f);

        var flat = NavArea.Open(Square40, new NavAreaSettings { BaseHeight = 2.5f });
        Assert.True(flat.FindPath(V(0, 0), V(3, 3), path));
        Assert.All(path, p => Assert.Equal(2.5f, p.Y));
        // The list still held the path round the wall, so a count of 2 shows that FindPath clears
        // it first, and that open ground adds no corners.
        Assert.Equal(2, path.Count);
    }

    [Theory]
    [InlineData(0.7f, false)] // narrower than an agent (0.8)
    [InlineData(2.0f, true)]  // 1.2 of free width left after growing: the way through the gap
    public void A_gap_is_used_only_when_an_agent_fits(float gap, bool through)
    {
        // The inner ends sit at ±gap / 2 and the outer ones near ±20. The area reaches ±30, so a
        // way round the outside remains in both cases.
        var obstacles = new[]
        {
            NavObstacle.Box(V(-10f - gap / 2f, 0), new Vector3(10f, 1f, 0.25f)),
            NavObstacle.Box(V(10f + gap / 2f, 0), new Vector3(10f, 1f, 0.25f)),
        };
        var area = NavArea.FromObstacles(NavBounds.FromCenter(Vector3.Zero, 60f, 40f), obstacles, new NavAreaSettings { AgentRadius = R });
        var path = new List<Vector3>();
        Assert.True(area.FindPath(V(-3, -5), V(-3, 5), path));
        // Through the gap of 2.0 the way is about 11.2 long, round the far end about 38, so 13
        // separates them clearly.
        Assert.Equal(through, Length(path) < 13f);
        foreach (var p in Samples(path)) Assert.True(MinClearance(p, obstacles) >= R - 1e-3f);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        // These bounds have no extent along one side.
        Assert.Throws<ArgumentException>(() => NavArea.Open(new NavBounds(0, 0, 0, 10)));
        Assert.Throws<ArgumentException>(() => NavArea.Open(Square40, new NavAreaSettings { CellSize = 0f }));
        // 1e5 / 0.5 gives 200,000 cells a side, 4e10 in all, more than an int can count.
        Assert.Throws<ArgumentException>(() => NavArea.Open(NavBounds.FromCenter(Vector3.Zero, 1e5f, 1e5f), new NavAreaSettings { CellSize = 0.5f }));
    }
}

/// <summary>
/// Checks the faster grid search against the plain one. GridCost runs either on the same grid
/// between the same points and returns a negative cost when there is no way, so the two answers can
/// be compared directly.
/// </summary>
public class NavAreaSearchTests
{
    [Theory]
    [InlineData(11, 0.5f)]
    [InlineData(12, 0.3f)]
    [InlineData(13, 0.5f)]
    public void Jump_search_finds_the_same_cost_as_plain_search(int seed, float cell)
    {
        var rng = new Random(seed);
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 45; i++)
        {
            var c = new Vector3((float)rng.NextDouble() * 50f - 25f, 0f, (float)rng.NextDouble() * 50f - 25f);
            obstacles.Add(rng.Next(2) == 0
                ? NavObstacle.Box(c, new Vector3(0.3f + (float)rng.NextDouble() * 4f, 1f, 0.3f + (float)rng.NextDouble() * 4f), (float)rng.NextDouble() * 360f)
                : NavObstacle.Circle(c, 0.2f + (float)rng.NextDouble() * 2f));
        }
        // The obstacle centres and the query points below are drawn from the same -25..25 that
        // this area covers.
        var area = NavArea.FromObstacles(NavBounds.FromCenter(Vector3.Zero, 50f, 50f), obstacles, new NavAreaSettings { CellSize = cell });
        int compared = 0;
        for (int k = 0; k < 300; k++)
        {
            var a = new Vector2((float)rng.NextDouble() * 50f - 25f, (float)rng.NextDouble() * 50f - 25f);
            var b = new Vector2((float)rng.NextDouble() * 50f - 25f, (float)rng.NextDouble() * 50f - 25f);
            float plain = area.GridCost(a, b, jumps: false);
            float jumps = area.GridCost(a, b, jumps: true);
            // They have to agree first on whether there is a way at all; a pair without one then
            // has no costs to compare.
            Assert.Equal(plain < 0f, jumps < 0f);
            if (plain < 0f) continue;
            compared++;
            // Both searches over-weight the estimate by 0.1%, so either may be that much off the best.
            Assert.InRange(jumps, plain / 1.0011f, plain * 1.0011f);
        }
        // Without this the test could pass on ground so blocked that almost every pair was
        // skipped.
        Assert.True(compared > 100, $"only {compared} pairs were compared");
    }
}
