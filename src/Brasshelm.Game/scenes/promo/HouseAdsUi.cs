using System.Numerics;
using Brasshelm.Game.Promo;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;

namespace Brasshelm.Game.Scenes.Promo;

/// <summary>
/// The house ads of a screen: the full-screen interstitial with its countdown, close and open
/// buttons, and the banner strip along the bottom; plus the icon and top-new-games buttons that
/// menus place where they like. Editor entries are the built-in picture and the maker's page.
/// </summary>
public static class HouseAdsUi
{
    /// <summary>
    /// Lower than the interstitial's 35, which in turn is lower than the 38 of the house video
    /// showcase; keep that order when adding a canvas.
    /// </summary>
    public const int BannerSortOrder = 30;
    public const int InterstitialSortOrder = 35;

    /// <summary>Slots of the interstitial (0 built in, 1 to 4 from the feed) and entries of the game lists (1 to 5 from the feed).</summary>
    private const int InterstitialSlots = 5, GameEntries = 6;

    /// <summary>The banner strip and the interstitial, each on its own canvas; add both roots to the scene.</summary>
    public static (SceneObject Banner, SceneObject Interstitial) Build()
    {
        var builtin = HousePictures.Builtin();
        string maker = links.more_games_link1;

        // ---- banner strip ----
        var bannerCanvas = Ui.Canvas("house_banner", BannerSortOrder);
        var holder = Ui.Group(bannerCanvas, "custom_banner").Obj;
        var strip = UiPanel.Create(holder, "banner_strip", UiAnchor.Bottom, new Vector2(0, -6), new Vector2(728, 96),
            Colour.Hex(0x26313D), Colour.Hex(0x10161D), Gold, 14f).Obj;
        var stripButton = strip.AddScript(new UiButton());
        var icon = RawImage(strip, "banner_icon", UiAnchor.Left, new Vector2(12, 0), new Vector2(76, 76));
        var name = Label(strip, "banner_game_name", "", UiAnchor.Left, new Vector2(104, -12), new Vector2(420, 40), 28, TextAlign.MiddleLeft);
        // a long name from the feed is drawn smaller rather than over the tagline
        name.BestFit = true;
        Label(strip, "banner_tagline", "More games from our studio", UiAnchor.Left, new Vector2(104, 22), new Vector2(420, 28), 19, TextAlign.MiddleLeft, Muted, bold: false).Termed("HouseAds/Tagline");
        var install = Button(strip, "banner_install", "INSTALL", null, UiAnchor.Right, new Vector2(-14, 0), new Vector2(170, 62), Green).Termed("HouseAds/Install");
        AdTag(strip, UiAnchor.TopLeft, new Vector2(6, 4));
        var banner = holder.AddScript(new custom_banner_timer
        {
            banner_obj = strip, icon = icon, game_name = name,
            game_images = Repeat<Picture?>(builtin, GameEntries), game_names = Repeat(HouseAdRules.PlaceholderName, GameEntries), games_links = Repeat(maker, GameEntries),
        });
        stripButton.OnClick.Add(banner.open_link);
        install.OnClick.Add(banner.open_link);
        strip.SetActive(false);

        // ---- interstitial ----
        var instCanvas = Ui.Canvas("house_interstitial", InterstitialSortOrder);
        var instHolder = Ui.Group(instCanvas, "custom_interstitial").Obj;
        // The picture fills the screen; the buttons lie over it.
        var bgObj = Ui.Group(instHolder, "inst_bg").Obj;
        var picture = bgObj.AddScript(new UiRawImage { RaycastTarget = true });
        AdTag(bgObj, UiAnchor.TopLeft, new Vector2(24, 24));
        var open = Button(bgObj, "open_game_btn", "PLAY NOW", "play", UiAnchor.Bottom, new Vector2(0, -40), new Vector2(360, 90), Green).Termed("HouseAds/PlayNow");
        var privacy = Button(bgObj, "privacy_btn", "PRIVACY", null, UiAnchor.BottomLeft, new Vector2(24, -24), new Vector2(150, 56), Slate).Termed("MainMenu/Privacy");
        var close = RoundButton(bgObj, "close_btn", "close", UiAnchor.TopRight, new Vector2(-30, 30), 72, Red, 0.55f);
        // The countdown covers the close button until it runs out and hides itself.
        var timerObj = Ui.Image(bgObj, "timer", UiAnchor.TopRight, new Vector2(-26, 26), new Vector2(80),
            Icons.Panel(80, 80, 39f, Colour.Hex(0xF2C14E), Colour.Hex(0xB8860B), Colour.Hex(0x0B0F14), 4f));
        timerObj.FillMethod = FillMethod.Radial360;
        timerObj.FillOrigin = FillOrigin.Top;
        timerObj.RaycastTarget = true;
        UiPanel.Create(timerObj.Obj, "timer_face", UiAnchor.Centre, Vector2.Zero, new Vector2(60), Colour.Hex(0x1C2530), Colour.Hex(0x0E141A), Colour.Hex(0x0E141A), 29f).RaycastTarget = false;
        var count = Label(timerObj.Obj, "timer_text", "5", UiAnchor.Centre, Vector2.Zero, new Vector2(60), 36, colour: Gold);
        var countdown = timerObj.Obj.AddScript(new timer_counter { counter_text = count });
        _ = countdown;
        timerObj.Obj.SetActive(false);
        var inter = instHolder.AddScript(new Custom_Interstitial
        {
            TimerImageObj = timerObj.Obj, inst_bg = picture,
            inst_images = Repeat<Picture?>(builtin, InterstitialSlots), links = Repeat(maker, InterstitialSlots),
        });
        open.OnClick.Add(inter.open_game);
        privacy.OnClick.Add(inter.open_privacy);
        close.OnClick.Add(inter.UI_Close_btn);
        bgObj.SetActive(false);
        return (bannerCanvas, instCanvas);
    }

