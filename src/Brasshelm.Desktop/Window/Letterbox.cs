using System.Numerics;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// How the 1280 x 800 reference screen sits in a window of any size: scaled by the smaller of the two
/// ratios and centred, with bars on the other axis.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float Width, float Height)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 800f;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float s = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        float dw = ReferenceWidth * s, dh = ReferenceHeight * s;
        return new Letterbox(s, (w - dw) * 0.5f, (h - dh) * 0.5f, dw, dh);
    }

    /// <summary>A window pixel to reference coordinates (may fall outside 0..1280 x 0..800 on the bars).</summary>
    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 reference) => new(reference.X * Scale + OffsetX, reference.Y * Scale + OffsetY);

    public bool Inside(Vector2 reference) =>
        reference.X >= 0 && reference.Y >= 0 && reference.X < ReferenceWidth && reference.Y < ReferenceHeight;
}
