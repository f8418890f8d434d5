using System.Numerics;

namespace Brasshelm.Platform.Input;

/// <summary>
/// The engine's input state: sampled from the host's <see cref="IInputSource"/> once per frame, at the
/// input step, so every script of the frame sees the same keys, buttons and touches.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>Taps closer than this in time (real seconds) and space (reference pixels) count as one series.</summary>
    public const float MultiTapTime = 0.5f;
    public const float MultiTapDistance = 40f;
    /// <summary>Largest captured motion taken in one frame, reference pixels per axis.</summary>
    public const float MaxMotion = 4000f;

    private readonly Engine _engine;
    private readonly InputFrame _frame = new();
    private bool[] _keys = new bool[KeyInfo.Count];
    private bool[] _prevKeys = new bool[KeyInfo.Count];
    private MouseButtons _buttons, _prevButtons;
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _scratch = new();
    private readonly List<RawTouch> _contacts = new();
    private int _sampledFrame = -1;
    private bool _sourceFaulted;
    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;
    private int _lastTapCount;

    private InputSystem(Engine engine) { _engine = engine; }

    /// <summary>The engine's input system, made and added on first use.</summary>
    public static InputSystem Of(Engine engine) =>
        engine.GetSystem<InputSystem>() ?? engine.AddSystem(new InputSystem(engine));

    /// <summary>Where raw input comes from; none means nothing is ever pressed.</summary>
    public IInputSource? Source { get; set; }

    public bool HasMouse { get; private set; }
    public Vector2 MousePosition { get; private set; } = new(Rendering.Camera.ReferenceWidth / 2, Rendering.Camera.ReferenceHeight / 2);
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public string InputString { get; private set; } = "";
    public bool Focused { get; private set; } = true;
    /// <summary>
    /// The game asks for the cursor to be captured (mouse look): the host hides it and holds it in the
    /// window while focused, the mouse reports motion only and is no touch.
    /// </summary>
    public bool CaptureCursor { get; set; }
    /// <summary>The cursor is captured in this frame (a let-go counts at once; a capture from the next sample on).</summary>
    public bool CursorCaptured => _captured && CaptureCursor;
    private bool _captured;
    public TouchList Touches => new(_touches);

    public bool GetKey(Key k) => KeyInfo.Valid(k) && _keys[(int)k];
    public bool GetKeyDown(Key k) => KeyInfo.Valid(k) && _keys[(int)k] && !_prevKeys[(int)k];
    public bool GetKeyUp(Key k) => KeyInfo.Valid(k) && !_keys[(int)k] && _prevKeys[(int)k];

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _keys.Length; i++) if (_keys[i] && !_prevKeys[i]) return true;
            return (_buttons & ~_prevButtons) != MouseButtons.None;
        }
    }

    public bool GetMouseButton(int button) => (_buttons & Bit(button)) != 0;
    public bool GetMouseButtonDown(int button) => (_buttons & ~_prevButtons & Bit(button)) != 0;
    public bool GetMouseButtonUp(int button) => (~_buttons & _prevButtons & Bit(button)) != 0;

    private static MouseButtons Bit(int button) => button is >= 0 and <= 2 ? (MouseButtons)(1 << button) : MouseButtons.None;

    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        foreach (var t in _touches)
            if (t.FingerId == fingerId) { touch = t; return true; }
        touch = default;
        return false;
    }

    void IEngineSystem.SampleInput() => EnsureSampled();

    /// <summary>What the next sample builds on (held keys and buttons, touches, the pointer, the last tap), to start another engine at the same point.</summary>
    public InputState Capture()
    {
        var keys = new List<Key>();
        for (int i = 1; i < _keys.Length; i++) if (_keys[i]) keys.Add((Key)i);
        return new InputState(keys.ToArray(), _buttons, _touches.ToArray(), MousePosition, CaptureCursor, _lastTapTime, _lastTapPosition, _lastTapCount);
    }

    public void Restore(InputState s)
    {
        Array.Clear(_keys);
        foreach (var k in s.Keys) if (KeyInfo.Valid(k)) _keys[(int)k] = true;
        _buttons = s.Buttons;
        _touches.Clear();
        _touches.AddRange(s.Touches);
        MousePosition = s.MousePosition;
        CaptureCursor = s.CaptureCursor;
        _lastTapTime = s.LastTapTime;
        _lastTapPosition = s.LastTapPosition;
        _lastTapCount = s.LastTapCount;
    }

    /// <summary>Samples once per frame; whoever needs input first in the input step triggers it.</summary>
    internal void EnsureSampled()
    {
        int f = _engine.Time.FrameCount;
        if (f == _sampledFrame) return;
        _sampledFrame = f;
        Sample();
    }

    private void Sample()
    {
        _frame.Clear();
        _frame.CaptureRequested = CaptureCursor;
        if (Source != null)
        {
            try { Source.Sample(_frame); }
            catch (Exception e)
            {
                // A broken source must not stop the loop; say it once and carry on with an empty frame.
                if (!_sourceFaulted) Log.Error($"input: the input source failed: {e.GetType().Name}: {e.Message}");
                _sourceFaulted = true;
                _frame.Clear();
            }
        }
        Focused = _frame.Focused;

        // keys: what went down and up within the frame still counts as pressed for this one frame
        (_prevKeys, _keys) = (_keys, _prevKeys);
        Array.Clear(_keys);
        if (Focused)
        {
            foreach (var k in _frame.KeysDown) if (KeyInfo.Valid(k)) _keys[(int)k] = true;
            foreach (var k in _frame.KeysPressed) if (KeyInfo.Valid(k) && !_prevKeys[(int)k]) _keys[(int)k] = true;
        }

        _prevButtons = _buttons;
        _buttons = Focused ? (_frame.Buttons | (_frame.ButtonsPressed & ~_prevButtons)) & (MouseButtons.Left | MouseButtons.Right | MouseButtons.Middle) : MouseButtons.None;

        HasMouse = _frame.HasMouse;
        _captured = Focused && HasMouse && _frame.CursorCaptured;
        Vector2 mouse = _frame.MousePosition;
        Vector2 motion = _frame.MouseMotion;
        if (_captured)
        {
            // Captured: the pointer stays where it was; only its motion counts, within sane bounds.
            MouseDelta = float.IsFinite(motion.X) && float.IsFinite(motion.Y)
                ? Vector2.Clamp(motion, new Vector2(-MaxMotion), new Vector2(MaxMotion)) : Vector2.Zero;
        }
        else if (HasMouse && float.IsFinite(mouse.X) && float.IsFinite(mouse.Y))
        {
            MouseDelta = mouse - MousePosition;
            MousePosition = mouse;
        }
        else MouseDelta = Vector2.Zero;
        float wheel = _frame.Wheel;
        MouseWheel = Focused && float.IsFinite(wheel) ? Math.Clamp(wheel, -100f, 100f) : 0f;
        InputString = Focused ? _frame.Text ?? "" : "";

        SampleTouches();
    }

    private void SampleTouches()
    {
        _contacts.Clear();
        if (Focused)
        {
            // A captured mouse is no finger: its button is the game's to read, not a press on the screen.
            bool mouseTouch = (_buttons & MouseButtons.Left) != 0 && !_captured;
            if (mouseTouch) _contacts.Add(new RawTouch(0, MousePosition));
            foreach (var t in _frame.Touches)
            {
                if (!float.IsFinite(t.Position.X) || !float.IsFinite(t.Position.Y)) continue;
                if (ContactIndex(t.FingerId) >= 0) continue;
                _contacts.Add(t);
            }
        }

        double now = _engine.Time.RealTimeD;
        _scratch.Clear();
        foreach (var old in _touches)
        {
            if (!old.IsDown) continue; // ended or cancelled last frame: gone now
            int ci = ContactIndex(old.FingerId);
            if (!Focused)
            {
                _scratch.Add(old with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Canceled });
                continue;
            }
            Vector2 pos = ci >= 0 ? _contacts[ci].Position : old.FingerId == 0 ? MousePosition : old.Position;
            Vector2 d = pos - old.Position;
            TouchPhase phase = ci < 0 ? TouchPhase.Ended : d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            var t = old with { Position = pos, DeltaPosition = d, Phase = phase };
            _scratch.Add(t);
            if (phase == TouchPhase.Ended)
            {
                _lastTapTime = now;
                _lastTapPosition = pos;
                _lastTapCount = t.TapCount;
            }
        }
        foreach (var c in _contacts)
        {
            bool known = false;
            foreach (var t in _scratch)
                if (t.FingerId == c.FingerId && t.IsDown) { known = true; break; }
            if (known) continue;
            int taps = now - _lastTapTime <= MultiTapTime && Vector2.Distance(c.Position, _lastTapPosition) <= MultiTapDistance
                ? _lastTapCount + 1 : 1;
            _scratch.Add(new Touch(c.FingerId, c.Position, Vector2.Zero, TouchPhase.Began, taps, c.Position));
        }
        _touches.Clear();
        _touches.AddRange(_scratch);
    }

    private int ContactIndex(int fingerId)
    {
        for (int i = 0; i < _contacts.Count; i++) if (_contacts[i].FingerId == fingerId) return i;
        return -1;
    }
}

/// <summary>A copy of what an <see cref="InputSystem"/>'s next sample builds on.</summary>
public sealed record InputState(Key[] Keys, MouseButtons Buttons, Touch[] Touches, Vector2 MousePosition, bool CaptureCursor,
    double LastTapTime, Vector2 LastTapPosition, int LastTapCount);
