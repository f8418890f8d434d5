/*
 * Checks how pointer input is split between the game and the UI. Scripted presses and moves go
 * through UiWorld, which steps a frame after each, and the tests then read the touch list and ask
 * the UI system whether a point or a finger belongs to a widget. Finger 0 is the scripted mouse.
 */
using System.Numerics;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class PointerTests
{
    [Fact]
    public void A_drag_on_empty_space_is_the_games_first_touch_and_not_over_the_ui()
    {
        using var w = new UiWorld();
        UiPanel.Create(w.Canvas, "hud_panel", UiAnchor.TopLeft, new Vector2(0, 0), new Vector2(200, 100));
        var overlay = Ui.Image(w.Canvas, "scope", UiAnchor.Centre, Vector2.Zero, new Vector2(1280, 800)); // decoration: lets touches through
        var touches = new List<Touch>();

        // Touches describes the current frame only, so it is sampled after every step. Single also
        // proves that no second touch appears.
        w.Press(600, 400); touches.Add(w.Input.Touches.Single());
        w.MoveTo(650, 390); touches.Add(w.Input.Touches.Single());
        w.Frame(); touches.Add(w.Input.Touches.Single());
        w.Release(); touches.Add(w.Input.Touches.Single());
        w.Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended }, touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(50, -10), touches[1].DeltaPosition);
        Assert.All(touches, t => Assert.Equal(0, t.FingerId));
        // The ended touch is reported for one frame and is gone in the next.
        Assert.Empty(w.Input.Touches);
        Assert.False(w.System.IsPointerOverUi(new Vector2(600, 400)));
        Assert.True(w.System.IsPointerOverUi(new Vector2(100, 50)));
        Assert.False(overlay.RaycastTarget);
    }

    [Fact]
    public void Only_a_touch_that_came_down_on_a_widget_counts_as_started_on_the_ui()
    {
        using var w = new UiWorld();
        var zoom = Ui.Slider(w.Canvas, "zoom_slider", UiAnchor.Right, new Vector2(-60, 0), new Vector2(60, 400), direction: SliderDirection.BottomToTop);
        w.Frame();
        var r = zoom.Rect.ScreenRect;

        // TouchDown steps no frame itself. The Press that follows does, so both fingers come down
        // in the same frame.
        w.In.TouchDown(1, r.Center);      // a second finger on the slider, like a phone
        w.Press(300, 300);                // the first aims
        Assert.True(w.System.TouchStartedOnUi(1));
        Assert.False(w.System.TouchStartedOnUi(0));
        Assert.True(zoom.IsHeld);

        // A quarter of the slider's 400 px above its centre, which is towards the maximum for
        // BottomToTop.
        w.In.TouchMove(1, r.Center - new Vector2(0, 100));
        w.Frame();
        Assert.True(zoom.Value > 0.5f);
        // A finger id that never came down must give false and not throw.
        Assert.False(w.System.TouchStartedOnUi(7));
    }
}
