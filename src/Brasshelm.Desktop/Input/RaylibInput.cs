using System.Numerics;
using System.Text;
using Brasshelm.Desktop.Window;
using Brasshelm.Platform.Input;
using Raylib_cs;

namespace Brasshelm.Desktop.Input;

/// <summary>
/// The platform's input from raylib: the mouse in reference coordinates through the letterbox, its
/// buttons and wheel, the keys and typed characters. F11 and F12 belong to the host and are not passed on.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private readonly StringBuilder _text = new();

    /// <summary>Where the reference screen sits in the window this frame (set by the host).</summary>
    public Letterbox Letterbox { get; set; } = Letterbox.For(1280, 800);
    public bool Focused { get; set; } = true;
    /// <summary>The host has captured the cursor (hidden and held by the window) for this frame.</summary>
    public bool Captured
    {
        get => _captured;
        set { if (value && !_captured) _skipMotion = SettleFrames; _captured = value; }
    }
    private bool _captured;
    private int _skipMotion;
    /// <summary>Frames after a capture whose motion is dropped: the pointer's jump to the held place arrives with them.</summary>
    public const int SettleFrames = 3;

    /// <summary>The raw press counter where the display offers one (owned by the host).</summary>
    public RawButtonPresses? RawPresses { get; set; }

    public void Sample(InputFrame frame)
    {
        frame.Focused = Focused;
        frame.HasMouse = true;
        frame.CursorCaptured = Captured && Focused;
        if (frame.CursorCaptured)
        {
            // The held cursor's position means nothing; its motion, in reference pixels, is what aims.
            frame.MousePosition = new Vector2(Letterbox.ReferenceWidth / 2, Letterbox.ReferenceHeight / 2);
            // The first motion after the capture is the jump to the held position, not a move.
            frame.MouseMotion = _skipMotion > 0 ? Vector2.Zero : ToRenderPixels(Raylib.GetMouseDelta()) / Letterbox.Scale;
            if (_skipMotion > 0) _skipMotion--;
        }
        else frame.MousePosition = Letterbox.ToReference(MouseInRenderPixels());
        frame.Buttons = Buttons(Raylib.IsMouseButtonDown);
        frame.ButtonsPressed = Buttons(Raylib.IsMouseButtonPressed) | QuickPresses(frame.CursorCaptured);
        frame.Wheel = Raylib.GetMouseWheelMove();
        PollKeyQueue();
        foreach (var (k, r) in Map)
        {
            if (Raylib.IsKeyDown(r)) frame.KeysDown.Add(k);
            if (Raylib.IsKeyPressed(r) || _queued.Contains(r)) frame.KeysPressed.Add(k);
        }
        _queued.Clear();
        _text.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _text.Append(char.ConvertFromUtf32(c));
        frame.Text = _text.Length == 0 ? "" : _text.ToString();
    }

    /// <summary>
    /// Takes the keys raylib queued as they went down since the last frame: a key pressed and let go
    /// between two frames leaves no trace in the per-frame key state, but it is in the queue.
    /// </summary>
    public void PollKeyQueue()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame (held now or already let go).</summary>
    public bool WentDown(KeyboardKey key) => Raylib.IsKeyPressed(key) || _queued.Contains(key);

    private readonly HashSet<KeyboardKey> _queued = new();

    /// <summary>
    /// Presses the per-frame sample may have missed (down and up again between two frames), from the
    /// X server's raw events: only while the window has the focus and the pointer is over it or held.
    /// </summary>
    private MouseButtons QuickPresses(bool captured)
    {
        if (RawPresses == null) return MouseButtons.None;
        RawPresses.Poll();
        if (!Focused || (!captured && !Raylib.IsCursorOnScreen()))
        {
            RawPresses.Clear();
            return MouseButtons.None;
        }
        var b = MouseButtons.None;
        if (RawPresses.Take(1) > 0) b |= MouseButtons.Left;
        if (RawPresses.Take(2) > 0) b |= MouseButtons.Middle;
        if (RawPresses.Take(3) > 0) b |= MouseButtons.Right;
        return b;
    }

    /// <summary>The mouse in the same pixels as the render size (they differ on scaled displays).</summary>
    private static Vector2 MouseInRenderPixels() => ToRenderPixels(Raylib.GetMousePosition());

    private static Vector2 ToRenderPixels(Vector2 m)
    {
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (sw > 0 && sh > 0 && (sw != rw || sh != rh)) m = new Vector2(m.X * rw / sw, m.Y * rh / sh);
        return m;
    }

    private static MouseButtons Buttons(Func<MouseButton, CBool> test)
    {
        var b = MouseButtons.None;
        if (test(MouseButton.Left)) b |= MouseButtons.Left;
        if (test(MouseButton.Right)) b |= MouseButtons.Right;
        if (test(MouseButton.Middle)) b |= MouseButtons.Middle;
        return b;
    }

    /// <summary>The raylib key of one of ours (KeyboardKey.Null for none).</summary>
    internal static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Map) if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>The raylib key of a key the host keeps for itself: F11 as well, which the game's map leaves out.</summary>
    internal static KeyboardKey HostKeyToRaylib(Key key) => key == Key.F11 ? KeyboardKey.F11 : ToRaylib(key);

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        });
        // F11 (fullscreen) is the host's alone; F12 takes the screenshot unless that is rebound, so the game may see it.
        for (int i = 0; i < 10; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.F12, KeyboardKey.F12));
        return list.ToArray();
    }
}
