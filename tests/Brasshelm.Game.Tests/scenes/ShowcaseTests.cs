/*
 * Steps the showcase scene through its whole cycle of views for two environments, computing the
 * bone matrices of the models found along the way as a renderer would. It passes when the fog
 * matches the environment, the matrices hold finite positions, each view has come up, no script
 * faulted and each listed pose has a model.
 */
using Brasshelm.Game.Looks;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

using Brasshelm.Game.Scenes.Showcase;

namespace Brasshelm.Game.Tests.Looks;

public class ShowcaseTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Showcase_runs_through_its_views_with_everything_posable(int env)
    {
        using var e = new Engine(new SeededRandom(1));
        e.Scenes.Register("showcase_test", ctx => ShowcaseScene.Build(ctx, env));
        e.Scenes.LoadSceneNow("showcase_test");
        e.Step(1 / 60f);
        var cam = Camera.Main;
        Assert.NotNull(cam);
        var look = EnvironmentLooks.Get(env);
        Assert.Equal(look.FogColour, RenderSettings.For(e).FogColour);

        var views = cam!.Obj.GetScript<ShowcaseCamera>()!;
        var seen = new HashSet<int>();
        var bones = new List<int>();
        // Each pass advances 20 frames and then samples, so a view is noticed only if it is
        // current at a sample.
        for (int f = 0; f < views.Views.Count * ShowcaseScene.FramesPerView; f += 20)
        {
            for (int k = 0; k < 20; k++) e.Step(1 / 60f);
            seen.Add(views.Current);
            // What the renderer does each frame: pose every view.
            foreach (var mv in Script.FindScripts<ModelView>())
            {
                Assert.NotNull(mv.Model);
                var m = mv.ComputeBoneMatrices(mv.Obj.LocalToWorld);
                // M41 to M43 are the translation part of the matrix; a NaN or infinity there would
                // put the bone nowhere.
                foreach (var b in m.ToArray()) Assert.True(float.IsFinite(b.M41) && float.IsFinite(b.M42) && float.IsFinite(b.M43));
            }
        }
        Assert.Equal(views.Views.Count, seen.Count);
        Assert.Equal(0, e.FaultCount);
        // Every soldier pose is on show.
        var names = Script.FindScripts<ModelView>(true).Select(v => v.Obj.Name).ToList();
        foreach (var pose in ShowcaseScene.RowA.Concat(ShowcaseScene.RowB))
            Assert.Contains(names, n => n.EndsWith("_" + pose, StringComparison.Ordinal));
    }
}
