/*
 * Builds ready-made widgets from code, so screens need not assemble objects and scripts by hand. A
 * builder creates a scene object, gives it a UiRect, adds its graphic and behaviour scripts, hangs
 * any child objects beneath it and attaches it to the parent last, so that under a live parent the
 * widget goes live complete. Callers get back the script they are likely to adjust, except from
 * the canvas builder, which has no parent to attach to and returns the object itself. Backgrounds
 * and icons come from Icons, and the builders keep no state between calls.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Platform.UI;

/// <summary>Normalised points of a parent rectangle, y down.</summary>
public static class UiAnchor
{
    /// <summary>
    /// The three-argument UiRect.Place uses the same point as anchor and pivot, so offsets run from
    /// the matching corner or edge. In a 1280 x 800 parent, BottomRight with position (-20, -10)
    /// and size 100 x 50 puts the bottom-right corner at (1260, 790) and the top-left at (1160,
    /// 740).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}

/// <summary>
/// Builders for widget trees. Each makes an object with a <see cref="UiRect"/> and its widget, hung
/// under <c>parent</c>: it goes live at once when the parent is live, or with the tree otherwise.
/// </summary>
public static class Ui
{
    /// <summary>A canvas root (not live until added to the engine or a scene).</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        // The default anchors and size can stay, because UiRect.Resolve gives a root canvas the
        // whole reference screen without reading them.
        o.AddScript(new UiRect());
        o.AddScript(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>An empty rectangle placed at an anchor of the parent.</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        var r = o.AddScript(new UiRect());
        r.Place(anchor, position, size);
        o.SetParent(parent, false);
        return r;
    }

    /// <summary>An empty rectangle filling the parent less margins (a group).</summary>
    public static UiRect Group(SceneObject parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var o = new SceneObject(name);
        var r = o.AddScript(new UiRect());
        // Margins become a negative size delta and a shifted centre: left 10 and right 30 give -40
        // and -10, so the group runs from 10 to the parent's width less 30 and follows the parent
        // when that is resized.
        r.Stretch(left, top, right, bottom);
        o.SetParent(parent, false);
        return r;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Picture? picture = null, Colour? colour = null)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        var img = o.AddScript(new UiImage { Picture = picture, Colour = colour ?? Colour.White });
        o.SetParent(parent, false);
        return img;
    }

    /// <summary>
    /// The size is one number because the icon's rectangle is square; it also picks the picture's
    /// resolution, so a size of 48 is drawn from a 64-pixel picture.
    /// </summary>
    public static UiImage Icon(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size) =>
        Image(parent, name, anchor, position, new Vector2(size), Icons.Get(icon, IconPixels(size)));

    public static UiText Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAlign align = TextAlign.MiddleCenter, Colour? colour = null)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        var t = o.AddScript(new UiText { Text = text, FontSize = fontSize, Alignment = align, Colour = colour ?? Colour.White });
        o.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// A button with a panel background, an optional icon on the left (or centred without a label) and
    /// an optional label.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string? label = null, string? icon = null, Colour? top = null, Colour? bottom = null, Action? onClick = null)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        var t = top ?? Colour.Hex(0x5DB34A);
        var b = bottom ?? Colour.Hex(0x2E7A22);
        // The corner radius follows the shorter side, so a 200 x 60 button gets 13.2 and a long
        // button is no rounder than a short one of the same height.
        float radius = MathF.Min(size.X, size.Y) * 0.22f;
        // The background is rendered at the button's own size, with at least 8 pixels a side so
        // that a tiny or zero size still yields a picture. The border is the bottom colour
        // darkened, with alpha put back to 1 so that it stays opaque under translucent colours.
        o.AddScript(new UiImage
        {
            Picture = Icons.Panel((int)MathF.Max(8, size.X), (int)MathF.Max(8, size.Y), radius, t, b, b.Scaled(0.45f).WithAlpha(1f), sliced: true),
            Sliced = true,
            RaycastTarget = true,
        });
        var button = o.AddScript(new UiButton());
        // Without a handler the button is still complete; callers can add theirs later through
        // OnClick on the returned script.
        if (onClick != null) button.OnClick.Add(onClick);
        float iconSize = MathF.Min(size.Y * 0.7f, size.X * 0.7f);
        if (icon != null)
        {
            var io = new SceneObject(name + "_icon");
            // An empty label counts as none, by the same test that decides below whether a label
            // object is made, so the icon is centred exactly when no text will stand beside it.
            bool alone = string.IsNullOrEmpty(label);
            // Place would leave the pivot on the left edge for a left anchor, so it is moved to
            // the middle and the offset then positions the icon's centre. On a 200 x 60 button the
            // icon is 42 wide, centred at 30, and covers 9 to 51.
            io.AddScript(new UiRect()).Place(alone ? UiAnchor.Centre : UiAnchor.Left,
                alone ? Vector2.Zero : new Vector2(size.Y * 0.5f, 0), new Vector2(iconSize)).Pivot = new Vector2(0.5f, 0.5f);
            io.AddScript(new UiImage { Picture = Icons.Get(icon, IconPixels(iconSize)), PreserveAspect = true });
            io.SetParent(o, false);
        }
        if (!string.IsNullOrEmpty(label))
        {
            var lo = new SceneObject(name + "_label");
            // This margin clears the icon: at height 60 it is 54, and with the 8 of padding the
            // text starts at 62, past the icon's right edge at 51. Change it together with the
            // icon's size and offset.
            float left = icon != null ? size.Y * 0.9f : 0f;
            lo.AddScript(new UiRect()).Stretch(left + 8, 4, 8, 4);
            // The font grows with the height up to a cap: 27 at height 60, and 36 from height 80
            // upwards.
            lo.AddScript(new UiText { Text = label, FontSize = MathF.Min(size.Y * 0.45f, 36f), Bold = true, Outline = true, BestFit = true });
            lo.SetParent(o, false);
        }
        o.SetParent(parent, false);
        return button;
    }

    /// <summary>A slider with a track, a fill and a round handle, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static UiSlider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min = 0f, float max = 1f, float value = 0f, SliderDirection direction = SliderDirection.LeftToRight)
    {
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // The size across the direction of travel; the track, fill and handle are all proportioned
        // from it, so one set of ratios serves both orientations.
        float thick = horizontal ? size.Y : size.X;
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        var track = Icons.Panel((int)MathF.Max(8, size.X), (int)MathF.Max(8, size.Y), thick * 0.3f, Colour.Hex(0x1E242B), Colour.Hex(0x39424C), Colour.Hex(0x0C0F12), 2f);

        var trackObj = new SceneObject(name + "_track");
        // The track loses 30% of the thickness on both long sides and keeps the middle 40%: at
        // thickness 40 it is inset by 12 and is 16 thick, while its length stays full.
        trackObj.AddScript(new UiRect()).Stretch(horizontal ? 0 : thick * 0.3f, horizontal ? thick * 0.3f : 0, horizontal ? 0 : thick * 0.3f, horizontal ? thick * 0.3f : 0);
        trackObj.AddScript(new UiImage { Picture = track, Sliced = true });
        trackObj.SetParent(o, false);

        var fillObj = new SceneObject(name + "_fill");
        var fillRect = fillObj.AddScript(new UiRect());
        // The size delta adds to the distance between the anchors, which the slider places from
        // its direction. With anchors spanning the thickness, -60% leaves the same 40% as the
        // track; the zero lets the anchors alone set the fill's length.
        fillRect.SizeDelta = horizontal ? new Vector2(0, -thick * 0.6f) : new Vector2(-thick * 0.6f, 0);
        fillObj.AddScript(new UiImage
        {
            Picture = Icons.Panel(64, 32, 10, Colour.Hex(0xFFD54A), Colour.Hex(0xE08A00), Colour.Hex(0x6E3C00), 2f),
            Sliced = true,
        });
        fillObj.SetParent(o, false);

        var handleObj = new SceneObject(name + "_handle");
        var handleRect = handleObj.AddScript(new UiRect());
        // The reverse of the fill: the handle is as long as the slider is thick and adds nothing
        // across, which makes it square, and its picture round, when the anchors meet along the
        // travel and span the thickness.
        handleRect.SizeDelta = horizontal ? new Vector2(thick, 0) : new Vector2(0, thick);
        handleObj.AddScript(new UiImage { Picture = Icons.Panel(64, 64, 31, Colour.White, Colour.Hex(0xC8D0D8), Colour.Hex(0x20262C), 3f) });
        handleObj.SetParent(o, false);

        var s = o.AddScript(new UiSlider { Direction = direction, FillRect = fillRect, HandleRect = handleRect, TargetGraphic = handleObj.GetScript<UiImage>() });
        s.SetValueWithoutNotify(value);
        s.Min = min;
        s.Max = max;
        // The value goes in again now that Min and Max hold the caller's range, so that it is last
        // applied under that range and not the one the slider was created with.
        s.SetValueWithoutNotify(value);
        o.SetParent(parent, false);
        return s;
    }

    /// <summary>A toggle: a box with the icon <paramref name="onIcon"/> (one the caller has registered) shown while on.</summary>
    public static UiToggle Toggle(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool isOn, string onIcon)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        o.AddScript(new UiImage
        {
            Picture = Icons.Panel((int)MathF.Max(8, size.X), (int)MathF.Max(8, size.Y), MathF.Min(size.X, size.Y) * 0.2f, Colour.Hex(0x3A4652), Colour.Hex(0x1D242B), Colour.Hex(0x0C0F12), sliced: true),
            Sliced = true,
            RaycastTarget = true,
        });
        var mark = new SceneObject(name + "_on");
        // The mark is inset by 12% of each dimension: a 50 x 50 box leaves 6 on every side and a
        // mark of 38 x 38.
        mark.AddScript(new UiRect()).Stretch(size.X * 0.12f, size.Y * 0.12f, size.X * 0.12f, size.Y * 0.12f);
        mark.AddScript(new UiImage { Picture = Icons.Get(onIcon, IconPixels(MathF.Min(size.X, size.Y))), PreserveAspect = true });
        mark.SetParent(o, false);
        var t = o.AddScript(new UiToggle { Graphic = mark });
        // The starting state is set before the toggle joins the parent, so a live tree receives it
        // already showing the right state.
        t.SetIsOnWithoutNotify(isOn);
        o.SetParent(parent, false);
        return t;
    }

    /// <summary>A scroll list (the viewport) with an empty content rectangle of <paramref name="contentSize"/> at its top left.</summary>
    public static UiScrollList ScrollList(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2 contentSize, bool horizontal, bool vertical)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        var content = new SceneObject(name + "_content");
        var cr = content.AddScript(new UiRect());
        // Anchor and pivot are both the top-left corner, so a later change of the content's size
        // extends it right and down while its start stays put.
        cr.Place(UiAnchor.TopLeft, Vector2.Zero, contentSize);
        content.SetParent(o, false);
        var list = o.AddScript(new UiScrollList { Content = cr, Horizontal = horizontal, Vertical = vertical });
        o.SetParent(parent, false);
        return list;
    }

    /// <summary>Pixels for an icon drawn at a size: the next size that keeps it crisp, from a few cached ones.</summary>
    public static int IconPixels(float drawSize) => drawSize <= 32 ? 32 : drawSize <= 64 ? 64 : drawSize <= 128 ? 128 : 256;
}

/// <summary>A panel: a rectangle with a rounded, shaded background that catches touches (so nothing under it reacts).</summary>
public static class UiPanel
{
    public static readonly Colour DefaultTop = Colour.Hex(0x2F3B48);
    public static readonly Colour DefaultBottom = Colour.Hex(0x18202A);
    public static readonly Colour DefaultBorder = Colour.Hex(0xC9A24A);

    /// <summary>A panel placed at an anchor with a fixed size.</summary>
    public static UiImage Create(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Colour? top = null, Colour? bottom = null, Colour? border = null, float radius = 24f)
    {
        var o = new SceneObject(name);
        o.AddScript(new UiRect()).Place(anchor, position, size);
        var img = o.AddScript(Background(size, top, bottom, border, radius));
        o.SetParent(parent, false);
        return img;
    }

    /// <summary>
    /// The picture is held to 8 to 1024 pixels a side whatever the panel's size: a 1280 x 800 panel
    /// gets a 1024 x 800 picture stretched to fit, and slicing keeps its corners in shape. Unlike a
    /// button's, the radius is the caller's and does not scale with the size.
    /// </summary>
    private static UiImage Background(Vector2 size, Colour? top, Colour? bottom, Colour? border, float radius) => new()
    {
        Picture = Icons.Panel((int)Math.Clamp(size.X, 8, 1024), (int)Math.Clamp(size.Y, 8, 1024), radius,
            top ?? DefaultTop, bottom ?? DefaultBottom, border ?? DefaultBorder, 4f, sliced: true),
        Sliced = true,
        RaycastTarget = true,
    };
}
