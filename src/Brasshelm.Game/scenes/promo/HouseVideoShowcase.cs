/*
 * Shows the feed's games as a row of cards and reports through one callback whether the viewer
 * stayed to the end. HouseVideoShowcase.Show builds the canvas, hands the callback and length to a
 * house_video_showcase script on it, and adds it to the running engine. From there the script's
 * Update, the close button or the canvas's destruction ends the showing, and _reported lets just
 * the first of them call back.
 */
using System.Numerics;
using Brasshelm.Game.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Promo;

/// <summary>
/// The rewarded showcase of the built-in network "house": the maker's games side by side over the
/// whole screen and a countdown on real time. At zero it reports a completed video; the close
/// button before that reports one closed early, which pays nothing.
/// </summary>
public class house_video_showcase : Script
{
    public const string RewardInTerm = "HouseVideo/RewardIn", RewardEarnedTerm = "HouseVideo/RewardEarned";

    public float seconds = 15f;
    public UiText? countdown_text;
    public SceneObject? close_button;
    public Action<bool>? done;

    private float _end;
    private bool _reported;

    /// <summary>
    /// Fixes the end as a moment in real time, so seconds has to be set before the script is
    /// enabled.
    /// </summary>
    protected override void OnEnable() => _end = Clock.RealTime + seconds;

    protected override void Update()
    {
        float left = _end - Clock.RealTime;
        if (countdown_text != null)
        {
            var l = Localizer.Of(Engine);
            // Rounds up, so 14.2 s left reads 15 and the figure stays at 1 until the time is out,
            // never 0.
            countdown_text.Text = left > 0f ? l.Format(RewardInTerm, "Reward in {0}", (int)MathF.Ceiling(left)) : l.Translate(RewardEarnedTerm, "Reward earned");
            countdown_text.RightToLeft = l.RightToLeft;
        }
        if (left <= 0f) finish(true);
    }

    /// <summary>The close button: before the end it pays nothing.</summary>
    public void close_pressed() => finish(Clock.RealTime >= _end);

    private void finish(bool completed)
    {
        if (_reported) return;
        // Set before Destroy, so that OnDestroy finds it true and does not report a completed
        // video as closed early.
        _reported = true;
        // Takes the whole canvas away, not just this script, before the callback runs.
        Destroy(Obj.Root);
        done?.Invoke(completed);
    }

    protected override void OnDestroy()
    {
        // Leaving the scene while it runs counts as closing early.
        if (_reported) return;
        _reported = true;
        done?.Invoke(false);
    }
}

/// <summary>Builds the showcase canvas in the current scene.</summary>
public static class HouseVideoShowcase
{
    public const int SortOrder = 38;

    public static void Show(Get_Data_From_Server feed, float seconds, Action<bool> done)
    {
        var canvas = Ui.Canvas("house_video", SortOrder);
        var veil = Veil(canvas, 0.96f);
        _ = veil;
        Title(canvas, "GAMES FROM OUR STUDIO", 40, 54, width: 1100).Termed("HouseVideo/Title");
        Label(canvas, "subtitle", "Watch to the end to collect your reward", UiAnchor.Top, new Vector2(0, 118), new Vector2(900, 36), 26, colour: Muted, bold: false).Termed("HouseVideo/Subtitle");
        var games = HouseVideoNetwork.Games(feed);
        // Three games give 3 * 220 + 2 * 24 = 708, so the card centres fall at -244, 0 and 244 and
        // the row stays centred.
        float cardW = 220, gap = 24, total = games.Count * cardW + (games.Count - 1) * gap;
        for (int n = 0; n < games.Count; n++)
        {
            // Games returns feed indices, not positions in the row: i picks the feed's entry, n
            // the place on screen.
            int i = games[n];
            var card = UiPanel.Create(canvas, $"game_{i}", UiAnchor.Centre, new Vector2(-total / 2 + cardW / 2 + n * (cardW + gap), 10), new Vector2(cardW, 290),
                Colour.Hex(0x2E3A47), Colour.Hex(0x151C24), Gold, 20f).Obj;
            var icon = Ui.Rect(card, "icon", UiAnchor.Top, new Vector2(0, 14), new Vector2(cardW - 28)).Obj.AddScript(new UiRawImage());
            icon.Texture = feed.native_images[i];
            Label(card, "name", feed.native_names[i], UiAnchor.Bottom, new Vector2(0, -44), new Vector2(cardW - 16, 30), 22).BestFit = true;
            // Read now, so the button opens the link its card was built with even if the feed's
            // list changes later.
            string link = feed.native_links[i];
            Button(card, "get", "GET", null, UiAnchor.Bottom, new Vector2(0, -6), new Vector2(120, 36), Green).Termed("HouseVideo/Get").OnClick.Add(() => Device.OpenUrl(link));
        }
        var countdown = Label(canvas, "countdown", "", UiAnchor.Bottom, new Vector2(0, -60), new Vector2(600, 50), 36, colour: Gold);
        var close = RoundButton(canvas, "close_btn", "close", UiAnchor.TopRight, new Vector2(-30, 30), 68, Slate, 0.55f);
        var script = canvas.AddScript(new house_video_showcase { seconds = seconds, countdown_text = countdown, close_button = close.Obj, done = done });
        close.OnClick.Add(script.close_pressed);
        Engine.Current.Add(canvas);
    }
}
