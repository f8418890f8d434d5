using System.Numerics;

namespace Brasshelm.Platform.UI;

/// <summary>How much of an image is drawn: none (all of it), a bar, or a pie.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: the side a bar grows from, or the side a pie starts at.</summary>
public enum FillOrigin { Left, Right, Bottom, Top }

/// <summary>
/// A picture (or a plain colour when it has none) stretched over its rectangle, optionally filled
/// partly (health bars, countdown pies) and optionally sliced so rounded corners keep their shape.
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;

    public Picture? Picture { get; set; }
    /// <summary>Draws the picture's <see cref="Picture.SliceBorder"/> unstretched.</summary>
    public bool Sliced { get; set; }
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; }
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Direction of a pie on screen.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>A picture with a direction (an arrow): a mirrored layout turns it left for right.</summary>
    public bool MirrorsWithLayout { get; set; }
    /// <summary>Drawn turned left for right.</summary>
    public bool FlipX { get; set; }

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle the picture covers: the widget's, or the largest of the picture's shape centred in it.</summary>
    public Rect2D DrawRect
    {
        get
        {
            var r = Rect.ScreenRect;
            if (!PreserveAspect || Picture == null || r.Width <= 0 || r.Height <= 0) return r;
            float a = Picture.Aspect;
            if (r.Width / r.Height > a)
            {
                float w = r.Height * a;
                return new Rect2D(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            float h = r.Width / a;
            return new Rect2D(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }

    /// <summary>
    /// For no fill and bar fills: the part of the picture (normalised, y down) that is drawn; the screen
    /// part is the same share of <see cref="DrawRect"/>. A pie fill returns the whole picture; use
    /// <see cref="RadialFillPolygon"/> for it.
    /// </summary>
    public Rect2D FilledUv
    {
        get
        {
            float f = _fill;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == FillOrigin.Right ? new Rect2D(1 - f, 0, f, 1) : new Rect2D(0, 0, f, 1),
                FillMethod.Vertical => FillOrigin == FillOrigin.Top ? new Rect2D(0, 0, 1, f) : new Rect2D(0, 1 - f, 1, f),
                _ => Rect2D.Unit,
            };
        }
    }

    /// <summary>Start angle of a pie in degrees, screen convention (0 right, 90 down).</summary>
    public float RadialStartAngle => FillOrigin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Bottom => 90f,
        FillOrigin.Left => 180f,
        _ => -90f,
    };

    /// <summary>Whether a point of the picture (normalised, y down) is drawn under the current fill.</summary>
    public bool IsFilledAt(Vector2 uv)
    {
        switch (FillMethod)
        {
            case FillMethod.None: return true;
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                return FilledUv.Contains(uv) || (_fill >= 1f && Rect2D.Unit.Contains(uv));
            default:
                if (_fill >= 1f) return true;
                if (_fill <= 0f) return false;
                var d = uv - new Vector2(0.5f, 0.5f);
                if (d == Vector2.Zero) return true;
                float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                float rel = FillClockwise ? ang - RadialStartAngle : RadialStartAngle - ang;
                rel = ((rel % 360f) + 360f) % 360f;
                return rel <= _fill * 360f;
        }
    }

    /// <summary>
    /// The drawn part of a pie fill as a fan: the centre first, then points on the picture's edge
    /// (normalised, y down) in sweep order, corners included. Empty when nothing is drawn.
    /// </summary>
    public void RadialFillPolygon(List<Vector2> into)
    {
        into.Clear();
        if (_fill <= 0f) return;
        float sweep = _fill * 360f;
        float dir = FillClockwise ? 1f : -1f;
        float start = RadialStartAngle;
        into.Add(new Vector2(0.5f, 0.5f));
        into.Add(EdgePoint(start));
        // corners lie at 45 + 90k degrees
        float first = dir > 0 ? MathF.Floor((start - 45f) / 90f) * 90f + 45f + 90f : MathF.Ceiling((start - 45f) / 90f) * 90f + 45f - 90f;
        for (float a = first; dir > 0 ? a < start + sweep : a > start - sweep; a += 90f * dir)
            into.Add(EdgePoint(a));
        into.Add(EdgePoint(start + sweep * dir));
    }

    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * k;
    }
}

/// <summary>
/// A texture from memory (a downloaded house-ad picture): raw RGBA pixels, drawn over its rectangle.
/// The renderer re-uploads whenever <see cref="Version"/> changes.
/// </summary>
public sealed class UiRawImage : UiGraphic
{
    public Picture? Texture { get; set; }
    /// <summary>Part of the texture shown (normalised, y down).</summary>
    public Rect2D UvRect { get; set; } = Rect2D.Unit;

    public int Version => Texture?.Version ?? 0;

    /// <summary>Shows the given pixels, reusing the current texture object when there is one.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (Texture == null) Texture = new Picture(width, height, rgba, Obj?.Name ?? "");
        else Texture.SetPixels(width, height, rgba);
    }
}
