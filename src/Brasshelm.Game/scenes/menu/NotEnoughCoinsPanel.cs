using System.Numerics;
using Brasshelm.Game.Frontend;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Menu.StoreKit;
using Brasshelm.Game.Scenes.Kit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The not-enough-coins pop-up over the selling panels: the coins held and how to earn more; OK
/// (button "main_btn") goes back to the panel that opened it.
/// </summary>
public static class NotEnoughCoinsPanel
{
    /// <summary>Fills the panel root; returns its script. Name the main menu with <see cref="Connect"/>.</summary>
    public static nec_selection Build(SceneObject panel)
    {
        var box = Box(panel, "NotEnoughCoins/Title", "NOT ENOUGH COINS", new Vector2(720, 400));
        var coin = Ui.Icon(box, "nec_coin", "coin", UiAnchor.Top, new Vector2(-214, 110), 110);
        Ui.Icon(coin.Obj, "nec_cross", "close", UiAnchor.BottomRight, new Vector2(8, 8), 52);
        Label(box, "nec_text", "NotEnoughCoins/Text", "Win missions to earn more coins,\nthen come back for it.", UiAnchor.Top, new Vector2(66, 110), new Vector2(390, 110), 26, TextAlign.MiddleLeft, HudKit.Cream, bold: false);
        Label(box, "nec_held", "NotEnoughCoins/YouHave", "YOU HAVE", UiAnchor.Top, new Vector2(-124, 226), new Vector2(180, 40), 24, TextAlign.MiddleRight, HudKit.Muted);
        Counter(box, "nec_coins", "coin", value_type.coins, UiAnchor.Top, new Vector2(86, 216), 200);
        var ok = StoreKit.Button(box, "main_btn", "NotEnoughCoins/Ok", "OK", null, UiAnchor.Bottom, new Vector2(0, -26), new Vector2(240, 80), HudKit.Green);
        var close = HudKit.RoundButton(box, "back_btn", "close", UiAnchor.TopRight, new Vector2(-18, 14), 64, HudKit.Slate, 0.5f);
        var nec = panel.AddScript(new nec_selection());
        ok.OnClick.AddMessage(panel, "ok_pressed");
        close.OnClick.AddMessage(panel, "ok_pressed");
        Feel(panel);
        return nec;
    }

    public static void Connect(SceneObject panel, SceneObject? mainMenu)
    {
        if (panel.GetScript<nec_selection>() is { } nec) nec.main_menu = mainMenu;
    }
}
