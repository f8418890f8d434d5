/*
 * Tests the item store as the player uses it, from the main menu and from inside a mission. Menu
 * tests use the shared rig, whose callback fills the stored values; mission tests use Mission,
 * which joins the real HUD, item controller and store. Buttons are pressed by name, and results
 * are read from Prefs, the labels, the active panels and Clock.TimeScale. Prefs and the time scale
 * are static, so the values a test depends on are set before it acts. Which panel opened the store
 * decides where Back and Play lead.
 */
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Mission.Items;
using Brasshelm.Game.Scenes;
using Brasshelm.Game.Stored;
using Brasshelm.Game.Tests.Mission;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Tests.Frontend.StorePanelRig;

namespace Brasshelm.Game.Tests.Frontend;

public class ItemStoreTests
{
    /// <summary>
    /// Prices and pack sizes come from the game's own content, so most expectations follow a change
    /// of price without an edit.
    /// </summary>
    private static readonly StoreContent Prices = StoreContent.Load();

    [Theory]
    [InlineData("medic", "buy_medic_btn_2", "medic_pack_count")]
    [InlineData("airstrike", "buy_air_strike_btn_3", "air_strike_count")]
    public void A_pack_bought_with_exactly_its_price_leaves_0_coins_and_adds_its_items(string kind, string button, string key)
    {
        // The last character of the button name gives the pack: '2' - '1' = 1, the second entry.
        // The first pack's button has no number, so it cannot be used here.
        var pack = Prices.Page(kind).Packs[button[^1] - '1'];
        using var r = Menu("store", () =>
        {
            Prefs.SetInt(StoredKeys.total_coins, pack.Price);
            // Starting from 2 items shows that a purchase adds to the stock instead of replacing
            // it.
            Prefs.SetInt(key, 2);
        });
        Press(r.Store, kind == "medic" ? "tab_medic_kits" : "tab_air_strikes");
        Assert.Equal(StoredKeys.Number(pack.Price), Text(Shown(r.Store, button), "pack_price"));
        Press(r.Store, button);
        Assert.Equal((0, 2 + pack.NumberOfItems), (Prefs.GetInt(StoredKeys.total_coins), Prefs.GetInt(key)));
        Assert.Equal("0", Text(r.Store, "coin_value"));
        Assert.Equal(StoredKeys.Number(2 + pack.NumberOfItems), Text(r.Store, $"held_{kind}_value"));
    }

    /// <summary>
    /// Coins go from twice the price plus 5 to one price plus 5, then to 5. A purchase sets
    /// armour_equipped to 1 and leaves armour_selected at 0; as armour is a flag and not a stock,
    /// the second purchase changes nothing but the coins.
    /// </summary>
    [Fact]
    public void Armour_is_set_for_the_next_mission_and_bought_again_only_takes_the_coins()
    {
        int price = Prices.Page("armour").Packs[0].Price;
        using var r = Menu("store", () => Prefs.SetInt(StoredKeys.total_coins, 2 * price + 5));
        Press(r.Store, "tab_armour");
        Press(r.Store, "buy_armour_btn");
        Assert.Equal((price + 5, 0, 1), (Prefs.GetInt(StoredKeys.total_coins), Prefs.GetInt(StoredKeys.armour_selected), Prefs.GetInt(StoredKeys.armour_equipped)));
        Press(r.Store, "buy_armour_btn");
        Assert.Equal((5, 0, 1), (Prefs.GetInt(StoredKeys.total_coins), Prefs.GetInt(StoredKeys.armour_selected), Prefs.GetInt(StoredKeys.armour_equipped)));
    }

    [Fact]
    public void Too_few_coins_hand_over_to_the_not_enough_coins_panel_which_returns_to_the_store()
    {
        using var r = Menu("store", () =>
        {
            // One coin short of the price, the closest case that must be refused.
            Prefs.SetInt(StoredKeys.total_coins, Prices.Page("medic").Packs[0].Price - 1);
            Prefs.SetInt(StoredKeys.medic_pack_count, 2);
        });
        Press(r.Store, "buy_medic_btn");
        Assert.False(r.Store.ActiveSelf);
        Assert.True(r.Nec.ActiveSelf);
        // The panel remembers who opened it in prev_panel, which is how its button finds the way
        // back to the store.
        Assert.Equal(r.Store, r.Nec.GetScript<nec_selection>()!.prev_panel);
        Assert.Equal(2, Prefs.GetInt(StoredKeys.medic_pack_count));
        Press(r.Nec, "main_btn");
        Assert.True(r.Store.ActiveSelf);
        Assert.False(r.Nec.ActiveSelf);
    }

