/*
 * Checks how anchors, pivot, position and size become a screen rectangle, with y growing downwards
 * on a 1280 x 800 reference screen. A UiWorld supplies the canvas, Child hangs a configured
 * rectangle under a parent, and ScreenRect is read back without stepping a frame. The cases cover
 * nesting, offsets, scaling and the canvas as root.
 */
using System.Numerics;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class LayoutTests
{
    private static UiRect Child(SceneObject parent, string name, Action<UiRect> set)
    {
        var o = new SceneObject(name);
        var r = o.AddScript(new UiRect());
        set(r);
        o.SetParent(parent, false);
        return r;
    }

    /// <summary>
    /// The anchor point plus anchoredPosition gives the pivot point, and the size is the anchor
    /// span plus sizeDelta. In the row with margins the size is 600 - 30 by 400 - 40, the pivot
    /// lands at (645, 410), and half the size back from there gives (360, 230).
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect2D> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected rect in the 600 x 400 panel at (340, 200)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(590, 375, 100, 50) },
        { "top-left corner, pivot top-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(350, 220, 100, 50) },
        { "bottom-right corner, pivot bottom-right, moved in", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(830, 530, 100, 50) },
        { "pivot off the anchor", new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0, 30), new(80, 40), new(600, 190, 80, 40) },
        { "stretched with margins", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(5, 10), new(-30, -40), new(360, 230, 570, 360) },
        { "stretched across, fixed height at the bottom", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 60), new(340, 540, 600, 60) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_and_pivots_place_a_rectangle_inside_a_nested_panel(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect2D expected)
    {
        using var w = new UiWorld();
        var panel = Child(w.Canvas, "panel", r => r.Place(UiAnchor.Centre, Vector2.Zero, new Vector2(600, 400)));
        // a grouping object without a rectangle between them is passed through
        var group = new SceneObject("group");
        group.SetParent(panel.Obj, false);
        var r = Child(group, name, r => { r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.AnchoredPosition = pos; r.SizeDelta = size; });

        Assert.Equal(new Rect2D(340, 200, 600, 400), panel.ScreenRect);
        AssertRect(expected, r.ScreenRect);
    }

    [Fact]
    public void Offsets_and_stretch_agree_with_anchored_position_and_size()
    {
        using var w = new UiWorld();
        // Margins of 10 and 30 leave 1280 - 40 = 1240 across. The right and bottom margins read
        // back negative in OffsetMax, which is measured from the far anchor.
        var r = Child(w.Canvas, "r", r => r.Stretch(left: 10, top: 20, right: 30, bottom: 40));
        AssertRect(new Rect2D(10, 20, 1240, 740), r.ScreenRect);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);

        // Moves the far corner alone: the near one stays at (10, 20), so the width becomes 1280 -
        // 100 - 10 = 1170.
        r.OffsetMax = new Vector2(-100, -100);
        AssertRect(new Rect2D(10, 20, 1170, 680), r.ScreenRect);
    }

    [Fact]
    public void Scale_grows_a_panel_and_its_children_about_the_pivot()
    {
        using var w = new UiWorld();
        var panel = Child(w.Canvas, "panel", r => r.Place(UiAnchor.Centre, Vector2.Zero, new Vector2(400, 200)));
        var corner = Child(panel.Obj, "corner", r => r.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(40, 40)));
        // Set after the child is placed, so both rectangles have to follow a later change of
        // scale. The panel shrinks about its centre (640, 400).
        panel.Obj.LocalScale = new Vector3(0.5f, 0.5f, 1);

        AssertRect(new Rect2D(540, 350, 200, 100), panel.ScreenRect);
        AssertRect(new Rect2D(540, 350, 20, 20), corner.ScreenRect);
        Assert.Equal(new Vector2(0.5f, 0.5f), corner.ParentScale);
    }

    [Fact]
    public void A_canvas_is_the_whole_reference_screen_whatever_its_own_rectangle_says()
    {
        using var w = new UiWorld();
        // This size must have no effect, or the child stretched over the canvas would shrink with
        // it.
        w.Canvas.GetScript<UiRect>()!.SizeDelta = new Vector2(10, 10);
        var full = Child(w.Canvas, "full", r => r.Stretch());
        Assert.Equal(Rect2D.Screen, full.ScreenRect);
        Assert.Equal(Rect2D.Screen, w.Canvas.GetScript<UiRect>()!.ScreenRect);
    }

    /// <summary>
    /// Allows 0.001 per component, since sums and products in floats need not come out exact.
    /// </summary>
    private static void AssertRect(Rect2D expected, Rect2D actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Y - actual.Y) < 1e-3f
            && MathF.Abs(expected.Width - actual.Width) < 1e-3f && MathF.Abs(expected.Height - actual.Height) < 1e-3f,
            $"expected {expected}, got {actual}");
    }
}
