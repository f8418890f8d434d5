/*
 * Opens the real main menu in a MenuRig and checks what its rate, share and quit buttons and its
 * house-ad pieces do. Preferences are written before the scene opens; the tests then find objects
 * by panel and name, click them, and read the effect from Device.OpenedUrls, the clipboard, the
 * log or QuitRequested. The link tests swap the clipboard or the URL opener on the engine's
 * DeviceServices and replace links.rate_us_link between opening the menu and clicking.
 */
using Brasshelm.Game.Promo;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Game.Stored;
using Brasshelm.Game.Tests.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.Input;
using Brasshelm.Platform.Text;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Promo;

/// <summary>The promotion pieces of the real main menu, with no feed configured (the desktop's default).</summary>
public class MenuPromoTests
{
    private const string Store = PromoFixture.StoreLink, Maker = PromoFixture.MakerLink;

    /// <summary>
    /// The before callback runs ahead of Open, so the menu's scripts find the stored answer and the
    /// promotion object already there when they start.
    /// </summary>
    private static MenuRig Menu(int answer) => new MenuRig(before: () =>
    {
        Prefs.SetInt(StoredKeys.language_selected, 1);
        Prefs.SetInt(StoredKeys.yes_no_rate_us, answer);
        Brasshelm.Game.Scenes.Promo.PromoSetup.AdsObject();
    }).Open(MainMenuScene.Name);

    [Theory]
    [InlineData(0, "MORE GAMES", Maker)]
    [InlineData(1, "RATE US", Store)]
    public void The_menus_rate_button_follows_the_players_answer(int answer, string label, string opens)
    {
        using var rig = Menu(answer);
        var button = rig.Button(rig.Panel(MainMenuScene.MainPanel), "rate_btn");
        Assert.Equal(label, button.Obj.GetScriptInChildren<UiText>()!.Text);
        button.Click();
        // Comparing the whole list also proves that one click opens one link and that opening the
        // menu opened none.
        Assert.Equal(new[] { opens }, Device.OpenedUrls);
    }

    [Fact]
    public void Offline_the_house_buttons_hide_the_rate_panel_quits_and_share_copies()
    {
        using var rig = Menu(1);
        rig.E.Frames(2);
        // These two scripts sit on the objects that hide, so the search has to include inactive
        // ones. The banner timer stays active and hides only its banner_obj, so a plain search
        // finds it.
        Assert.False(rig.E.FindScript<native_icon_ad>(includeInactive: true)!.Obj.ActiveSelf);
        Assert.False(rig.E.FindScript<Top_new_games>(includeInactive: true)!.Obj.ActiveSelf);
        Assert.False(rig.E.FindScript<custom_banner_timer>()!.banner_obj!.ActiveSelf);

        rig.Menu.share_game();
        Assert.EndsWith(Store, DeviceServices.For(rig.E).ClipboardText);

        var panel = rig.Panel(MainMenuScene.RateUsPanel);
        panel.SetActive(true);
        Assert.True(rate_us_panel.is_rate_us);
        rig.Button(panel, MainMenuScene.QuitButton).Click();
        Assert.True(rig.E.QuitRequested);
    }

    private sealed class Clipboard : IClipboard
    {
        /// <summary>
        /// Stays null until SetText is called, which lets a test tell an unused clipboard from a
        /// written one.
        /// </summary>
        public string? Text;
        public void SetText(string text) => Text = text;
    }

    /// <summary>A desktop without the system's opener: starting it fails as starting a missing program does.</summary>
    private sealed class MissingOpener : IUrlOpener
    {
        public void Open(string url) => throw new System.ComponentModel.Win32Exception(2, "An error occurred trying to start process 'xdg-open'");
    }

    /// <summary>
    /// The first two links fail with the device's own opener in place; the third is an ordinary web
    /// link that fails only because the opener is missing. The amzn link differs from the one
    /// accepted in the next test by %2Fx, an encoded slash, which is enough to deny it a web form.
    /// </summary>
    [Theory]
    [InlineData("itms-apps://itunes.apple.com/app/id1100000001", false)]
    [InlineData("amzn://apps/android?p=com.brassforge.brasshelm%2Fx", false)]
    [InlineData(Store, true)]
    public void A_link_that_cannot_be_opened_goes_on_the_clipboard_with_the_copied_notice_and_one_log_line(string link, bool openerMissing)
    {
        using var rig = Menu(1);
        var device = DeviceServices.For(rig.E);
        var clipboard = new Clipboard();
        device.Clipboard = clipboard;
        if (openerMissing) device.UrlOpener = new MissingOpener();
        // The button reads the link when it is clicked, so replacing it after the menu has opened
        // still takes effect.
        links.rate_us_link = link;
        // Capturing starts just before the click, so lines logged while the menu opened cannot
        // upset the count of one.
        using var logs = new LogCapture();
        rig.Button(rig.Panel(MainMenuScene.MainPanel), "rate_btn").Click();
        Assert.Equal(link, clipboard.Text);
        Assert.True(rig.E.FindScript<Share>()!.copied_notice!.ActiveSelf);
        Assert.Empty(logs.Errors);
        Assert.Single(logs.Lines, l => l.Line.Contains("copied to the clipboard"));
    }

    /// <summary>
    /// The form follows the link's kind: p= or details?id= gives the game's page, while showAll=1
    /// or dev?id= gives the maker's page.
    /// </summary>
    [Theory]
    [InlineData("amzn://apps/android?p=com.brassforge.brasshelm", Store)]
    [InlineData("amzn://apps/android?p=com.brassforge.brasshelm&showAll=1", Maker)]
    [InlineData("market://details?id=com.brassforge.brasshelm", Store)]
    [InlineData("market://dev?id=Brass+Forge", Maker)]
    public void A_phone_store_link_with_a_web_form_opens_that_form(string link, string opens)
    {
        using var rig = Menu(1);
        var clipboard = new Clipboard();
        DeviceServices.For(rig.E).Clipboard = clipboard;
        links.rate_us_link = link;
        rig.Button(rig.Panel(MainMenuScene.MainPanel), "rate_btn").Click();
        Assert.Equal(new[] { opens }, Device.OpenedUrls);
        // A null text shows that the clipboard fallback was not taken as well as the opening.
        Assert.Null(clipboard.Text);
        Assert.False(rig.E.FindScript<Share>()!.copied_notice!.ActiveSelf);
    }

    [Fact]
    public void The_house_ads_placeholder_and_the_showcase_countdown_speak_the_interface_language()
    {
        using var rig = new MenuRig(before: () => Prefs.SetInt(StoredKeys.language_selected, 1), dev: true).Open(MainMenuScene.Name);
        // The language changes after the menu is open, so the texts must follow a switch at run
        // time.
        Localizer.Of(rig.E).Select("fr");
        rig.E.Seconds(3.5f);
        // a development build cycles the icon offline, through its own entries
        Assert.Equal("PLUS DE JEUX", rig.E.FindScript<native_icon_ad>()!.game_name!.Text);

        // The 5f is the countdown's start. Two frames later less than a second has passed, so the
        // text still reads 5.
        Brasshelm.Game.Scenes.Promo.HouseVideoShowcase.Show(Brasshelm.Game.Scenes.Promo.PromoSetup.AdsObject().GetScript<Get_Data_From_Server>()!, 5f, _ => { });
        rig.E.Frames(2);
        Assert.Equal("Récompense dans 5", rig.E.FindScript<Brasshelm.Game.Scenes.Promo.house_video_showcase>()!.countdown_text!.Text);
    }
}
