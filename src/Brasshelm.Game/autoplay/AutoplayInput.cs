using System.Numerics;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Autoplay;

/// <summary>
/// The built-in player's fingers and keys, laid over the host's own input: the aiming finger drags
/// the view (finger 0, the first touch, as the left mouse button is on the desktop, unless another id
/// is given), finger 1 presses buttons, and keys pressed since the last frame's input are read by one
/// frame, however many ticks or frames come between. Whatever the host reports still comes through.
/// </summary>
internal sealed class AutoplayInput : IInputSource
{
    public const int AimFinger = 0;
    public const int PressFinger = 1;

    public IInputSource? Inner { get; set; }
    /// <summary>The touch id the aiming finger is reported under.</summary>
    public int AimId { get; init; } = AimFinger;
    /// <summary>Whether the cursor is let go while this input is read (see <see cref="Sample"/>).</summary>
    public bool FreesCursor { get; init; } = true;
    public HashSet<Key> Keys { get; } = new();
    private readonly AutoplayFinger _aim = new(), _press = new();
    /// <summary>Where the aiming finger touches, or null while it is lifted.</summary>
    public Vector2? Aim { get => _aim.At; set => _aim.At = value; }
    /// <summary>Where the pressing finger touches, or null while it is lifted.</summary>
    public Vector2? Press { get => _press.At; set => _press.At = value; }
    /// <summary>The game has read the aiming finger where it is now: it may lift without losing its last move.</summary>
    public bool AimSeen => _aim.Seen;

    public void Sample(InputFrame frame)
    {
        Inner?.Sample(frame);
        foreach (var k in Keys)
        {
            frame.KeysDown.Add(k);
            frame.KeysPressed.Add(k);
        }
        Keys.Clear();
        // The built-in player aims with a finger, so the mouse stays a touch even where the window holds the cursor.
        if (FreesCursor) frame.CursorCaptured = false;
        if (_aim.Sampled() is { } a) frame.Touches.Add(new RawTouch(AimId, a));
        if (_press.Sampled() is { } p) frame.Touches.Add(new RawTouch(PressFinger, p));
    }
}

/// <summary>
/// One of the built-in player's fingers. It is moved on ticks and read once a frame, and a slow frame
/// runs several ticks: a lift between two reads is read as the lift, and a finger that comes down is
/// read first where it came down, so what it did in between reaches the game as a drag and never as a
/// jump.
/// </summary>
internal sealed class AutoplayFinger
{
    private Vector2? _at, _down, _read;
    private bool _lifted;

    /// <summary>The last read found the finger where it is now.</summary>
    public bool Seen => !_lifted && _down == null && _read == _at;

    public Vector2? At
    {
        get => _at;
        set
        {
            if (value == null && _at != null) { _lifted = true; _down = null; }
            else if (value != null && _at == null) _down = value;
            _at = value;
        }
    }

    /// <summary>Where the finger touches for this frame's input, or null while it is up.</summary>
    public Vector2? Sampled()
    {
        if (_lifted)
        {
            _lifted = false;
            return _read = null;
        }
        if (_down is { } down)
        {
            _down = null;
            return _read = down;
        }
        return _read = _at;
    }
}
