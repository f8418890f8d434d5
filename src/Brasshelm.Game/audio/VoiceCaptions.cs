using System.Numerics;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Audio;

/// <summary>
/// Shows the line of a radio cue that starts playing as a caption at the top centre of the screen
/// (under the panel while one is up),
/// for about as long as it is spoken (1.2 to 2.5 s of real time); a newer line replaces it. Only
/// spoken lines have captions; they are shown unless the stored "captions" is 0 or sound is off.
/// </summary>
public class VoiceCaptions : Script
{
    public const float MinSeconds = 1.2f, MaxSeconds = 2.5f;

    public UiText? text;
    public SceneObject? panel;

    /// <summary>The strip's place in play (under the counters) and while a panel or the controls card is up (under it, clear of its heading).</summary>
    public static readonly Vector2 InPlay = new(0, 204), UnderPanel = new(0, 648);
    private double _hideAt = double.NegativeInfinity;

    /// <summary>The caption shown now, or null.</summary>
    public string? Shown => panel != null && panel.ActiveSelf ? text?.Text : null;

    protected override void Start() => panel?.SetActive(false);

    protected override void Update()
    {
        if (panel == null || !panel.ActiveSelf) return;
        if (Engine.Time.RealTimeD >= _hideAt) panel.SetActive(false);
        else Place();
    }

    /// <summary>The start, pause and result panels, and the first mission's controls card, stand where the strip does in play.</summary>
    private void Place()
    {
        bool clear = MissionState.Current is { Mode: MissionMode.Playing, controls_card_up: false };
        if (panel?.GetScript<UiRect>() is { } rect) rect.AnchoredPosition = clear ? InPlay : UnderPanel;
    }

    public void show(VoiceLine line)
    {
        if (text == null || panel == null || line.Caption == null) return;
        // A line the player cannot hear (a cue queued before sound was switched off) shows nothing either.
        if (Prefs.GetInt(StoredKeys.captions, 1) == 0 || GameManager1.isSoundMute) return;
        // English first: setting the term is where the localization layer puts the interface language's text.
        text.Text = line.Caption;
        text.Term = line.Term;
        panel.SetActive(true);
        Place();
        _hideAt = Engine.Time.RealTimeD + Math.Clamp(line.Clip.Length + 0.4f, MinSeconds, MaxSeconds);
    }

    /// <summary>Captions the clip in the scene's caption strip, when it is a spoken line and the scene has one.</summary>
    public static void Show(AudioClip clip)
    {
        var line = VoiceClips.LineOf(clip);
        if (line?.Caption == null) return;
        FindScript<VoiceCaptions>(includeInactive: true)?.show(line);
    }

    /// <summary>
    /// A canvas of its own above the HUD with the caption strip: top centre, below the counters and
    /// the head-shot banner.
    /// </summary>
    public static SceneObject Build()
    {
        var canvas = Ui.Canvas("voice_captions", 40);
        var strip = Ui.Image(canvas, "caption", UiAnchor.Top, InPlay, new Vector2(660, 46), null, new Colour(0.02f, 0.03f, 0.04f, 0.5f));
        var t = Ui.Text(strip.Obj, "caption_text", "", UiAnchor.Centre, Vector2.Zero, new Vector2(640, 42), 28f, TextAlign.MiddleCenter, Colour.Hex(0xF4EBD6));
        t.Outline = true;
        canvas.AddScript(new VoiceCaptions { text = t, panel = strip.Obj });
        return canvas;
    }
}
