using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Player;

/// <summary>
/// The desktop's two control schemes, chosen in the settings under "control_scheme": mouse look
/// ("mouse", the default) captures the cursor during play and aims by its motion; the touch style
/// ("touch") makes the left button the first touch, as on a phone. Read afresh each frame, so a
/// change applies at once.
/// </summary>
public static class ControlScheme
{
    public const string Mouse = "mouse";
    public const string Touch = "touch";

    /// <summary>Mouse look is in use: the stored choice is anything but "touch", and this is no phone.</summary>
    public static bool IsMouseLook => !Device.IsPhone && Prefs.GetString(StoredKeys.control_scheme, Mouse) != Touch;
}
