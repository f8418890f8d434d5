/*
 * Tests the rate button's script and the share button on a bare canvas, without loading a menu or
 * mission scene. rate_us_check picks the label and link from the stored answer when it is added or
 * enabled, so the answer must be stored first.
 */
using System.Numerics;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Promo;

public class RateShareTests
{
    private const string Store = PromoFixture.StoreLink, Maker = PromoFixture.MakerLink;

    /// <summary>
    /// Only 0 leads to the maker's page; -1 and 1 behave alike.
    /// </summary>
    [Theory]
    [InlineData(0, "MORE GAMES", Maker)]
    [InlineData(-1, "RATE US", Store)]
    [InlineData(1, "RATE US", Store)]
    public void The_rate_button_reads_and_opens_by_the_players_answer(int answer, string label, string opens)
    {
        using var e = PromoFixture.NewEngine(null);
        PromoSetup.AdsObject();
        Prefs.SetInt(StoredKeys.yes_no_rate_us, answer);
        var canvas = e.Add(Ui.Canvas("c"));
        var button = Ui.Button(canvas, "rate_btn", UiAnchor.Centre, Vector2.Zero, new Vector2(200, 60), "?", "rate");
        // Stands for a handler already on the button; the click below must run only the one
        // rate_us_check puts in its place.
        button.OnClick.Add(() => throw new InvalidOperationException("old handler"));
        var check = button.Obj.AddScript(new rate_us_check());
        var text = button.Obj.GetScriptInChildren<UiText>()!;
        Assert.Equal((label, label), (text.Text, text.Term));
        button.Click();
        Assert.Equal(new[] { opens }, Device.OpenedUrls);
        if (answer == 0) return;
        // answering no to the prompt switches an open button at once
        Prefs.SetInt(StoredKeys.yes_no_rate_us, 0);
        // Calls the enable hook directly, as the label is worked out again there and not when the
        // preference changes.
        check.on_enable();
        Assert.Equal("MORE GAMES", text.Text);
    }

    [Fact]
    public void Share_puts_title_subject_and_text_on_the_clipboard_and_shows_a_notice()
    {
        using var e = PromoFixture.NewEngine(null);
        PromoSetup.AdsObject();
        using var log = new LogCapture();
        var canvas = e.Add(Ui.Canvas("c"));
        var share = ShareUi.Build(canvas);
        e.Frames(1);
        share.share_game();
        Assert.Equal("Brasshelm\nReal awesome game\nTry this game as a challenge " + Store, DeviceServices.For(e).ClipboardText);
        Assert.EndsWith(Store, Share.share_text);
        Assert.Equal(new[] { "share call start", "share call end" }, log.Lines.Select(l => l.Line).Where(l => l.StartsWith("share")));
        Assert.True(share.copied_notice!.ActiveSelf);
        // With game time frozen the notice must still go away, so its 2.6 seconds here have to be
        // counted in real time.
        Clock.TimeScale = 0f;
        e.Seconds(2.6f);
        Assert.False(share.copied_notice.ActiveSelf);
    }
}
