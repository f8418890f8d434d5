using System.Numerics;

namespace Brasshelm.Platform.Input;

/// <summary>
/// An input source driven by code, for tests and the built-in player: set the state between frames,
/// and the next frame's input step reads it. Wheel turns and typed text are used up by that frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private MouseButtons _buttons, _buttonsPressed;
    private float _wheel;
    private Vector2 _motion;
    private string _text = "";

    public bool HasMouse { get; set; } = true;
    public Vector2 MousePosition { get; set; } = new(640, 400);
    public bool Focused { get; set; } = true;

    /// <summary>Makes this source feed the engine's input system.</summary>
    public static ScriptedInput AttachTo(Engine engine)
    {
        var s = new ScriptedInput();
        InputSystem.Of(engine).Source = s;
        return s;
    }

    /// <summary>Motion of a captured mouse, used up by the next frame.</summary>
    public void MoveBy(Vector2 motion) => _motion += motion;
    public void MoveBy(float dx, float dy) => _motion += new Vector2(dx, dy);

    public void MoveMouse(Vector2 position) => MousePosition = position;
    public void MoveMouse(float x, float y) => MousePosition = new Vector2(x, y);

    /// <summary>Holds a mouse button down (0 left = finger 0, 1 right, 2 middle).</summary>
    public void Press(int button = 0)
    {
        var b = (MouseButtons)(1 << button);
        _buttons |= b;
        _buttonsPressed |= b;
    }

    public void Press(Vector2 at, int button = 0) { MousePosition = at; Press(button); }

    public void Release(int button = 0) => _buttons &= ~(MouseButtons)(1 << button);

    public void Scroll(float notches) => _wheel += notches;

    public void KeyDown(Key key) { _down.Add(key); _pressed.Add(key); }
    public void KeyUp(Key key) => _down.Remove(key);
    /// <summary>Down and up before the next frame: that frame sees it pressed, the one after released.</summary>
    public void TapKey(Key key) => _pressed.Add(key);

    public void Type(string text) => _text += text;

    /// <summary>Extra fingers; keep ids other than 0 while the mouse is also used.</summary>
    public void TouchDown(int fingerId, Vector2 position) => _touches[fingerId] = position;
    public void TouchMove(int fingerId, Vector2 position) { if (_touches.ContainsKey(fingerId)) _touches[fingerId] = position; }
    public void TouchUp(int fingerId) => _touches.Remove(fingerId);

    public void Sample(InputFrame frame)
    {
        frame.HasMouse = HasMouse;
        frame.MousePosition = MousePosition;
        frame.Buttons = _buttons;
        frame.ButtonsPressed = _buttonsPressed;
        frame.Wheel = _wheel;
        frame.Text = _text;
        frame.Focused = Focused;
        // Captures at once when asked, as a window that has the focus does.
        frame.CursorCaptured = frame.CaptureRequested && Focused && HasMouse;
        frame.MouseMotion = _motion;
        _motion = Vector2.Zero;
        foreach (var k in _down) frame.KeysDown.Add(k);
        foreach (var k in _pressed) frame.KeysPressed.Add(k);
        foreach (var (id, p) in _touches) frame.Touches.Add(new RawTouch(id, p));
        _buttonsPressed = MouseButtons.None;
        _pressed.Clear();
        _wheel = 0;
        _text = "";
    }
}
