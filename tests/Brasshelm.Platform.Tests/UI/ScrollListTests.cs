/*
 * Checks a horizontal list whose content is wider than its viewport: telling taps from drags, the
 * pull past the ends, gliding, the wheel and hit testing. Levels builds the same list for each
 * test, and gestures run through UiWorld at one frame per step. The content's X runs from 0 at the
 * start to 400 - 1000 = -600 at the end.
 */
using System.Numerics;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class ScrollListTests
{
    /// <summary>A horizontal list: viewport x 100..500, y 100..200; content 1000 wide with a button every 100 px.</summary>
    private static (UiScrollList List, List<UiButton> Buttons) Levels(UiWorld w)
    {
        var list = Ui.ScrollList(w.Canvas, "levels", UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 100),
            new Vector2(1000, 100), horizontal: true, vertical: false);
        list.Rect.Pivot = Vector2.Zero;
        // Buttons are 80 wide on a 100 px step, which leaves 20 px gaps where the list itself can
        // be hit. On screen the second one covers x 210..290.
        var buttons = Enumerable.Range(0, 10).Select(i => w.Button(list.Content!.Obj, $"level{i + 1}", i * 100 + 10, 10, 80, 80)).ToList();
        return (list, buttons);
    }

    [Fact]
    public void A_tap_on_a_button_in_the_list_clicks_it_but_a_drag_scrolls_without_clicking()
    {
        using var w = new UiWorld();
        var (list, buttons) = Levels(w);
        // Without gliding, the position at release is final and can be compared with the finger's
        // travel of 50 - 250 = -200.
        list.Inertia = false;
        var log = new ButtonLog(buttons[1]);
        var drags = new List<string>();
        list.OnBeginDrag.Add(() => drags.Add("begin"));
        list.OnEndDrag.Add(() => drags.Add("end"));

        w.Press(250, 150); w.MoveTo(254, 150); w.Release();   // a small wobble is still a tap
        Assert.Equal(1, log.Clicks);
        Assert.Equal(0, list.Content!.AnchoredPosition.X);

        w.Press(250, 150); w.MoveTo(200, 150); w.MoveTo(50, 150); w.Release();
        Assert.Equal(1, log.Clicks);
        Assert.Equal(-200, list.Content.AnchoredPosition.X, 3);
        Assert.Equal(new[] { "begin", "end" }, drags);
    }

    [Fact]
    public void Pulled_past_its_end_the_list_resists_and_springs_back_when_let_go()
    {
        using var w = new UiWorld();
        var (list, _) = Levels(w);
        var moves = new List<Vector2>();
        list.OnValueChanged.Add(moves.Add);

        w.Press(150, 150); w.MoveTo(350, 150);    // 200 px to the right of the start: past the left end
        float shown = list.Content!.AnchoredPosition.X;
        // The content follows, but by less than the finger's 200 px.
        Assert.InRange(shown, 1f, 199f);
        Assert.True(list.NormalizedPosition.X < 0);
        w.Release();
        // One second at 60 frames a second, enough for the spring to bring the content back to 0.
        w.Frame(60);
        Assert.Equal(0f, list.Content.AnchoredPosition.X, 2);
        Assert.Equal(0f, list.NormalizedPosition.X, 3);
        Assert.NotEmpty(moves);
    }

    [Fact]
    public void A_flick_glides_on_and_stops_inside_the_ends_and_the_wheel_scrolls_clamped()
    {
        using var w = new UiWorld();
        var (list, _) = Levels(w);
        w.Press(450, 150);
        // Six moves of 30 px a frame, so the finger is still moving fast when it lifts.
        for (int x = 420; x >= 270; x -= 30) w.MoveTo(x, 150);
        w.Release();
        float atRelease = list.Content!.AnchoredPosition.X;
        w.Frame(5);
        Assert.True(list.Content.AnchoredPosition.X < atRelease, "keeps moving after release");
        // Five more seconds, after which the glide must have ended with a velocity of exactly
        // zero.
        w.Frame(300);
        Assert.InRange(list.Content.AnchoredPosition.X, -600.01f, 0.01f);
        Assert.Equal(Vector2.Zero, list.Velocity);

        w.In.MoveMouse(300, 150);
        // Far more than the list can scroll, so the result shows the clamp at -600 and not the
        // wheel's step.
        w.In.Scroll(-100); w.Frame();
        Assert.Equal(-600f, list.Content.AnchoredPosition.X, 2);
        Assert.Equal(1f, list.NormalizedPosition.X, 3);
        list.NormalizedPosition = new Vector2(0.5f, 0);
        Assert.Equal(-300f, list.Content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void Buttons_scrolled_out_of_the_viewport_cannot_be_touched()
    {
        using var w = new UiWorld();
        var (list, buttons) = Levels(w);
        var behind = w.Button(w.Canvas, "behind", 600, 100, 200, 100);
        w.Frame();
        // level 6 lies at x 610..690 in the content, outside the viewport that ends at 500
        Assert.Same(behind, w.System.WidgetAt(new Vector2(650, 150)));
        // Level 6 moves from 610..690 to 310..390 on screen. Hit testing has to use the new
        // position at once, as no frame is stepped before the next check.
        list.Content!.AnchoredPosition = new Vector2(-300, 0);
        Assert.Same(buttons[5], w.System.WidgetAt(new Vector2(350, 150)));
        // Screen x 195 is 195 - 100 + 300 = 395 in the content, between level 4, ending at 390,
        // and level 5, starting at 410.
        Assert.Same(list, w.System.WidgetAt(new Vector2(195, 150)));   // between two buttons: the list itself
    }
}
