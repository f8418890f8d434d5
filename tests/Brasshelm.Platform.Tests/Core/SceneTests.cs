/*
 * Covers how scenes are registered, loaded at once, on the next step or in the background, and how
 * templates build objects. The tests share a small engine with three scenes whose objects carry a
 * recording script, so creation and destruction can be read from a list of strings. Loads other
 * than the immediate one take effect only when the engine is stepped, so the tests check the state
 * before and after a step.
 */
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Registration order sets the build index: startup is 0, main_menu 1, and the scene named "1"
    /// is 2, so a name that looks like a number is not an index.
    /// </summary>
    private static Engine WithScenes(List<string> log)
    {
        var e = Fixture.NewEngine();
        e.Scenes.Register("startup", s => s.Add(Obj("boot", log)));
        e.Scenes.Register("main_menu", s => s.Add(Obj("menu", log)));
        e.Scenes.Register("1", s => { s.Add(Obj("spawner", log, "enemy_spawner")); s.Add(Obj("gui", log, "ingamegui")); });
        return e;
    }

    private static SceneObject Obj(string name, List<string> log, string? tag = null)
    {
        var o = new SceneObject(name);
        if (tag != null) o.Tag = tag;
        o.AddScript(new Recorder { Journal = log, Label = name });
        return o;
    }

    /// <summary>
    /// Looks for the spawner at the moment of its own creation, which succeeds only if the scene's
    /// objects are all findable before scripts are woken.
    /// </summary>
    private sealed class LooksForSpawner : Script
    {
        public bool Found;
        protected override void OnCreate() => Found = SceneObject.FindWithTag("enemy_spawner") != null;
    }

    [Fact]
    public void Scenes_are_ordered_by_build_index_and_objects_see_each_other_when_created()
    {
        var log = new List<string>();
        using var e = WithScenes(log);
        Assert.Equal(0, e.Scenes.IndexOf("startup"));
        Assert.Equal(2, e.Scenes.IndexOf("1"));
        LooksForSpawner? probe = null;
        e.Scenes.Register("probe", s =>
        {
            // The looking object is added before the spawner on purpose; waking each object as it
            // was added would leave Found false.
            var g = s.Add("gm");
            probe = g.AddScript<LooksForSpawner>();
            s.Add("sp", "enemy_spawner");
        });
        e.Scenes.LoadSceneNow("probe");
        Assert.True(probe!.Found);
        Assert.Equal("probe", e.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Replacing_the_scene_keeps_only_surviving_objects()
    {
        var log = new List<string>();
        using var e = WithScenes(log);
        e.Scenes.LoadSceneNow("startup");
        var keeper = new SceneObject("ads") { Tag = "ads_obj" };
        var child = new SceneObject("loader");
        child.SetParent(keeper, false);
        e.Add(keeper);
        // Called on the child, yet the parent must survive as well: the keeper is looked up by its
        // tag after the change of scene.
        child.KeepAcrossScenes();
        e.Step(1 / 60f);
        e.Scenes.LoadScene("main_menu");
        // LoadScene only queues the change, so the old scene is still active until the next step.
        Assert.Equal("startup", e.Scenes.ActiveSceneName);
        e.Step(1 / 60f);
        Assert.Equal("main_menu", e.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.FindWithTag("ads_obj"));
        Assert.False(child.IsDestroyed);
        Assert.Null(SceneObject.Find("boot"));
        Assert.NotNull(SceneObject.Find("menu"));
        Assert.Contains("boot.destroy", log);
    }

    [Fact]
    public void Background_load_climbs_to_point_nine_and_waits_for_activation()
    {
        var log = new List<string>();
        using var e = WithScenes(log);
        e.Scenes.LoadSceneNow("main_menu");
        var op = e.Scenes.LoadSceneAsync("1");
        // Holds the finished load back, so progress has to stop at 0.9 and the old scene stays
        // active.
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 40; i++) { e.Step(1 / 60f); seen.Add(op.Progress); }
        Assert.Equal(0.9f, seen[^1]);
        Assert.True(seen[0] > 0f && seen[0] < 0.9f);
        // Equal to its own sorted copy means that progress never went down.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.False(op.IsDone);
        Assert.Equal("main_menu", e.Scenes.ActiveSceneName);
        // With the load already complete, one step after permission is enough to switch scenes and
        // bring progress to 1.
        op.AllowSceneActivation = true;
        e.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("1", e.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.FindWithTag("ingamegui"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged()
    {
        var log = new List<string>();
        using var e = WithScenes(log);
        using var cap = new LogCapture();
        e.Scenes.LoadScene("nowhere");
        var op = e.Scenes.LoadSceneAsync("nowhere");
        // A failed background load still reports done, so code waiting on it does not wait for
        // ever. The two errors counted below are one for each way of loading.
        Assert.True(op.IsDone);
        Assert.Equal(2, cap.Errors.Count(l => l.Contains("nowhere")));
    }

    [Fact]
    public void Templates_instantiate_fresh_copies_at_a_position()
    {
        using var e = Fixture.NewEngine();
        var log = new List<string>();
        var t = e.Templates.Register("soldier", () =>
        {
            var o = new SceneObject("soldier") { Tag = "enemy_soldier" };
            var head = new SceneObject("head") { Tag = "head" };
            head.SetParent(o, false);
            head.LocalPosition = new System.Numerics.Vector3(0, 1.7f, 0);
            o.AddScript(new Recorder { Journal = log, Label = "s" });
            return o;
        });
        var a = Script.Instantiate(t, new(5, 0, 0), System.Numerics.Quaternion.Identity);
        var b = Script.Instantiate(t, new(-5, 0, 0), System.Numerics.Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Equal(2, SceneObject.FindAllWithTag("enemy_soldier").Length);
        // The head's world position is the instance's place plus its local offset: (5, 0, 0) and
        // (0, 1.7, 0) give (5, 1.7, 0).
        Assert.Equal(new System.Numerics.Vector3(5, 1.7f, 0), a.FindChild("head")!.Position);
        // Two creations for two instances: registering the template must not wake a script of its
        // own.
        Assert.Equal(2, log.Count(l => l == "s.create"));
    }

    [Fact]
    public void A_template_name_registered_twice_is_refused_by_name_and_the_first_builder_stays()
    {
        using var e = Fixture.NewEngine();
        var first = e.Templates.Register("soldier", () => new SceneObject("first"));
        // The second builder must be refused without replacing the first, and the message has to
        // quote the name so that the clash can be found.
        var ex = Assert.Throws<InvalidOperationException>(() => e.Templates.Register("soldier", () => new SceneObject("second")));
        Assert.Contains("\"soldier\"", ex.Message);
        Assert.Same(first, e.Templates.Require("soldier"));
    }
}
