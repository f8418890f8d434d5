/*
 * Builds the start-up screen in a single pass: the backdrop and title, then a loading panel and a
 * consent panel that both start hidden, and last the boot script that owns them. One
 * preloadingscene instance ties the parts together, since the Skip button, both consent answers
 * and the fake progress bar all refer to it. It is therefore created before the panels but
 * attached to its object only after its own references to them are filled in.
 */
using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Menu;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Kit.HudKit;
using static Brasshelm.Game.Scenes.Menu.MenuKit;

namespace Brasshelm.Game.Scenes;

/// <summary>
/// The start-up scene: the title over the first environment, the start-up script with its consent
/// panel, and the progress bar with a Skip button that lets the main menu in.
/// </summary>
public static class StartupScene
{
    public const string Name = SceneNames.Startup;

    public static void Build(SceneContext ctx, MissionContent content)
    {
        MainMenuScene.Backdrop(ctx, content.Environments[0], 36f);

        var canvas = ctx.Add(Ui.Canvas("startup_canvas", 10));
        Shade(canvas);
        var logo = Text(canvas, "logo", "MainMenu/Title", "BRASSHELM", UiAnchor.Top, new Vector2(0, 200), new Vector2(1000, 160), 150, colour: Gold);
        logo.Shadow = true;
        logo.ShadowOffset = new Vector2(5, 6);
        Text(canvas, "tagline", "MainMenu/Tagline", "HOLD THE POST. MAKE EVERY SHOT COUNT.", UiAnchor.Top, new Vector2(0, 368), new Vector2(900, 44), 32, colour: Cream);

        Promo.PromoSetup.AdsObject(ctx);
        var checker = Promo.PromoSetup.DateChecker(ctx);
        var bootObj = ctx.Add("preloadingscene");
        // Created here but not yet attached, because the buttons and fake_loading below capture it
        // while its panels do not exist yet.
        var boot = new preloadingscene();

        // the progress bar at the foot, shown once the consent is settled
        var loading = Screen(canvas, "loading_panel");
        var strip = Strip(loading, "bar_strip", UiAnchor.Bottom, new Vector2(-60, -70), new Vector2(860, 86));
        Text(strip.Obj, "loading_label", "Startup/Loading", "LOADING", UiAnchor.Left, new Vector2(30, 0), new Vector2(190, 50), 32, TextAlign.MiddleLeft, Gold);
        var barBack = UiPanel.Create(strip.Obj, "bar_back", UiAnchor.Right, new Vector2(-28, 0), new Vector2(600, 34),
            Colour.Hex(0x080B0E), Colour.Hex(0x1C232B), Colour.Hex(0x5E6E7E), 16f);
        // The bar is 592 by 26 inside a back of 600 by 34, which leaves an even margin of 4;
        // changing one size means changing the other, the offset and the drawn panel.
        var bar = Ui.Image(barBack.Obj, "bar", UiAnchor.Left, new Vector2(4, 0), new Vector2(592, 26),
            Icons.Panel(592, 26, 12f, Colour.Hex(0xFFD54A), Colour.Hex(0xE08A00), Colour.Hex(0x6E3C00), 2f));
        bar.FillMethod = FillMethod.Horizontal;
        BigButton(loading, MainName, "Startup/Skip", "SKIP", "next", UiAnchor.BottomRight, new Vector2(-60, -70), new Vector2(220, 86), Green, boot.now_start);
        // The script gets the bar it works on and the same boot instance that Skip calls, so both
        // ways out of the loading panel lead to one object.
        loading.AddScript(new fake_loading { buttonToLoad = bar, preloadingscene_script = boot });
        loading.SetActive(false);

        // the consent panel, for a start without a recorded consent
        var dialog = Screen(canvas, "consent_panel");
        var q = Question(dialog, "Consent/Title", "YOUR PRIVACY", "Consent/Text",
            "We show ads to keep the game free. May our partners use your data to show ads that suit you?");
        // Both answers go to the same method, which tells them apart by the flag alone.
        BigButton(q, MainName, "Consent/Yes", "YES", "star", UiAnchor.Bottom, new Vector2(-150, -36), new Vector2(260, 84), Green, () => boot.yes_consent(true));
        BigButton(q, "no_btn", "Consent/No", "NO", null, UiAnchor.Bottom, new Vector2(150, -36), new Vector2(260, 84), Slate, () => boot.yes_consent(false));
        dialog.SetActive(false);

        // Attaching comes after these assignments, so the script has its panels and the date
        // checker from its first moment on the object.
        boot.loading_panel = loading;
        boot.dialog = dialog;
        boot.date_checker = checker.Obj;
        bootObj.AddScript(boot);
    }
}
