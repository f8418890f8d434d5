/*
 * Checks the generated layouts of environments 0 to 4 against what a mission needs: a raised post
 * looking along positive Z, enough positions of each kind, open targets that the player can see
 * and cover that really hides its soldier. The visibility and cover tests share SegmentHitsBox,
 * which tells whether a line from the player's eye passes through a prop; one demands a miss and
 * the other a hit. Firing positions refer to their cover by index into Props, as PostProp does for
 * the post. The last test builds the scene tree for one layout and compares its nodes with the
 * data.
 */
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Looks;

public class LayoutTests
{
    public static readonly TheoryData<int> Environments = new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Layouts_are_the_same_every_time(int env)
    {
        // Two separate runs of the generator are compared, so a random draw that is not tied to
        // the environment number would show up as a difference.
        var a = EnvironmentLayouts.Generate(env);
        var b = EnvironmentLayouts.Generate(env);
        Assert.Equal(a.Props, b.Props);
        Assert.Equal(a.FiringPositions, b.FiringPositions);
        Assert.Equal(a.WanderPositions, b.WanderPositions);
        Assert.Equal(a.PlayerPost, b.PlayerPost);
        Assert.NotEmpty(a.Props);
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_post_is_raised_clear_and_faces_the_play_area(int env)
    {
        var l = EnvironmentLayouts.For(env);
        // The post's height is measured from the ground beneath it, so the 5 to 8 range holds on
        // uneven terrain too.
        float ground = l.GroundAt(l.PlayerPost.X, l.PlayerPost.Z);
        Assert.InRange(l.PlayerPost.Y - ground, 5f, 8f);
        Assert.Equal(0f, l.PlayerYaw);
        var post = l.Props[l.PostProp];
        Assert.True(post.Kind is PropKind.WatchTower or PropKind.PostHouse);
        for (int i = 0; i < l.Props.Count; i++)
        {
            if (i == l.PostProp) continue;
            var p = l.Props[i];
            // Distance is taken in the X-Z plane only; otherwise the height of the post would add
            // to it and let a prop stand too close.
            float d = Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(l.PlayerPost.X, l.PlayerPost.Z));
            Assert.True(d > 6f, $"{p.Kind} {d:0.0} from the post");
            var (x0, x1, z0, z1) = EnvironmentLayouts.Foreground;
            Assert.False(p.Position.X > x0 && p.Position.X < x1 && p.Position.Z > z0 && p.Position.Z < z1, $"{p.Kind} in the foreground");
        }
        // Every place a soldier goes lies ahead of the post at sniping distance.
        var places = l.WanderPositions.Concat(l.FiringPositions.Select(f => f.Position)).Concat(l.EnemyStartPositions).ToList();
        // Both rules are needed: a place 60 to the side and 10 ahead passes the distance range but
        // fails the Z rule, because the post faces positive Z.
        Assert.All(places, p =>
        {
            float d = Vector3.Distance(p, l.PlayerPost);
            Assert.InRange(d, 40f, 175f);
            Assert.True(p.Z > l.PlayerPost.Z + 30f);
        });
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_mission_gets_enough_positions_of_each_kind(int env)
    {
        var l = EnvironmentLayouts.For(env);
        Assert.True(l.FiringPositions.Count(f => f.Kind == FiringKind.Blocker) >= 8);
        Assert.True(l.FiringPositions.Count(f => f.Kind == FiringKind.Pillar) >= 4);
        Assert.True(l.FiringPositions.Count(f => f.Kind == FiringKind.Plain) >= 4);
        Assert.True(l.WanderPositions.Count >= 10);
        Assert.True(l.EnemyStartPositions.Count >= 6);
        Assert.True(l.DropPositions.Count >= 4);
        Assert.True(l.HumveeRoute.Count >= 3 && l.HeliRoute.Count >= 3 && l.HumveeSpawns.Count > 0 && l.HeliSpawns.Count > 0);
        Assert.True(l.Barrels.Any());
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Soldiers_in_the_open_can_be_seen_from_the_post(int env)
    {
        var l = EnvironmentLayouts.For(env);
        // A pillar soldier's own position is meant to be hidden, as the cover test demands, so the
        // place it steps out to is checked here instead.
        var targets = l.WanderPositions
            .Concat(l.FiringPositions.Where(f => f.Kind != FiringKind.Pillar).Select(f => f.Position))
            .Concat(l.FiringPositions.Where(f => f.Kind == FiringKind.Pillar).Select(f => f.PillarDestination));
        foreach (var t in targets)
        {
            Vector3 head = t + new Vector3(0, 1.5f, 0);
            for (int i = 0; i < l.Props.Count; i++)
            {
                var p = l.Props[i];
                // The post is skipped because the eye is up on it, and props lower than 1.2 are
                // not held to this rule.
                if (i == l.PostProp || p.Height < 1.2f) continue;
                Assert.False(SegmentHitsBox(l.PlayerEye, head, p), $"{p.Kind} #{i} hides the head at {t}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Cover_hides_its_soldier_from_the_post(int env)
    {
        var l = EnvironmentLayouts.For(env);
        foreach (var f in l.FiringPositions.Where(f => f.Kind != FiringKind.Plain))
        {
            var cover = l.Props[f.Prop];
            Assert.True(f.Kind == FiringKind.Pillar ? cover.IsPillar : cover.IsBlocker);
            // Setting Y to 0 on both points compares ground distances, so neither the raised post
            // nor sloping ground decides which is farther.
            float toCover = Vector3.Distance(l.PlayerPost with { Y = 0 }, cover.Position with { Y = 0 });
            float toPoint = Vector3.Distance(l.PlayerPost with { Y = 0 }, f.Position with { Y = 0 });
            Assert.True(toPoint > toCover, "the soldier stands on the far side");
            // A crouching soldier's chest behind a blocker, a standing one's behind a pillar.
            float h = f.Kind == FiringKind.Pillar ? 1.3f : 0.5f;
            Assert.True(SegmentHitsBox(l.PlayerEye, f.Position + new Vector3(0, h, 0), cover), $"{cover.Kind} does not cover {f.Position}");
        }
    }

    [Theory]
    [MemberData(nameof(Environments))]
    public void Props_stand_on_the_ground(int env)
    {
        var l = EnvironmentLayouts.For(env);
        foreach (var p in l.Props)
        {
            if (p.Kind is PropKind.Crane or PropKind.Pier or PropKind.Container) continue;
            float g = l.GroundAt(p.Position.X, p.Position.Z);
            // A prop may be sunk up to 1.5 into the ground, for instance on a slope, but may float
            // by no more than 0.01.
            Assert.InRange(p.Position.Y, g - 1.5f, g + 0.01f);
        }
    }

    [Fact]
    public void The_scene_tree_holds_a_view_for_every_prop_and_the_markers()
    {
        using var e = new Engine(new SeededRandom(1));
        var l = EnvironmentLayouts.For(EnvironmentLooks.Harbour);
        var root = EnvironmentLayouts.BuildScene(l);
        e.Add(root);
        Assert.Equal(l.Props.Count, root.FindChild("props")!.ChildCount);
        Assert.NotNull(root.FindChild("terrain")!.GetScript<ModelView>()!.Model);
        Assert.NotNull(root.FindChild("water"));
        var post = root.FindChild("markers/player_post")!;
        Assert.True(Vector3.Distance(l.PlayerPost, post.Position) < 1e-3f);
        var pillar = l.FiringPositions.First(f => f.Kind == FiringKind.Pillar);
        // Marker names carry the index in the whole firing list, not among the pillars alone, so
        // the pillar is looked up again in the full list.
        int index = l.FiringPositions.ToList().IndexOf(pillar);
        var dest = root.FindChild($"markers/firing_{index}_pillar/pillar_new_destination")!;
        Assert.True(Vector3.Distance(pillar.PillarDestination, dest.Position) < 1e-3f);
        var sample = root.FindChild("props")!.Children[5];
        // The digits after the last underscore are the prop's index in the layout: a name ending
        // in _12 is compared with Props[12], whatever the order of the children.
        var prop = l.Props[int.Parse(sample.Name[(sample.Name.LastIndexOf('_') + 1)..])];
        Assert.Equal(prop.Position, sample.Position);
    }

    /// <summary>An independent slab test of a segment against a prop's turned box.</summary>
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, PlacedProp p)
    {
        float yaw = p.Yaw * MathF.PI / 180f;
        // The negated angle undoes the prop's turn. With a yaw of 90, a point 1 along world X
        // comes out 1 along local Z, where the untilted LocalMin and LocalMax apply.
        float c = MathF.Cos(-yaw), s = MathF.Sin(-yaw);
        Vector3 ToLocal(Vector3 v)
        {
            Vector3 d = v - p.Position;
            return new Vector3(d.X * c + d.Z * s, d.Y, -d.X * s + d.Z * c);
        }
        Vector3 la = ToLocal(a), lb = ToLocal(b);
        const int steps = 400;
        for (int i = 0; i <= steps; i++)
        {
            Vector3 q = Vector3.Lerp(la, lb, i / (float)steps);
            // The box is shrunk by 0.05 on each side so that a line just touching a face does not
            // count as blocked.
            if (q.X > p.LocalMin.X + 0.05f && q.X < p.LocalMax.X - 0.05f && q.Y > p.LocalMin.Y + 0.05f && q.Y < p.LocalMax.Y - 0.05f
                && q.Z > p.LocalMin.Z + 0.05f && q.Z < p.LocalMax.Z - 0.05f) return true;
        }
        return false;
    }
}