    /// <summary>
    /// The pages and the tab highlights are separate objects and must agree. Closing and reopening
    /// the store on the air strike page must bring back the medic page.
    /// </summary>
    [Fact]
    public void A_tab_shows_its_page_title_and_highlight_alone_and_each_opening_starts_on_the_first_page()
    {
        using var r = Menu("store");
        string[] pages = { "page_medic", "page_airstrike", "page_armour" };
        Press(r.Store, "tab_air_strikes");
        Assert.Equal(new[] { false, true, false }, pages.Select(p => r.Store.FindChild(p)!.ActiveSelf));
        Assert.Equal(new[] { false, true, false }, r.Shop.active_btns.Select(o => o!.ActiveSelf));
        r.Store.SetActive(false);
        r.Store.SetActive(true);
        Assert.Equal(new[] { true, false, false }, pages.Select(p => r.Store.FindChild(p)!.ActiveSelf));
    }

    [Fact]
    public void In_the_menu_closing_the_store_sets_the_game_time_scale_to_1_and_Back_and_Play_go_where_they_should()
    {
        using var r = Menu("store");
        Assert.False(r.Shop.is_game_play);
        r.Shop.prev_panel = r.MainMenu;
        // An odd value, neither 0 nor 1, so the 1 found afterwards must have been set by closing
        // the store.
        Clock.TimeScale = 0.25f;
        Press(r.Store, "back_btn");
        Assert.Equal(1f, Clock.TimeScale);
        Assert.True(r.MainMenu.ActiveSelf);
        Assert.False(r.Store.ActiveSelf);

        // Back has closed the store, so it is opened again before Play is tried. From the menu,
        // Play asks the loading object for scene 1.
        r.Store.SetActive(true);
        Press(r.Store, "main_btn");
        Assert.False(r.Store.ActiveSelf);
        Assert.Equal(new[] { "1" }, r.Loading.scenes);
    }

    /// <summary>A mission's HUD with the real item controller and store; play has started.</summary>
    private static (Engine E, InGameGUI Gui, SceneObject Store, LoadingProbe Loading) Mission(int coins)
    {
        var e = GameFixture.NewEngine();
        // Stored values are written before the scripts are added, so that the HUD and the store
        // start from them. Both stocks are 0, which makes a press on an item button in the HUD
        // open the store.
        Prefs.SetInt(StoredKeys.total_coins, coins);
        Prefs.SetInt(StoredKeys.medic_pack_count, 0);
        Prefs.SetInt(StoredKeys.air_strike_count, 0);
        e.Add(new SceneObject("player") { Tag = Tags.Player });
        var items = new SceneObject("items") { Tag = Tags.StoreItemController };
        items.AddScript(new store_item_controller());
        e.Add(items);
        var gui = Tests.Mission.MissionRig.Gui(e, withManager: true);
        gui.air_strike_count = new SceneObject("air_count").AddScript(new UiText());
        gui.medi_kit_count = new SceneObject("kit_count").AddScript(new UiText());
        e.Add(gui.air_strike_count.Obj);
        e.Add(gui.medi_kit_count.Obj);
        var loadingObj = new SceneObject("loading");
        var loading = loadingObj.AddScript(new LoadingProbe());
        // Inactive at first, so finding it active later shows that a load was asked for.
        loadingObj.SetActive(false);
        e.Add(loadingObj);
        gui.loading_obj = loadingObj;
        e.Add(ItemsSetup.BuildStore(gui));
        // Lets the scripts start before the caller presses anything.
        e.Frames(2);
        return (e, gui, gui.store_panel!, loading);
    }

