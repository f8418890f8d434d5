using Brasshelm.Platform.Input;

namespace Brasshelm.Game.Stored;

/// <summary>
/// The desktop's control scheme in use, as the settings store it under "control_scheme": mouse look
/// (the default) captures the cursor during play and aims by its motion; the touch style makes the
/// left button the first touch, as on a phone. Read afresh each frame, so a change applies at once.
/// </summary>
public static class ControlChoice
{
    /// <summary>The stored values, as the settings panel writes them.</summary>
    public const string Mouse = "mouse_look", Touch = "touch_style";

    /// <summary>Mouse look is in use: the stored choice is not the touch style, and this is no phone.</summary>
    public static bool IsMouseLook => !Device.IsPhone && PlayerSettings.Scheme == ControlScheme.MouseLook;
}