    /// <summary>An icon button cycling through the maker's games (for a menu).</summary>
    public static native_icon_ad IconButton(SceneObject parent, string objName, Vector2 anchor, Vector2 position, float size = 150f)
    {
        var builtin = HousePictures.Builtin();
        var box = UiPanel.Create(parent, objName, anchor, position, new Vector2(size, size + 36), Colour.Hex(0x2E3A47), Colour.Hex(0x151C24), Gold, 18f).Obj;
        var button = box.AddScript(new UiButton());
        var icon = RawImage(box, objName + "_icon", UiAnchor.Top, new Vector2(0, 10), new Vector2(size - 20));
        var name = Label(box, objName + "_name", "", UiAnchor.Bottom, new Vector2(0, -6), new Vector2(size - 8, 30), 18);
        name.BestFit = true;
        AdTag(box, UiAnchor.TopLeft, new Vector2(4, 4));
        var ad = box.AddScript(new native_icon_ad
        {
            icon = icon, game_name = name,
            game_images = Repeat<Picture?>(builtin, GameEntries), game_names = Repeat(HouseAdRules.PlaceholderName, GameEntries), games_links = Repeat(links.more_games_link1, GameEntries),
        });
        button.OnClick.Add(ad.open_link);
        return ad;
    }

    /// <summary>A button opening one of the maker's top new games.</summary>
    public static Top_new_games TopNewGamesButton(SceneObject parent, string objName, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = Button(parent, objName, "NEW GAMES", "star", anchor, position, size, Amber).Termed("HouseAds/NewGames");
        // The script goes on the button's own object and is returned, so the caller can reach the
        // object through it.
        var script = button.Obj.AddScript(new Top_new_games());
        button.OnClick.Add(script.open_top_new_game);
        return script;
    }

    /// <summary>
    /// No texture is set here: the image starts without one, and the ad script that receives it
    /// also receives the pictures to show.
    /// </summary>
    private static UiRawImage RawImage(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = Ui.Rect(parent, name, anchor, position, size);
        return r.Obj.AddScript(new UiRawImage());
    }

    /// <summary>
    /// The small "AD" mark laid over each ad. Its panel is no raycast target, so it does not take
    /// presses from the button or picture it lies on.
    /// </summary>
    private static void AdTag(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var tag = UiPanel.Create(parent, "ad_tag", anchor, position, new Vector2(40, 24), Colour.Hex(0xF2C14E), Colour.Hex(0xC8961E), Colour.Hex(0x5A4210), 6f);
        tag.RaycastTarget = false;
        var text = Ui.Text(tag.Obj, "ad_tag_text", "AD", UiAnchor.Centre, Vector2.Zero, new Vector2(40, 24), 16, TextAlign.MiddleCenter, Colour.Hex(0x1A1408)).Termed("HouseAds/Ad");
        text.Bold = true;
    }

    /// <summary>
    /// Each call makes a new list, so replacing an entry in one script's list leaves the others
    /// alone; the entries themselves are the same object n times.
    /// </summary>
    private static List<T> Repeat<T>(T value, int n) => Enumerable.Repeat(value, n).ToList();
}
