/*
 * Checks UiMirror.Flip, which turns the layout below a root object left to right. One test
 * compares screen rectangles before and after a flip, the other looks at the properties that
 * change with it: fill origin, picture flipping and text alignment. Flip works as a toggle, so
 * both tests flip a second time and expect the starting state back.
 */
using System.Numerics;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.UI;

public class MirrorTests
{
    [Fact]
    public void A_flipped_tree_mirrors_every_rectangle_about_its_parent_and_a_second_flip_restores_it()
    {
        using var w = new UiWorld();
        var box = Ui.Rect(w.Canvas, "box", UiAnchor.Centre, new Vector2(100, 0), new Vector2(600, 400));
        // With the box 600 wide, this rectangle starts 20 from the left and is 100 wide; flipped
        // it ends 20 from the right, so its left edge lies at 600 - 20 - 100 = 480.
        var corner = Ui.Rect(box.Obj, "corner", UiAnchor.TopLeft, new Vector2(20, 30), new Vector2(100, 50));
        var band = Ui.Group(box.Obj, "band", 10, 0, 150, 300);
        // Sits one level deeper: it is mirrored inside the band and the band inside the box, which
        // together amount to one mirroring about the box.
        var inner = Ui.Rect(band.Obj, "inner", UiAnchor.Left, new Vector2(5, 0), new Vector2(40, 40));
        var slider = Ui.Slider(box.Obj, "slider", UiAnchor.Bottom, new Vector2(-50, -20), new Vector2(200, 30), value: 0.25f);
        // A frame is stepped before the rectangles are read, here and after each flip, so that
        // they show the current layout.
        w.Frame();
        Rect2D Box() => box.ScreenRect;
        var before = new[] { corner.ScreenRect, band.ScreenRect, inner.ScreenRect, slider.Rect.ScreenRect };

        UiMirror.Flip(box.Obj);
        w.Frame();
        var b = Box();
        var after = new[] { corner.ScreenRect, band.ScreenRect, inner.ScreenRect, slider.Rect.ScreenRect };
        for (int i = 0; i < before.Length; i++)
        {
            // the left edge's distance from the box's left becomes the right edge's distance from its right
            Assert.Equal(before[i].X - b.X, b.X + b.Width - (after[i].X + after[i].Width), 3);
            // Only the horizontal position may change, so height, width and Y are compared
            // exactly.
            Assert.Equal((before[i].Y, before[i].Width, before[i].Height), (after[i].Y, after[i].Width, after[i].Height));
        }
        // The slider runs the other way but keeps its value, so a flip does not alter a setting.
        Assert.Equal((SliderDirection.RightToLeft, 0.25f), (slider.Direction, slider.Value));
        Assert.Equal(box.ScreenRect.X, b.X);   // the root itself stays

        UiMirror.Flip(box.Obj);
        w.Frame();
        Assert.Equal(before, new[] { corner.ScreenRect, band.ScreenRect, inner.ScreenRect, slider.Rect.ScreenRect });
        Assert.Equal(SliderDirection.LeftToRight, slider.Direction);
    }

    [Fact]
    public void A_flip_fills_bars_from_the_other_side_turns_arrows_and_aligns_untranslated_text_the_other_way()
    {
        using var w = new UiWorld();
        var box = Ui.Rect(w.Canvas, "box", UiAnchor.Centre, Vector2.Zero, new Vector2(600, 400));
        var bar = Ui.Image(box.Obj, "bar", UiAnchor.Left, Vector2.Zero, new Vector2(200, 20), null);
        bar.FillMethod = FillMethod.Horizontal;
        var arrow = Ui.Image(box.Obj, "arrow", UiAnchor.TopLeft, Vector2.Zero, new Vector2(40, 40), null);
        // Pictures opt in to being turned: the arrow does, while the one named "picture" leaves
        // this unset and keeps its FlipX false.
        arrow.MirrorsWithLayout = true;
        var picture = Ui.Image(box.Obj, "picture", UiAnchor.TopLeft, Vector2.Zero, new Vector2(40, 40), null);
        var number = Ui.Text(box.Obj, "number", "10", UiAnchor.Right, Vector2.Zero, new Vector2(100, 40), 24, TextAlign.MiddleRight);
        var termed = Ui.Text(box.Obj, "termed", "PLAY", UiAnchor.Left, Vector2.Zero, new Vector2(100, 40), 24, TextAlign.MiddleLeft);
        termed.Term = "Test/Play";
        var late = Ui.Text(box.Obj, "late", "", UiAnchor.Left, Vector2.Zero, new Vector2(100, 40), 24, TextAlign.MiddleLeft);

        UiMirror.Flip(box.Obj);
        // a term given after the flip: the localizer starts from the text's own alignment, not the
        // flipped one; a text termed before the flip kept its own
        late.Term = "Test/Late";
        termed.Term = "Test/Play";
        Assert.Equal((TextAlign.MiddleLeft, TextAlign.MiddleLeft), (late.Alignment, termed.Alignment));
        Assert.Equal((FillOrigin.Right, true, false), (bar.FillOrigin, arrow.FlipX, picture.FlipX));
        // the localizer, not the mirror, aligns a translated text
        Assert.Equal((TextAlign.MiddleLeft, TextAlign.MiddleLeft), (number.Alignment, termed.Alignment));
        Assert.True(number.Rect.Mirrored);
        // On a mirrored rectangle a horizontal offset changes sign, so code placing things by
        // offset can pass it through MirroredX.
        Assert.Equal(-30f, number.Rect.MirroredX(30f));

        UiMirror.Flip(box.Obj);
        Assert.Equal((FillOrigin.Left, false, TextAlign.MiddleRight, false), (bar.FillOrigin, arrow.FlipX, number.Alignment, number.Rect.Mirrored));
    }
}
