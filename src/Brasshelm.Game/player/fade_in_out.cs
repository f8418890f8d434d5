using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player;

/// <summary>The golden bullet's glow: from clear to half opacity over about 0.7 s of game time.</summary>
public class fade_in_out : Script
{
    public ModelView? render_to_fade;
    public bool is_fade_out;
    public Colour end_color;

    public void fade_out()
    {
        is_fade_out = true;
        end_color = (render_to_fade?.Tint ?? Colour.White).WithAlpha(0f);
    }

    protected override void Update()
    {
        if (!is_fade_out) return;
        end_color = end_color.WithAlpha(Euler.MoveTowards(end_color.A, 1f, 0.7f * Clock.DeltaTime));
        if (render_to_fade != null) render_to_fade.Tint = end_color;
        if (end_color.A >= 0.5f) is_fade_out = false;
    }
}
