/*
 * Checks that environment models are made only when needed and are the very objects the looks
 * classes hand out. One test loads the mission scene for two levels in turn and inspects all five
 * environment trees; the other builds a single tree without a mission and compares it with a list
 * of models made directly.
 */
using Brasshelm.Game.Looks;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Scenes;

/// <summary>The mission scene holds every environment; only the played one makes its models.</summary>
public class EnvironmentViewsTests
{
    [Fact]
    public void Only_the_played_environment_makes_its_models_and_the_next_level_makes_its_own()
    {
        using var e = new GameScene(GameScene.Level(1)).E;
        // Level 1 plays in the desert, level 10 in the snow: the second load switches environment.
        foreach (var (level, played) in new[] { (1, 0), (10, 1) })
        {
            // The level must be set before the load, because the scene chooses its environment
            // from it while loading.
            GameManager.level_no = level;
            e.Scenes.LoadSceneNow(MissionScene.Name);
            var starter = e.FindScript<game_starter>(includeInactive: true)!;
            Assert.Equal(5, starter.enviornments.Count);
            for (int env = 0; env < starter.enviornments.Count; env++)
            {
                var root = starter.enviornments[env]!;
                // The environments not played are inactive, so without includeInactive their views
                // would be missed and NotEmpty would fail.
                var views = root.GetScriptsInChildren<ModelView>(includeInactive: true);
                Assert.NotEmpty(views);
                if (env != played)
                {
                    Assert.False(root.ActiveSelf);
                    Assert.DoesNotContain(views, v => v.IsMade);
                    continue;
                }
                Assert.True(root.ActiveInHierarchy);
                // IsMade is tested before Model because reading Model makes a missing model, which
                // would hide a view that had not been made.
                Assert.All(views, v => Assert.True(v.IsMade && v.Model != null, $"{v.Obj.Name} has no model"));
                // What a view made is what the looks hand out for it.
                var layout = EnvironmentLayouts.For(env);
                Assert.Same(TerrainLooks.Terrain(env), root.FindChild("terrain")!.GetScript<ModelView>()!.Model);
                var props = root.FindChild("props")!;
                for (int i = 0; i < props.ChildCount; i++)
                {
                    // Child i of props must stand for entry i of the layout; a change in build
                    // order breaks this pairing.
                    var p = layout.Props[i];
                    Assert.Same(PropLooks.Get(p.Kind, p.Variant, env), props.GetChild(i).GetScript<ModelView>()!.Model);
                }
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_deferred_environment_tree_shows_the_models_an_eager_one_would(int env)
    {
        // The harbour has water and no far ring, the desert the other way round.
        var layout = EnvironmentLayouts.For(env);
        var root = EnvironmentLayouts.BuildScene(layout);
        // The list follows the order of views in the tree: terrain, far ring if there is one,
        // water if there is any, then the props in layout order.
        var eager = new List<Model> { TerrainLooks.Terrain(env) };
        if (TerrainLooks.FarRing(env) is { } ring) eager.Add(ring);
        if (TerrainLooks.Water(env) is { } water) eager.Add(water);
        eager.AddRange(layout.Props.Select(p => PropLooks.Get(p.Kind, p.Variant, env)));

        var views = root.GetScriptsInChildren<ModelView>(includeInactive: true);
        Assert.DoesNotContain(views, v => v.IsMade);
        // Reading Model makes each one on demand. Comparing by reference means an equal copy would
        // not pass.
        Assert.Equal(eager, views.Select(v => v.Model!), ReferenceEqualityComparer.Instance);
    }
}