    /// <summary>
    /// The HUD's kit button opens the store once health has dropped to 50 and no kit is held. The
    /// time scale is 0 while the store is open. Purchases reach the HUD's totals and labels without
    /// closing it, and Play goes back to the running mission, so no scene is loaded.
    /// </summary>
    [Fact]
    public void In_a_mission_the_store_stops_play_a_pack_shows_on_the_HUD_at_once_and_Play_returns_to_the_HUD()
    {
        var (e, gui, store, loading) = Mission(coins: 1000);
        using var _e = e;
        gui.medi_kit_pressed();
        gui.health_changes(50);
        gui.medi_kit_pressed();
        e.Frames(1);
        Assert.True(store.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(store.GetScript<store_selection>()!.is_game_play);

        Press(store, "buy_medic_btn_2");
        int n = Prices.Page("medic").Packs[1].NumberOfItems;
        Assert.Equal((n, StoredKeys.Number(n)), (gui.total_medic_packs, gui.medi_kit_count!.Text));
        Press(store, "tab_air_strikes");
        Press(store, "buy_air_strike_btn");
        // The stock was 0, so this relies on the first air strike pack holding one item.
        Assert.Equal((1, "1"), (gui.total_air_strikes, gui.air_strike_count!.Text));

        Press(store, "main_btn");
        Assert.False(store.ActiveSelf);
        Assert.True(gui.ingame_penel!.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Empty(loading.scenes);
    }

    /// <summary>
    /// With no coins and no stock, each HUD button opens the store on the page of the item that is
    /// missing. Air strikes come up twice, to cover a return to a page shown before.
    /// </summary>
    [Fact]
    public void Opened_by_the_HUD_for_a_missing_item_the_store_shows_that_items_page_each_time()
    {
        var (e, gui, store, _) = Mission(coins: 0);
        using var _e = e;
        string[] pages = { "page_medic", "page_airstrike", "page_armour" };
        bool[] Shown() => pages.Select(p => store.FindChild(p)!.ActiveSelf).ToArray();
        // Health is lowered first so that the kit button has a use for a kit.
        gui.health_changes(50);
        foreach (var (open, page) in new (Action, int)[] { (gui.air_strike_pressed, 1), (gui.medi_kit_pressed, 0), (gui.air_strike_pressed, 1) })
        {
            open();
            e.Frames(1);
            Assert.Equal(pages.Select((_, i) => i == page), Shown());
            // Leaves the store on a third page, so the next opening cannot pass merely because the
            // right page was still showing.
            Press(store, "tab_armour");
            Press(store, "back_btn");
            Assert.False(store.ActiveSelf);
        }
    }

    /// <summary>
    /// Play depends on how the store was opened: after a failed mission there is no play to return
    /// to, so the current scene is loaded again instead of the HUD being shown.
    /// </summary>
    [Fact]
    public void Opened_from_the_fail_panel_the_stores_Play_restarts_the_mission()
    {
        var (e, gui, store, loading) = Mission(coins: 0);
        using var _e = e;
        e.FindScript<GameManager>()!.player_dead();
        // The fail panel comes up some time after the death, within these 2 s.
        e.Seconds(2f);
        Assert.True(gui.level_fail_panel!.ActiveSelf);
        gui.buy_button_pressed();
        e.Frames(1);
        Assert.True(store.ActiveSelf);
        Assert.False(gui.level_fail_panel.ActiveSelf);
        Press(store, "main_btn");
        Assert.Equal(new[] { "(this scene)" }, loading.scenes);
        Assert.True(loading.Obj.ActiveSelf);
        Assert.False(store.ActiveSelf);
        // The loaded mission would stand still if the time scale stayed at 0.
        Assert.Equal(1f, Clock.TimeScale);
    }

    /// <summary>
    /// Changing between the store and the not-enough-coins panel closes one and opens the other,
    /// yet the time scale has to stay 0 throughout. Leaving the store for the HUD is what sets it
    /// back to 1.
    /// </summary>
    [Fact]
    public void In_a_mission_Back_and_the_not_enough_coins_panel_keep_play_stopped_until_the_store_closes()
    {
        var (e, gui, store, _) = Mission(coins: 0);
        using var _e = e;
        gui.air_strike_pressed();
        e.Frames(1);
        Press(store, "tab_air_strikes");
        Press(store, "buy_air_strike_btn");
        var nec = e.Objects.FindByName("not_enough_coins")!;
        Assert.True(nec.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        Press(nec, "main_btn");
        Assert.True(store.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        Press(store, "back_btn");
        Assert.True(gui.ingame_penel!.ActiveSelf);
        Assert.Equal(1f, Clock.TimeScale);
    }

    /// <summary>
    /// Escape goes back one panel at a time: the first tap closes the not-enough-coins panel, the
    /// second the store. A tap on P while a panel is open must not bring up the pause panel, and
    /// neither must the Escape that closes the store.
    /// </summary>
    [Fact]
    public void In_a_mission_Escape_is_the_stores_Back_and_never_pauses_under_it()
    {
        var (e, gui, store, _) = Mission(coins: 0);
        using var _e = e;
        var keys = Platform.Input.ScriptedInput.AttachTo(e);
        gui.air_strike_pressed();
        e.Frames(1);
        Press(store, "buy_air_strike_btn");
        var nec = e.Objects.FindByName("not_enough_coins")!;
        Assert.True(nec.ActiveSelf);
        // a tap is seen down for one frame and up the next
        keys.TapKey(Platform.Input.Key.P);
        e.Frames(2);
        keys.TapKey(Platform.Input.Key.Escape);
        e.Frames(2);
        Assert.False(nec.ActiveSelf);
        Assert.True(store.ActiveSelf);
        keys.TapKey(Platform.Input.Key.Escape);
        e.Frames(2);
        Assert.False(store.ActiveSelf);
        Assert.False(gui.pause_panel!.ActiveSelf);
        // Play has to be running again as well, since a pause would show in the mode or the time
        // scale even with its panel hidden.
        Assert.Equal((MissionMode.Playing, 1f), (InGameGUI.Mode, Clock.TimeScale));
        Assert.True(gui.ingame_penel!.ActiveSelf);
    }
}
