using System.Numerics;

namespace Brasshelm.Platform.UI;

/// <summary>An axis-aligned rectangle of the reference screen: origin top left, y down.</summary>
public readonly record struct Rect2D(float X, float Y, float Width, float Height)
{
    public static readonly Rect2D Screen = new(0, 0, UiRect.ReferenceWidth, UiRect.ReferenceHeight);
    public static readonly Rect2D Unit = new(0, 0, 1, 1);

    public static Rect2D FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float Left => X;
    public float Top => Y;
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inside or on the left/top edge, and before the right/bottom edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < X + Width && p.Y < Y + Height;

    public Rect2D Intersect(Rect2D o)
    {
        float l = MathF.Max(Left, o.Left), t = MathF.Max(Top, o.Top);
        float r = MathF.Min(Right, o.Right), b = MathF.Min(Bottom, o.Bottom);
        return new Rect2D(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
    }

    /// <summary>The point at normalised coordinates (0,0 top left, 1,1 bottom right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
