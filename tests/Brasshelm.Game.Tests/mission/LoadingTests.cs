/*
 * Follows the loading panel, loading_text, frame by frame while one small scene replaces another.
 * Panel builds it in the scene "here" with a text, a percentage, a bar, some tips and an object to
 * hide; Load then starts the move to "there" and records what the panel shows after each step. The
 * tests check the recorded frames for the percentage, the hold before the end and the final word.
 * Others step the panel without loading anything, to watch the tips, the dots and the hiding of
 * other objects.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Mission;

public class LoadingTests
{
    /// <summary>
    /// As a record it compares by value, which lets Assert.Contains look for an exact text, bar and
    /// scene together.
    /// </summary>
    private sealed record Frame(string Text, float Bar, string Scene);

    private static (Engine E, loading_text L, SceneObject Panel) Panel(int tips)
    {
        var e = GameFixture.NewEngine();
        e.Scenes.Register("here", _ => { });
        e.Scenes.Register("there", ctx => ctx.Add("arrived"));
        e.Scenes.LoadSceneNow("here");
        var panel = new SceneObject("loading");
        var l = panel.AddScript(new loading_text
        {
            loading_string = panel.AddScript(new UiText()),
            percentage_loaded = new SceneObject("percent").AddScript(new UiText()),
            loading_bar = new SceneObject("bar").AddScript(new UiImage()),
        });
        l.percentage_loaded!.Obj.SetParent(panel, false);
        l.loading_bar!.Obj.SetParent(panel, false);
        for (int i = 0; i < tips; i++)
        {
            var t = new SceneObject($"tip_{i}");
            t.SetParent(panel, false);
            l.tip_text.Add(t);
        }
        var hidden = new SceneObject("hud");
        e.Add(hidden);
        l.objs.Add(hidden);
        // The null entry makes sure that hiding the listed objects passes over empty slots.
        l.objs.Add(null);
        // The panel is added last because showing it hides the objects in its list; by then the
        // list must be filled.
        e.Add(panel);
        return (e, l, panel);
    }

    private static List<Frame> Load(Engine e, loading_text l, int frames)
    {
        var seen = new List<Frame>();
        l.start_loading("there");
        for (int i = 0; i < frames && e.Scenes.ActiveSceneName == "here"; i++)
        {
            e.Step(1 / 60f);
            // The panel goes away with the old scene, so its text and bar must not be read once it
            // is destroyed.
            if (l.IsDestroyed) break;
            seen.Add(new Frame(l.percentage_loaded!.Text, l.loading_bar!.FillAmount, e.Scenes.ActiveSceneName));
        }
        return seen;
    }

    [Fact]
    public void The_finished_load_holds_at_99_percent_for_fifteen_frames_then_shows_done_and_the_scene_follows()
    {
        var (e, l, _) = Panel(1);
        using var _e = e;
        var seen = Load(e, l, 200);
        Assert.Equal("there", e.Scenes.ActiveSceneName);
        Assert.Equal(15, seen.Count(f => f.Text == "99%" && Math.Abs(f.Bar - 0.98f) < 1e-6f));
        int first99 = seen.FindIndex(f => f.Text == "99%");
        Assert.All(seen.Take(first99), f => Assert.EndsWith("%", f.Text));
        // The fifteen held frames are consecutive: the one right after them, counted from the
        // first 99%, already says DONE with a full bar.
        Assert.Equal("DONE", seen[first99 + 15].Text);
        Assert.Equal(1f, seen[first99 + 15].Bar);
    }

    [Theory]
    [InlineData("fr", "TERMINÉ", false)]
    [InlineData("ar", "تم", true)]
    public void Done_is_said_in_the_chosen_language(string language, string done, bool rightToLeft)
    {
        var (e, l, _) = Panel(1);
        using var _e = e;
        Brasshelm.Game.Frontend.InterfaceLanguage.Install(e, development: false);
        Brasshelm.Platform.Text.Localizer.Of(e).Select(language);
        var seen = Load(e, l, 200);
        string shown = rightToLeft ? Brasshelm.Platform.Text.ArabicShaper.Shape(done) : done;
        // Load also records the step in which the scene changes if the panel is still there, so
        // the last frame still in "here" is the one to read.
        Assert.Equal(shown, seen.Last(f => f.Scene == "here").Text);
        Assert.Equal(rightToLeft, l.percentage_loaded!.RightToLeft);
    }

    [Fact]
    public void The_percentage_is_the_progress_over_0_9_rounded_down_while_the_bar_shows_the_progress_itself()
    {
        var (e, l, _) = Panel(1);
        using var _e = e;
        var seen = Load(e, l, 200);
        // 0.45 / 0.9 is exactly half and reads 50%; 0.6 / 0.9 is 66.7 and reads 66%, so the number
        // is cut and not rounded to the nearest.
        Assert.Contains(new Frame("50%", 0.45f, "here"), seen);
        Assert.Contains(new Frame("66%", 0.6f, "here"), seen);
    }

    [Fact]
    public void Showing_the_panel_hides_the_listed_objects_and_every_tip()
    {
        var (e, l, panel) = Panel(3);
        using var _e = e;
        Assert.False(l.objs[0]!.ActiveSelf);
        Assert.All(l.tip_text, t => Assert.False(t.ActiveSelf));
        e.Frames(8);
        Assert.Single(l.tip_text, t => t.ActiveSelf);
        // Hiding and showing the panel again proves that the list is hidden at each showing, not
        // just the first.
        panel.SetActive(false);
        l.objs[0]!.SetActive(true);
        panel.SetActive(true);
        Assert.False(l.objs[0]!.ActiveSelf);
    }

    [Fact]
    public void The_dots_step_every_eight_frames_and_a_single_tip_is_shown_at_every_step()
    {
        var (e, l, _) = Panel(1);
        using var _e = e;
        var dots = new List<string>();
        for (int i = 0; i < 32; i++)
        {
            e.Step(1 / 60f);
            // Reads the text at the end of each block of eight frames, at i = 7, 15, 23 and 31;
            // the fourth reading is back to one dot.
            if (i % 8 == 7) { dots.Add(l.loading_string!.Text); Assert.True(l.tip_text[0].ActiveSelf); }
        }
        Assert.Equal(new[] { " .", " ..", " ...", " ." }, dots);
    }
}
