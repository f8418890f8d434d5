/*
 * Turns an environment site into a scene tree that the mission can search by tag. The layout's
 * props come first: each solid one gets a box collider for physics and a matching footprint in the
 * obstacle list for navigation, while trees add only a round footprint. After that come the
 * markers for wandering, firing, vehicles and birds, grouped under tagged objects whose scripts
 * hold them in the order of the site's lists.
 */
using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Navigation;
using Brasshelm.Platform.Physics;
using Brasshelm.Game.Environments;
using Brasshelm.Game.Scenes.Templates;

namespace Brasshelm.Game.Scenes.Environments;

/// <summary>Builds the scene objects of an environment: its layout's terrain and props, colliders and tags, and the position lists.</summary>
internal static class MissionEnvironmentBuilder
{
    public static SceneObject Build(EnvironmentSite site)
    {
        var layout = site.Layout;
        var root = EnvironmentLayouts.BuildScene(layout, markers: false);
        root.Name = "env_" + site.Data.Name;
        var me = root.AddScript(new mission_environment { env_no = site.Data.Layout });

        var props = root.FindChild("props")!;
        // Layout props and scene children are paired by index, so the children under "props" must
        // stay in layout order; the second bound stops the loop when there are fewer children than
        // props.
        for (int i = 0; i < layout.Props.Count && i < props.ChildCount; i++)
        {
            var p = layout.Props[i];
            var o = props.GetChild(i);
            if (p.IsBlocker) o.Tag = Tags.Blocker;
            // The blocker tag is set before this skip, so the post and foliage can still be tagged
            // although they get no box.
            if (i == layout.PostProp || IsFoliage(p.Kind)) continue;
            // Colliders in the prop's own axes (its scale applies to them); footprints in the world.
            var size = (p.LocalMax - p.LocalMin) / p.Scale;
            // The local bounds already include the scale, so it is divided out here: bounds from
            // -1 to 1 at scale 2 give a size of 1, which the scaled object brings back to 2.
            var centre = (p.LocalMax + p.LocalMin) * 0.5f / p.Scale;
            o.AddScript(new BoxCollider { Size = size, Center = centre });
            var foot = (p.LocalMax + p.LocalMin) * 0.5f;
            me.obstacles.Add(NavObstacle.Box(p.Position + Vector3.Transform(foot with { Y = 0 }, p.Rotation), (p.LocalMax - p.LocalMin) * 0.5f, p.Yaw));
            if (p.Kind == PropKind.ExplosiveBarrel) BarrelTemplates.ArmScenery(o, layout, props, i);
        }
        // Trees block walkers by a circle that follows their X scale, 0.9 in radius at scale 2;
        // bushes are left out and add no obstacle at all.
        foreach (var p in layout.Props)
            if (IsFoliage(p.Kind) && p.Kind != PropKind.Bush) me.obstacles.Add(NavObstacle.Circle(p.Position, 0.45f * p.Scale.X));

        var wand = Tagged(root.AddChild("dest_wand"), Tags.DestWand);
        var distributor = wand.AddScript(new position_distributor());
        for (int i = 0; i < site.Wandering.Count; i++) distributor.wandering_pos.Add(Point(wand, $"wand_{i}", site.Wandering[i], 0));

        var fire = Tagged(root.AddChild("dest_pos"), Tags.DestPos);
        var dest = fire.AddScript(new dest_positions());
        for (int i = 0; i < site.Firing.Count; i++)
        {
            var f = site.Firing[i];
            var o = Point(fire, $"fire_{i}_{f.Kind.ToString().ToLowerInvariant()}", f.Position, f.Yaw);
            var t = o.AddScript(new target_properties { is_blocker = f.IsBlocker, is_pillar = f.IsPillar });
            // Only pillars get this second marker, a child of the firing point that stands at the
            // site's side position and faces the same way.
            if (f.IsPillar) t.pillar_new_destination = Point(o, "pillar_new_destination", f.Side, f.Yaw);
            dest.dest_pos.Add(o);
        }

        List(root, Tags.HumveeSpawnPos, site.HumveeSpawn);
        List(root, Tags.HumveeEndPos, site.HumveeEnd);
        List(root, Tags.HeliSpawnPos, site.HeliSpawn);
        List(root, Tags.HeliDestPos, site.HeliDest);

        var birds = Tagged(root.AddChild("bird_way_points"), Tags.BirdMovingContainer);
        for (int i = 0; i < site.BirdWayPoints.Count; i++) Point(birds, $"way_point_{i}", site.BirdWayPoints[i], 0);
        return root;
    }

    private static bool IsFoliage(PropKind k) => k is PropKind.PineTree or PropKind.PalmTree or PropKind.AcaciaTree or PropKind.RoundTree or PropKind.Bush;

    private static void List(SceneObject root, string tag, IReadOnlyList<Vector3> points)
    {
        var o = Tagged(root.AddChild(tag), tag);
        var list = o.AddScript(new class_of_trans());
        for (int i = 0; i < points.Count; i++) list.trasn.Add(Point(o, $"{tag}_{i}", points[i], 0));
    }

    private static SceneObject Tagged(SceneObject o, string tag)
    {
        o.Tag = tag;
        return o;
    }

    /// <summary>A marker at a world position (the environment and its groups sit at the origin).</summary>
    private static SceneObject Point(SceneObject parent, string name, Vector3 world, float yaw)
    {
        var o = parent.AddChild(name);
        // The world position is set, not the local one, so a marker nested under a turned parent,
        // such as a pillar's side point, still lands exactly where the site says.
        o.Position = world;
        o.Rotation = Euler.ToQuaternion(0, yaw, 0);
        return o;
    }
}
