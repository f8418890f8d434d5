using System.Numerics;

namespace Brasshelm.Platform.UI;

/// <summary>
/// The rectangle of a widget, laid out in its parent's rectangle on the 1280 x 800 reference screen.
/// All of it is y-down from the top left: anchor (0,0) is the parent's top-left corner, (1,1) its
/// bottom-right; a positive anchored y moves down. The object's local scale scales the rectangle (and
/// its children) about the pivot; position and rotation of the object play no part in the layout.
/// </summary>
public sealed class UiRect : Script
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 800f;

    /// <summary>Normalised position in the parent of the rectangle's top-left anchor.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Normalised position in the parent of the rectangle's bottom-right anchor.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>Normalised point of the rectangle that <see cref="AnchoredPosition"/> places and scaling keeps still.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its point between the anchors, in reference pixels.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the distance between the anchors (the full size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Children are only hit (and drawn) inside this rectangle: the viewport of a scroll list.</summary>
    public bool ClipsChildren { get; set; }
    /// <summary>
    /// The layout is turned left for right (<see cref="UiMirror"/>): code that sets the anchored
    /// position itself sets <see cref="MirroredX"/> of the value it means.
    /// </summary>
    public bool Mirrored { get; internal set; }

    /// <summary>A horizontal offset as it stands in this rectangle's layout: negated while mirrored.</summary>
    public float MirroredX(float x) => Mirrored ? -x : x;

    /// <summary>Top-left corner relative to the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            Vector2 max = OffsetMax;
            SizeDelta = max - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Bottom-right corner relative to the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 min = OffsetMin;
            SizeDelta = value - min;
            AnchoredPosition = min + SizeDelta * Pivot;
        }
    }

    /// <summary>Where the rectangle lies on the reference screen, after every parent's layout and scale.</summary>
    public Rect2D ScreenRect
    {
        get
        {
            Resolve(out var layout, out var map);
            return map.Apply(layout);
        }
    }

    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A fixed-size rectangle at an anchor of the parent; the pivot sits at the same spot.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size) => Place(anchor, anchor, position, size);

    public UiRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    // ---- layout ----

    internal void Resolve(out Rect2D layout, out UiMap map)
    {
        if (IsRootCanvas(Obj)) { layout = Rect2D.Screen; map = UiMap.Identity; return; }
        ResolveParent(out var parentLayout, out var parentMap);
        Layout(parentLayout, parentMap, out layout, out map);
    }

    /// <summary>The rectangle this one is laid out in, and the map it is drawn through.</summary>
    internal void ResolveParent(out Rect2D layout, out UiMap map)
    {
        layout = Rect2D.Screen;
        map = UiMap.Identity;
        for (var o = Obj.Parent; o != null; o = o.Parent)
        {
            if (IsRootCanvas(o)) return;
            var pr = o.GetScript<UiRect>();
            if (pr != null) { pr.Resolve(out layout, out map); return; }
        }
    }

    /// <summary>Screen pixels per layout pixel of this rectangle (the parents' scales multiplied).</summary>
    public Vector2 ParentScale
    {
        get
        {
            ResolveParent(out _, out var map);
            return map.Scale;
        }
    }

    /// <summary>This rectangle in its parent's layout space, and the map its children are drawn through.</summary>
    internal void Layout(Rect2D parent, UiMap parentMap, out Rect2D layout, out UiMap map)
    {
        Vector2 aMin = parent.PointAt(AnchorMin);
        Vector2 aMax = parent.PointAt(AnchorMax);
        Vector2 size = aMax - aMin + SizeDelta;
        Vector2 pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        Vector2 min = pivotPoint - size * Pivot;
        layout = new Rect2D(min.X, min.Y, size.X, size.Y);
        Vector3 ls = Obj.LocalScale;
        var s = new Vector2(ls.X, ls.Y);
        map = s == Vector2.One ? parentMap : parentMap.Then(s, pivotPoint);
    }

    internal static bool IsRootCanvas(SceneObject o)
    {
        var c = o.GetScript<Canvas>();
        return c != null && c.IsRoot;
    }
}

/// <summary>Scale and offset from a layout space to the screen.</summary>
internal readonly record struct UiMap(Vector2 Scale, Vector2 Offset)
{
    public static readonly UiMap Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Rect2D Apply(Rect2D r)
    {
        Vector2 a = Apply(r.Min), b = Apply(r.Max);
        return Rect2D.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This map after a scale by <paramref name="s"/> about <paramref name="pivot"/> (in this map's input space).</summary>
    public UiMap Then(Vector2 s, Vector2 pivot) => new(Scale * s, Scale * (pivot * (Vector2.One - s)) + Offset);
}
