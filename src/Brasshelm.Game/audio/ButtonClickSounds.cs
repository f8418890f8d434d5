using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Audio;

/// <summary>
/// Menus click on every button: after any button or toggle of the scene has been clicked, sends
/// "Click" to this object (the camera with <see cref="PlayFX"/>), unless the button's own handler
/// already played a click in this frame. New panels get their click without code of their own.
/// </summary>
public class ButtonClickSounds : Script
{
    private UiSystem? _ui;

    protected override void OnEnable()
    {
        _ui = UiSystem.Of(Engine);
        _ui.Clicked += clicked;
    }

    protected override void OnDisable()
    {
        if (_ui != null) _ui.Clicked -= clicked;
        _ui = null;
    }

    private void clicked(UiSelectable _)
    {
        int frame = Engine.Time.FrameCount;
        if (GetScript<PlayFX>() is { } fx && fx.last_click_frame == frame) return;
        if (GetScript<play_fx>() is { } pf && pf.last_click_frame == frame) return;
        Obj.SendOptional("Click");
    }
}
