namespace Brasshelm.Platform.Input;

/// <summary>Keyboard keys the game and the hosts know. Values are contiguous so state fits in an array.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Escape, Enter, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, Comma, Period, Slash,
}

/// <summary>Mouse buttons by their usual numbers (0 left, 1 right, 2 middle).</summary>
[Flags]
public enum MouseButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}

internal static class KeyInfo
{
    public static readonly int Count = Enum.GetValues<Key>().Length;

    public static bool Valid(Key k) => k > Key.None && (int)k < Count;
}
