using System.Numerics;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Player.Autoplay;

/// <summary>
/// The built-in player's fingers, laid over the host's own input: finger 0 drags the view (the
/// first touch, as the left mouse button is on the desktop), finger 1 presses buttons. Whatever the
/// host reports still comes through.
/// </summary>
internal sealed class AutoplayInput : IInputSource
{
    public const int AimFinger = 0;
    public const int PressFinger = 1;

    public IInputSource? Inner { get; set; }
    /// <summary>Where the aiming finger touches, or null while it is lifted.</summary>
    public Vector2? Aim { get; set; }
    /// <summary>Where the pressing finger touches, or null while it is lifted.</summary>
    public Vector2? Press { get; set; }

    public void Sample(InputFrame frame)
    {
        Inner?.Sample(frame);
        // The built-in player aims with a finger, so the mouse stays a touch even where the window holds the cursor.
        frame.CursorCaptured = false;
        if (Aim is { } a) frame.Touches.Add(new RawTouch(AimFinger, a));
        if (Press is { } p) frame.Touches.Add(new RawTouch(PressFinger, p));
    }
}
