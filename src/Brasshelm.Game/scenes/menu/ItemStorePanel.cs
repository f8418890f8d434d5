using System.Numerics;
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Scenes.Kit;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Scenes.Menu.StoreKit;

namespace Brasshelm.Game.Scenes.Menu;

/// <summary>
/// The item store on the 1280 x 800 reference screen, the same in the main menu and in a mission:
/// three tabs (medic kits, air strikes, armour), each a page of pack cards with the pack size, the
/// saving over single items and a buy button with the price; the coin counter, the counts held, Play
/// and Back. Packs and prices come from store_packs.json.
/// </summary>
/// <remarks>
/// Buttons by name: "back_btn", "main_btn", the tabs "tab_medic_kits",
/// "tab_air_strikes", "tab_armour", and the packs "buy_medic_kit_1" …, "buy_air_strike_1" …, "buy_armour_1".
/// </remarks>
public static class ItemStorePanel
{
    private static readonly Vector2 BoxSize = new(1120, 704);
    private static readonly Vector2 TabSize = new(330, 84);
    private static readonly Vector2 PageSize = new(1040, 384);
    private static readonly Vector2 CardSize = new(300, 300);
    /// <summary>The page's line of text, clear of "YOU HAVE" and the count beside it at the line's other end.</summary>
    private const float HintWidth = 620;

    private sealed record PageLook(string Kind, string Tab, string Term, string Icon, string ItemTerm, string Item, string Items,
        string HintTerm, string Hint, string Message, string Button, (Colour Top, Colour Bottom) Colours, value_type? Held);

    private static readonly PageLook[] Looks =
    {
        new("medic", "tab_medic_kits", "Store/MedicKits", "medic_kit", "Store/MedicKit", "MEDIC KIT", "MEDIC KITS",
            "Store/MedicKitsHint", "Back to full health in the middle of a fight", "buy_medic_pack", "buy_medic_btn", HudKit.Red, value_type.medic),
        new("airstrike", "tab_air_strikes", "Store/AirStrikes", "air_strike", "Store/AirStrike", "AIR STRIKE", "AIR STRIKES",
            "Store/AirStrikesHint", "A jet clears every enemy on the field", "buy_air_strike_pack", "buy_air_strike_btn", HudKit.Steel, value_type.airstrike),
        new("armour", "tab_armour", "Store/Armour", "armour", "Store/ArmourItem", "ARMOUR", "ARMOUR",
            "Store/ArmourHint", "Kevlar that soaks up enemy fire for your next mission", "buy_armour_pack", "buy_armour_btn", HudKit.Slate, null),
    };

    /// <summary>Fills the store's root (tagged "store"); returns its script. Wire the other panels with <see cref="Connect"/>.</summary>
    public static store_selection Build(SceneObject panel) => Build(panel, StoreContent.Load());

    public static store_selection Build(SceneObject panel, StoreContent prices)
    {
        panel.Tag = Tags.Store;
        var box = Box(panel, "Store/Title", "STORE", BoxSize);
        var back = Back(box);
        Coins(box);

        var store = new store_selection { panel_to_active = 0 };
        float tabsLeft = -(TabSize.X * Looks.Length + 18 * (Looks.Length - 1)) / 2f + TabSize.X / 2f;
        for (int i = 0; i < Looks.Length; i++)
        {
            var look = Looks[i];
            var page = prices.Page(look.Kind);
            // The open page's tab stands in a gold frame, drawn behind the tab.
            var at = new Vector2(tabsLeft + i * (TabSize.X + 18), 104);
            var lit = Ui.Image(box, look.Tab + "_active", UiAnchor.Top, at - new Vector2(0, 9), TabSize + new Vector2(18, 18),
                Icons.Panel((int)TabSize.X + 18, (int)TabSize.Y + 18, 24f, Colour.Hex(0xFFE07A), HudKit.Amber.Bottom, Colour.Hex(0x6E3C00), 2f));
            lit.Sliced = true;
            var tab = StoreKit.Button(box, look.Tab, look.Term, page.Title, look.Icon, UiAnchor.Top, at, TabSize, HudKit.Slate);
            store.active_btns.Add(lit.Obj);
            tab.OnClick.AddMessage(panel, "button_clicked", i);

            var (pageObj, title) = Page(box, panel, look, page);
            store.active_panels.Add(pageObj);
            store.active_texts.Add(title);
        }
        panel.AddScript(store);

        var play = StoreKit.Button(box, "main_btn", "Store/Play", "PLAY", "play", UiAnchor.BottomRight, new Vector2(-40, -22), new Vector2(300, 84), HudKit.Green);
        Label(box, "store_note", "Store/Note", "Purchases are yours at once and kept between missions", UiAnchor.BottomLeft, new Vector2(44, -22), new Vector2(640, 84), 24, TextAlign.MiddleLeft, HudKit.Muted, bold: false);
        back.OnClick.AddMessage(panel, "back_pressed");
        play.OnClick.AddMessage(panel, "play_btn_pressed");
        Feel(panel);
        return store;
    }

    /// <summary>Hands the store the objects it opens: the main menu (banner rule of Back), the not-enough-coins panel and the loading panel.</summary>
    public static void Connect(SceneObject panel, SceneObject? mainMenu, SceneObject? notEnoughCoins, SceneObject? loading)
    {
        if (panel.GetScript<store_selection>() is not { } store) return;
        store.main_menu = mainMenu;
        store.nec_panel = notEnoughCoins;
        store.loading_panel = loading;
    }

