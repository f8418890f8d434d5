using Brasshelm.Platform;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// With --autoplay: presses the start button by itself once the start panel has been up for a
/// moment. Played from the start, it also goes on after the result: it answers the rate-us question,
/// presses Next after a win and Retry after a loss.
/// </summary>
public sealed class autoplay_start : Script
{
    public UiButton? start_button;
    /// <summary>Frames the start panel stays up first (game time stands still behind it).</summary>
    public int wait_frames = 45;
    /// <summary>Go on after the result: Next after a win, Retry after a loss.</summary>
    public bool play_on;
    public UiButton? next_button, retry_button;
    /// <summary>Buttons that close a pop-up over the result (the rate-us question's No, the rate-us pop-up's Later).</summary>
    public List<UiButton> dismiss = new();

    private int _frames, _resultFrames;
    private bool _started;

    protected override void Update()
    {
        if (!_started)
        {
            if (start_button == null || !start_button.IsActiveAndEnabled) return;
            if (++_frames < wait_frames) return;
            if (start_button.Click()) Log.Info("autoplay: start pressed");
            _started = true;
            if (!play_on) Enabled = false;
            return;
        }
        bool next = next_button is { IsActiveAndEnabled: true }, retry = retry_button is { IsActiveAndEnabled: true };
        if (!next && !retry) { _resultFrames = 0; return; }
        if (++_resultFrames < 90) return;
        _resultFrames = 0;
        foreach (var d in dismiss)
            if (d.IsActiveAndEnabled && d.Click()) { Log.Info($"autoplay: pressed {d.Obj.Name}"); return; }
        if (next && next_button!.Click()) { Log.Info("autoplay: next pressed"); Enabled = false; }
        else if (retry && retry_button!.Click()) { Log.Info("autoplay: retry pressed"); Enabled = false; }
    }
}
