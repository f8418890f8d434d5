using System.Numerics;

namespace Brasshelm.Platform.Input;

/// <summary>
/// Input of the current engine, for scripts: keys, mouse buttons, the wheel and touches as sampled at
/// the input step of this frame. Positions are in 1280 x 800 reference coordinates (origin top left,
/// y down); the left mouse button is the first touch.
/// </summary>
public static class Input
{
    private static InputSystem S => InputSystem.Of(Engine.Current);

    public static int TouchCount => S.Touches.Count;
    public static TouchList Touches => S.Touches;

    /// <summary>Touch number <paramref name="index"/> of this frame, in the order the fingers came down.</summary>
    public static Touch GetTouch(int index)
    {
        var t = S.Touches;
        if ((uint)index >= (uint)t.Count) throw new ArgumentOutOfRangeException(nameof(index), $"touch {index} of {t.Count}");
        return t[index];
    }

    public static bool TryGetTouch(int fingerId, out Touch touch) => S.TryGetTouch(fingerId, out touch);

    /// <summary>Held now.</summary>
    public static bool GetKey(Key key) => S.GetKey(key);
    /// <summary>Went down this frame.</summary>
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    /// <summary>Went up this frame.</summary>
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    /// <summary>Wheel notches of this frame; positive turns away from the user.</summary>
    public static float MouseWheel => S.MouseWheel;
    /// <summary>Characters typed this frame.</summary>
    public static string InputString => S.InputString;
    /// <summary>False in a frame in which the window does not have the focus.</summary>
    public static bool Focused => S.Focused;
    /// <summary>Ask for the cursor to be captured (hidden, held, motion only) or let go.</summary>
    public static bool CaptureCursor { get => S.CaptureCursor; set => S.CaptureCursor = value; }
    /// <summary>The cursor is captured in this frame: <see cref="MouseDelta"/> is its motion.</summary>
    public static bool CursorCaptured => S.CursorCaptured;
}
