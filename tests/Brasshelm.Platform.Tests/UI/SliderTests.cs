/*
 * Checks how a slider turns finger, wheel and code input into a value, and when it notifies. The
 * Slider helper puts a 400 x 40 slider at (100, 100), so the expected values follow from the
 * distance along that length. Values are clamped to the range, optionally rounded, and reported to
 * listeners only when they change.
 */
using System.Numerics;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class SliderTests
{
    /// <summary>A slider over x 100..500 at y 100..140.</summary>
    private static UiSlider Slider(UiWorld w, float min = 0, float max = 1, bool whole = false)
    {
        var s = Ui.Slider(w.Canvas, "zoom_slider", UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 40), min, max);
        s.Rect.Pivot = Vector2.Zero;
        s.WholeNumbers = whole;
        return s;
    }

    [Fact]
    public void A_drag_jumps_to_the_finger_follows_it_and_clamps_at_the_ends()
    {
        using var w = new UiWorld();
        var s = Slider(w, 0, 10);
        var seen = new List<float>();
        s.OnValueChanged.Add(seen.Add);

        w.Press(200, 120);
        // (200 - 100) / 400 is a quarter of the range 0 to 10.
        Assert.Equal(2.5f, s.Value, 3);
        w.MoveTo(400, 300);               // off the slider vertically: still follows along its axis
        Assert.Equal(7.5f, s.Value, 3);
        w.MoveTo(900, 120);
        Assert.Equal(10f, s.Value);
        w.MoveTo(-50, 120);
        Assert.Equal(0f, s.Value);
        w.Release();

        // One entry per change and none for the release. Rounding removes float noise before the
        // exact comparison.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 0f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.True(w.System.TouchStartedOnUi(0));   // through the frame the finger lifts
        w.Frame();
        Assert.False(w.System.TouchStartedOnUi(0));
    }

    [Fact]
    public void Whole_numbers_round_the_value_and_its_visuals_follow()
    {
        using var w = new UiWorld();
        var s = Slider(w, 0, 4, whole: true);
        w.Press(260, 120);                // 1.6 of 4
        Assert.Equal(2f, s.Value);
        // The visuals follow the rounded value, 2 of 4, and not the finger at 1.6 of 4.
        Assert.Equal(new Vector2(0.5f, 0), s.HandleRect!.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1), s.FillRect!.AnchorMax);
        w.Release();

        s.Value = 3.4f;
        Assert.Equal(3f, s.Value);
        s.Value = 99f;
        Assert.Equal(4f, s.Value);
        // NaN passes through ordinary clamping, so it needs a defined result: 0, which is also
        // this slider's minimum.
        s.Value = float.NaN;
        Assert.Equal(0f, s.Value);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 200f, 120f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 200f, 120f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 300f, 110f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 300f, 110f, 0.75f)]
    public void The_direction_decides_which_end_is_the_maximum(SliderDirection dir, float x, float y, float expected)
    {
        using var w = new UiWorld();
        var s = Slider(w);
        s.Direction = dir;
        // Both points lie a quarter along their axis: 100 of 400 px across, or 10 of 40 px down.
        // Reversed directions therefore give 0.75.
        w.Press(x, y);
        Assert.Equal(expected, s.Value, 3);
    }

    [Fact]
    public void The_wheel_moves_the_wheel_target_slider_only_while_it_can_be_used()
    {
        using var w = new UiWorld();
        var zoom = Slider(w);
        zoom.WheelTarget = true;
        var other = Ui.Slider(w.Canvas, "music", UiAnchor.TopLeft, new Vector2(100, 300), new Vector2(400, 40));

        // Away from both sliders, so the wheel reaches zoom through WheelTarget and not through
        // the pointer's position.
        w.In.MoveMouse(900, 700);
        w.In.Scroll(3); w.Frame();
        // One wheel step is worth 0.1 on this 0 to 1 slider.
        Assert.Equal(0.3f, zoom.Value, 4);
        Assert.Equal(0f, other.Value);
        w.In.Scroll(-1); w.Frame();
        Assert.Equal(0.2f, zoom.Value, 4);
        w.In.Scroll(20); w.Frame();
        Assert.Equal(1f, zoom.Value);

        zoom.Obj.SetActive(false);      // the scope is down
        w.In.Scroll(-5); w.Frame();
        Assert.Equal(1f, zoom.Value);
    }

    [Fact]
    public void Setting_the_value_from_code_notifies_and_a_listener_writing_back_settles()
    {
        using var w = new UiWorld();
        var s = Slider(w);
        // Moves the value off 0 before a listener exists, so that the assignment of 0 below is a
        // real change.
        s.SetValueWithoutNotify(0.5f);
        // a settings page: store clamp(slider * 2, 0.1, 2), then show half the stored value
        float stored = 1f;
        int calls = 0;
        // Setting 0 stores 0.1 and writes back 0.05, which calls the listener again. That call
        // stores 0.1 and writes 0.05 once more, and since nothing changes the chain ends after two
        // calls. If equal values notified, it would never end.
        s.OnValueChanged.Add(v => { calls++; stored = Math.Clamp(v * 2, 0.1f, 2f); s.Value = stored * 0.5f; });
        s.Value = 0f;
        Assert.Equal(0.1f, stored, 4);
        Assert.Equal(0.05f, s.Value, 4);
        Assert.True(calls <= 3, $"{calls} notifications");

        calls = 0;
        s.SetValueWithoutNotify(0.7f);
        Assert.Equal(0, calls);
    }
}