    private static (SceneObject Page, SceneObject Title) Page(SceneObject box, SceneObject panel, PageLook look, StorePageData page)
    {
        var inset = Inset(box, $"page_{look.Kind}", UiAnchor.Top, new Vector2(0, 206), PageSize, 24f);
        var title = Ui.Rect(inset, "page_title", UiAnchor.Top, new Vector2(0, 10), new Vector2(PageSize.X - 40, 46)).Obj;
        Label(title, "page_hint", look.HintTerm, look.Hint, UiAnchor.Left, new Vector2(10, 0), new Vector2(look.Held != null ? HintWidth : PageSize.X - 60, 46), 26, TextAlign.MiddleLeft, HudKit.Cream, bold: false);
        if (look.Held is { } held)
        {
            Label(title, "held_label", "Store/YouHave", "YOU HAVE", UiAnchor.Right, new Vector2(-190, 0), new Vector2(160, 46), 24, TextAlign.MiddleRight, HudKit.Muted);
            Counter(title, "held_" + look.Kind, look.Icon, held, UiAnchor.Right, new Vector2(-6, 0), 170);
        }

        int count = page.Packs.Count;
        float gap = 40f;
        float left = -(CardSize.X * count + gap * (count - 1)) / 2f + CardSize.X / 2f;
        int unit = page.Packs[0].Price / Math.Max(1, page.Packs[0].NumberOfItems);
        for (int i = 0; i < count; i++)
            Pack(inset, panel, look, page.Packs[i], i + 1, new Vector2(left + i * (CardSize.X + gap), 68), unit);
        return (inset, title);
    }

    private static void Pack(SceneObject page, SceneObject panel, PageLook look, PackData pack, int index, Vector2 position, int unitPrice)
    {
        var card = UiPanel.Create(page, $"pack_{index}", UiAnchor.Top, position, CardSize,
            Colour.Hex(0x33424F), Colour.Hex(0x1E2832), Colour.Hex(0x5E6E7E), 22f).Obj;
        // A glow of the item's colour behind its picture.
        var glow = Ui.Image(card, "pack_glow", UiAnchor.Top, new Vector2(0, 18), new Vector2(170, 130),
            Icons.Panel(170, 130, 64f, look.Colours.Top.WithAlpha(0.45f), look.Colours.Bottom.WithAlpha(0.12f), Colour.Clear, 0f));
        glow.RaycastTarget = false;
        Ui.Icon(card, "pack_icon", look.Icon, UiAnchor.Top, new Vector2(0, 22), 122);
        bool armour = look.Kind == "armour";
        if (!armour)
        {
            var badge = HudKit.Badge(card, "pack_count", UiAnchor.Top, new Vector2(62, 20), 58);
            badge.Text = "x" + StoredKeys.Number(pack.NumberOfItems);
        }
        // armour's name moves up for the line under it, which ends above the buy button's top (at 210)
        var packName = Value(card, "pack_name", look.Items, UiAnchor.Top, new Vector2(0, armour ? 144 : 150), new Vector2(CardSize.X - 20, armour ? 36 : 40), 30, TextAlign.MiddleCenter, HudKit.Cream);
        if (armour) packName.Term = look.ItemTerm;
        else
        {
            // "1 MEDIC KIT", "3 MEDIC KITS": one term for a single item, one for several
            bool one = pack.NumberOfItems == 1;
            int count = pack.NumberOfItems;
            FormattedText.On(packName, look.ItemTerm + (one ? "Pack" : "Packs"), "{0} " + (one ? look.Item : look.Items), () => new object[] { StoredKeys.Number(count) });
        }

        int full = unitPrice * pack.NumberOfItems;
        if (full > pack.Price && pack.NumberOfItems > 1)
        {
            int saving = (int)MathF.Round(100f * (full - pack.Price) / full);
            var ribbon = UiPanel.Create(card, "pack_saving", UiAnchor.TopLeft, new Vector2(-10, 14), new Vector2(118, 40),
                HudKit.Green.Top, HudKit.Green.Bottom, Colour.Hex(0x1E5A14), 12f).Obj;
            var t = HudKit.Label(ribbon, "pack_saving_text", "", UiAnchor.Centre, Vector2.Zero, new Vector2(118, 36), 22);
            FormattedText.On(t, "Store/Save", "SAVE {0}%", () => new object[] { saving });
        }
        else if (armour)
            Label(card, "pack_duration", "Store/OneMission", "ONE MISSION", UiAnchor.Top, new Vector2(0, 181), new Vector2(CardSize.X - 20, 26), 22, TextAlign.MiddleCenter, HudKit.Muted, bold: false);

        // The first pack's button has the plain name; the larger ones carry their place.
        var buy = HudKit.Button(card, index == 1 ? look.Button : $"{look.Button}_{index}", "", null, UiAnchor.Bottom, new Vector2(0, -18), new Vector2(240, 72), HudKit.Amber);
        Ui.Icon(buy.Obj, "buy_coin", "coin", UiAnchor.Left, new Vector2(16, 0), 50);
        // purchase_meta writes the price before its first frame; written here too, so a page never shows an empty label.
        var price = Value(buy.Obj, "pack_price", StoredKeys.Number(pack.Price), UiAnchor.Right, new Vector2(-20, 0), new Vector2(150, 60), 38, TextAlign.MiddleCenter, Colour.White);
        buy.Obj.AddScript(new purchase_meta { text_label = price, number_of_items = pack.NumberOfItems, price = pack.Price });
        buy.OnClick.AddMessage(panel, look.Message, buy.Obj);
    }
}
