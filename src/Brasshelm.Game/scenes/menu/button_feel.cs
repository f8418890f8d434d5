using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>The feel of a menu button: it grows a little under the mouse and sinks while pressed.</summary>
public sealed class button_feel : Script
{
    public float hover_scale = 1.07f, pressed_scale = 0.94f;

    protected override void Update()
    {
        var b = GetScript<UiButton>();
        if (b == null) return;
        float target = b.IsHeld ? pressed_scale : b.IsHovered && b.CanInteract ? hover_scale : 1f;
        float s = Obj.LocalScale.X;
        if (s == target) return;
        s += (target - s) * Math.Clamp(Clock.UnscaledDeltaTime * 18f, 0f, 1f);
        if (MathF.Abs(s - target) < 0.002f) s = target;
        Obj.LocalScale = new Vector3(s, s, 1f);
    }
}
