using System.Numerics;

namespace Brasshelm.Platform.Input;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved since the last frame.</summary>
    Moved,
    /// <summary>The finger is down and has not moved since the last frame.</summary>
    Stationary,
    /// <summary>The finger was lifted this frame (the touch is gone next frame).</summary>
    Ended,
    /// <summary>The touch was taken away (focus lost); no click or tap follows.</summary>
    Canceled,
}

/// <summary>
/// One finger on the screen, in 1280 x 800 reference coordinates (origin top left, y down).
/// On the desktop the left mouse button is finger 0.
/// </summary>
public readonly record struct Touch(
    int FingerId,
    Vector2 Position,
    Vector2 DeltaPosition,
    TouchPhase Phase,
    int TapCount,
    Vector2 StartPosition)
{
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}

/// <summary>
/// A frame's touches, read-only, with the list's own enumerator: a <c>foreach</c> over it allocates
/// nothing (over the interface, the enumerator is boxed every frame).
/// </summary>
public readonly struct TouchList(List<Touch> touches) : IReadOnlyList<Touch>
{
    public int Count => touches.Count;
    public Touch this[int index] => touches[index];
    public List<Touch>.Enumerator GetEnumerator() => touches.GetEnumerator();
    IEnumerator<Touch> IEnumerable<Touch>.GetEnumerator() => GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
