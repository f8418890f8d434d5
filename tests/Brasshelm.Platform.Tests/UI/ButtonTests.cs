/*
 * Drives buttons with a simulated pointer and checks which widget gets a touch, how long it is
 * held, when it clicks and which state and tint it shows. A test places buttons in its own
 * UiWorld, usually attaches a ButtonLog to count clicks, then calls Press, MoveTo and Release and
 * reads the results. Positions are pixels from the parent's top-left corner, with y growing
 * downwards. The common rule is that a touch belongs to the widget it started on, and clicks only
 * if it also ends there.
 */
using System.Numerics;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_held_button_reports_held_every_frame_and_clicks_once_on_release()
    {
        using var w = new UiWorld();
        var fire = w.Button(w.Canvas, "fire_btn", 1000, 500, 200, 200);
        var log = new ButtonLog(fire);

        w.Press(1100, 600); log.Note(fire);
        // Expected notes in order: "PH" for the press, "H" for each of these three frames, "R" for
        // the release, which no longer counts as held, and "-" for the quiet frame after it.
        for (int i = 0; i < 3; i++) { w.Frame(); log.Note(fire); }
        w.Release(); log.Note(fire);
        w.Frame(); log.Note(fire);

        Assert.Equal(new[] { "PH", "H", "H", "H", "R", "-" }, log.Frames);
        Assert.Equal(1, log.Clicks);
    }

    [Fact]
    public void Every_click_of_a_button_is_announced_once_after_its_own_handlers()
    {
        using var w = new UiWorld();
        var b = w.Button(w.Canvas, "b", 100, 100, 100, 100);
        var order = new List<string>();
        b.OnClick.Add(() => order.Add("handler"));
        // The system-wide event passes the widget that was clicked; its object's name is recorded
        // to show the order against the button's own handler.
        UiSystem.Of(w.E).Clicked += s => order.Add("clicked " + s.Obj.Name);
        w.Press(150, 150);
        w.Release();
        // A click made from code runs the same handlers and is announced in the same way as a
        // touch.
        Assert.True(b.Click());
        w.Press(150, 150);
        // Slides off before releasing, so this third attempt adds nothing: four entries in all,
        // two from the touch and two from Click.
        w.MoveTo(400, 400);
        w.Release();
        Assert.Equal(new[] { "handler", "clicked b", "handler", "clicked b" }, order);
    }

    [Fact]
    public void Sliding_off_before_release_does_not_click_but_the_button_stays_held_until_release()
    {
        using var w = new UiWorld();
        var b = w.Button(w.Canvas, "b", 100, 100, 100, 100);
        var log = new ButtonLog(b);

        w.Press(150, 150);
        w.MoveTo(400, 400);
        Assert.True(b.IsHeld);
        Assert.False(b.IsPointerOver);
        // Held but no longer under the pointer shows as Highlighted; Pressed comes back only when
        // the pointer returns.
        Assert.Equal(SelectableState.Highlighted, b.State);
        w.Release();

        Assert.Equal(0, log.Clicks);
        // The release is reported even when it gives no click, so code that watches a hold still
        // sees it end.
        Assert.True(b.WasReleased);

        // sliding back on before release clicks after all
        w.Press(150, 150);
        w.MoveTo(400, 400);
        w.MoveTo(160, 160);
        Assert.Equal(SelectableState.Pressed, b.State);
        w.Release();
        Assert.Equal(1, log.Clicks);
    }

    [Fact]
    public void A_press_that_starts_off_the_button_and_ends_on_it_does_not_click()
    {
        using var w = new UiWorld();
        var b = w.Button(w.Canvas, "b", 100, 100, 100, 100);
        var log = new ButtonLog(b);
        w.Press(400, 400);
        w.MoveTo(150, 150);
        // Ownership is settled at the press. Moving onto a button later neither holds it nor lets
        // the release click it.
        Assert.False(b.IsHeld);
        w.Release();
        Assert.Equal(0, log.Clicks);
    }

    [Fact]
    public void The_topmost_widget_wins_later_siblings_children_and_higher_canvases()
    {
        using var w = new UiWorld();
        var first = w.Button(w.Canvas, "first", 100, 100, 200, 200);
        var later = w.Button(w.Canvas, "later", 150, 150, 200, 200);
        // Placed relative to its parent, so on the canvas it covers 100 to 140 both ways and (110,
        // 110) lies on both buttons.
        var child = w.Button(first.Obj, "child", 0, 0, 40, 40);   // inside "first", at its top-left corner
        var upper = w.E.Add(Ui.Canvas("upper", sortOrder: 5));
        var overlay = w.Button(upper, "overlay", 600, 600, 50, 50);
        // Added last but with the lowest sort order: its button must still lose, so sort order
        // outranks the order of creation.
        var lower = w.E.Add(Ui.Canvas("lower", sortOrder: -5));
        var under = w.Button(lower, "under", 600, 600, 50, 50);
        w.Frame();

        var s = w.System;
        Assert.Same(later, s.WidgetAt(new Vector2(200, 200)));   // overlap of first and later
        Assert.Same(first, s.WidgetAt(new Vector2(120, 250)));   // first alone
        Assert.Same(child, s.WidgetAt(new Vector2(110, 110)));   // child over its parent
        Assert.Same(overlay, s.WidgetAt(new Vector2(610, 610))); // higher sort order over a canvas made earlier
        Assert.NotSame(under, s.WidgetAt(new Vector2(610, 610)));

        var laterLog = new ButtonLog(later);
        var firstLog = new ButtonLog(first);
        // The overlap goes to one widget only; the click does not fall through to the button
        // underneath.
        w.Press(200, 200); w.Release();
        Assert.Equal((0, 1), (firstLog.Clicks, laterLog.Clicks));
    }

    [Fact]
    public void A_non_interactable_button_keeps_the_touch_so_the_one_below_gets_nothing()
    {
        using var w = new UiWorld();
        var below = w.Button(w.Canvas, "below", 100, 100, 200, 200);
        var top = w.Button(w.Canvas, "top", 100, 100, 200, 200);
        // "top" covers "below" exactly. Being disabled takes away its clicks but not its place in
        // the way of the touch.
        top.Interactable = false;
        var belowLog = new ButtonLog(below);
        var topLog = new ButtonLog(top);

        w.Press(150, 150);
        Assert.False(top.IsHeld);
        Assert.False(below.IsHeld);
        Assert.True(w.System.IsPointerOverUi(new Vector2(150, 150)));
        // Touch 0 is the press above. It counts as started on the UI although no button accepted
        // it, so game code can tell it was not meant for the world.
        Assert.True(w.System.TouchStartedOnUi(0));
        w.Release();

        Assert.Equal((0, 0), (belowLog.Clicks, topLog.Clicks));
        Assert.Equal(SelectableState.Disabled, top.State);
        Assert.Equal(ColourBlock.Default.Disabled, top.TargetGraphic!.Tint);
    }

    [Fact]
    public void A_hidden_object_or_a_disabled_button_script_is_passed_through()
    {
        using var w = new UiWorld();
        var below = w.Button(w.Canvas, "below", 100, 100, 200, 200);
        var top = w.Button(w.Canvas, "top", 100, 100, 200, 200);
        var log = new ButtonLog(below);

        top.Obj.SetActive(false);
        w.Press(150, 150); w.Release();
        Assert.Equal(1, log.Clicks);

        top.Obj.SetActive(true);
        top.Enabled = false; // its image does not catch touches, so nothing is left on top
        w.Press(150, 150); w.Release();
        Assert.Equal(2, log.Clicks);

        // The button script is still off, so the touch reaches neither button and the count stays
        // at 2.
        top.TargetGraphic!.RaycastTarget = true; // now its picture does: the touch stops there
        w.Press(150, 150); w.Release();
        Assert.Equal(2, log.Clicks);
    }

    [Fact]
    public void Hiding_a_held_button_lets_it_go_without_a_click()
    {
        using var w = new UiWorld();
        var b = w.Button(w.Canvas, "b", 100, 100, 100, 100);
        var log = new ButtonLog(b);
        w.Press(150, 150);
        b.Obj.SetActive(false);
        // The frame lets the UI notice that the held button is hidden and let it go.
        w.Frame();
        Assert.False(b.IsHeld);
        // Shown again under the same pointer before the release: the dropped touch must not be
        // picked up again and turn into a click.
        b.Obj.SetActive(true);
        w.Release();
        Assert.Equal(0, log.Clicks);
    }

    [Fact]
    public void Click_handlers_bound_by_message_reach_the_script_and_a_failing_handler_does_not_stop_the_rest()
    {
        using var w = new UiWorld();
        // Capturing starts before the click so that the error raised by the failing handler is
        // recorded.
        using var logs = new LogCapture();
        var menu = w.E.Add(new SceneObject("menu"));
        var handler = menu.AddScript(new MenuHandler());
        var b = w.Button(w.Canvas, "yes", 100, 100, 100, 100);
        // Added first on purpose: the two messages after it only arrive if the list carries on
        // past an exception.
        b.OnClick.Add(() => throw new InvalidOperationException("boom"));
        // The method is found by name on the object's script and gets the given argument, here an
        // int and on the next line a SceneObject.
        b.OnClick.AddMessage(menu, "yes_or_no", 1);
        b.OnClick.AddMessage(menu, "music_clicked", b.Obj);

        w.Press(150, 150); w.Release();

        Assert.Equal(new[] { "yes_or_no 1", "music_clicked yes" }, handler.Calls);
        // The log line must name the button as well as the exception, so that a failing handler
        // can be traced to its widget.
        Assert.Contains(logs.Errors, l => l.Contains("\"yes\"") && l.Contains("boom"));
    }

    [Fact]
    public void The_mouse_resting_over_a_button_highlights_it()
    {
        using var w = new UiWorld();
        var b = w.Button(w.Canvas, "b", 100, 100, 100, 100);
        w.MoveTo(150, 150);
        // No press has happened; the pointer's position alone gives the highlight, and moving away
        // removes it.
        Assert.Equal(SelectableState.Highlighted, b.State);
        Assert.Equal(ColourBlock.Default.Highlighted, b.TargetGraphic!.Tint);
        w.MoveTo(500, 500);
        Assert.Equal(SelectableState.Normal, b.State);
    }

    [Fact]
    public void Buttons_work_while_the_game_is_paused()
    {
        using var w = new UiWorld();
        // A time scale of zero stops game time, so press and release must not depend on it or a
        // pause menu could not be left.
        w.E.Time.TimeScale = 0;
        var b = w.Button(w.Canvas, "resume", 100, 100, 100, 100);
        var log = new ButtonLog(b);
        w.Press(150, 150); w.Release();
        Assert.Equal(1, log.Clicks);
    }

    [Fact]
    public void A_click_that_brings_up_a_new_engine_system_does_not_break_the_frame()
    {
        using var w = new UiWorld();
        var start = w.Button(w.Canvas, "start", 100, 100, 100, 100);
        // The list of systems grows while a click is being handled, so that list must tolerate an
        // addition at this point. The extra Frame below runs with the new system in place.
        start.OnClick.Add(() => w.E.AddSystem(new LateSystem()));   // as the first collider or sound of a mission would
        w.Press(150, 150);
        w.Release();
        w.Frame();
        Assert.NotNull(w.E.GetSystem<LateSystem>());
    }

    /// <summary>
    /// Nothing in IEngineSystem has to be implemented, so an empty class is enough to register.
    /// </summary>
    private sealed class LateSystem : IEngineSystem { }

    /// <summary>
    /// Records the calls that arrive by message. The method names are matched as strings, so
    /// renaming one breaks the binding without a compile error.
    /// </summary>
    private sealed class MenuHandler : Script
    {
        public readonly List<string> Calls = new();
        public void yes_or_no(int temp) => Calls.Add($"yes_or_no {temp}");
        public void music_clicked(SceneObject button_clicked) => Calls.Add($"music_clicked {button_clicked.Name}");
    }
}
