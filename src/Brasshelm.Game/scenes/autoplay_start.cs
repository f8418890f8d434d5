using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes.Hud;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes;

/// <summary>With --autoplay: presses the start button by itself once the start panel has been up for a moment.</summary>
public sealed class autoplay_start : Script
{
    public UiButton? start_button;
    /// <summary>Frames the start panel stays up first (game time stands still behind it).</summary>
    public int wait_frames = 45;

    private int _frames;

    protected override void Update()
    {
        if (start_button == null || !start_button.IsActiveAndEnabled) return;
        if (++_frames < wait_frames) return;
        if (start_button.Click()) Log.Info("autoplay: start pressed");
        Enabled = false;
    }
}
