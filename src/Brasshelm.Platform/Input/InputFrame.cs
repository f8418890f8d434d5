using System.Numerics;

namespace Brasshelm.Platform.Input;

/// <summary>
/// A host's raw input, read once per frame (the desktop reads raylib; tests script it). Positions are
/// already in 1280 x 800 reference coordinates: the host undoes its letterbox.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/>, which arrives cleared, with the state of this moment.</summary>
    void Sample(InputFrame frame);
}

/// <summary>A raw finger contact reported by a touch-capable source.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);

/// <summary>What a source reports for one frame. One instance is reused frame after frame.</summary>
public sealed class InputFrame
{
    /// <summary>Whether the source has a pointer at all (hover highlight needs one).</summary>
    public bool HasMouse { get; set; }
    public Vector2 MousePosition { get; set; }
    /// <summary>Buttons held now.</summary>
    public MouseButtons Buttons { get; set; }
    /// <summary>Buttons that went down since the last sample, even if already up again (a quick tap).</summary>
    public MouseButtons ButtonsPressed { get; set; }
    /// <summary>Wheel notches since the last sample; positive turns away from the user.</summary>
    public float Wheel { get; set; }
    /// <summary>Keys held now.</summary>
    public HashSet<Key> KeysDown { get; } = new();
    /// <summary>Keys that went down since the last sample, even if already up again.</summary>
    public HashSet<Key> KeysPressed { get; } = new();
    /// <summary>Characters typed since the last sample.</summary>
    public string Text { get; set; } = "";
    /// <summary>Extra fingers (phones, tests). Finger 0 is the left mouse button when that is held.</summary>
    public List<RawTouch> Touches { get; } = new();
    /// <summary>False while the window has lost the focus: everything held is let go, touches are cancelled.</summary>
    public bool Focused { get; set; } = true;
    /// <summary>Whether the game asks for the cursor to be captured (set before <see cref="IInputSource.Sample"/>; sources read it).</summary>
    public bool CaptureRequested { get; internal set; }
    /// <summary>The cursor is captured now: hidden, held by the window, reporting motion only.</summary>
    public bool CursorCaptured { get; set; }
    /// <summary>Pointer motion since the last sample in reference pixels, used while the cursor is captured.</summary>
    public Vector2 MouseMotion { get; set; }

    internal void Clear()
    {
        HasMouse = false;
        MousePosition = default;
        Buttons = MouseButtons.None;
        ButtonsPressed = MouseButtons.None;
        Wheel = 0;
        KeysDown.Clear();
        KeysPressed.Clear();
        Text = "";
        Touches.Clear();
        Focused = true;
        CursorCaptured = false;
        MouseMotion = default;
    }
}
