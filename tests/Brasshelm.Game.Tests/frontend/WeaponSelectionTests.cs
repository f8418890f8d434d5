/*
 * Drives the weapon selection panel by pressing its buttons in a StorePanelRig, then compares
 * stored Prefs, visible card parts and the panel's current weapon. Browsing moves current_weapon
 * alone, while buying and equipping also write weapon_sel_1, so many tests check both. Play copies
 * the equipped rifle's levels into game_data, which the tests read back as the mission's input.
 * Three tests work without that rig: one calls CarryEquipped directly, one lets autoplay run the
 * menu, and one builds a clip_size_controller by hand.
 */
using Brasshelm.Game.Content;
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.UI;
using static Brasshelm.Game.Tests.Frontend.StorePanelRig;

namespace Brasshelm.Game.Tests.Frontend;

public class WeaponSelectionTests
{
    /// <summary>
    /// Expected prices and initial levels come from the same content the game loads, so most
    /// assertions follow a price change without being edited.
    /// </summary>
    private static readonly StoreContent Prices = StoreContent.Load();

    private static SceneObject Card(StorePanelRig r, int n) => r.Weapons.FindChild($"rifle_card_{n}")!;

    /// <summary>
    /// The lookup goes through the stat's own bar because the child name bar_fill is shared by the
    /// bars of a card. A missing child or script fails the test with a null reference.
    /// </summary>
    private static float Fill(SceneObject card, string stat) =>
        card.FindChild($"bar_{stat}")!.FindChild("bar_fill")!.GetScript<UiImage>()!.FillAmount;

    [Fact]
    public void Fresh_install_has_rifle_1_owned_and_equipped_the_others_locked_and_bars_at_level_1_with_the_level_2_price()
    {
        using var r = Menu();
        Assert.Equal(1, r.Selection.current_weapon);
        Assert.Equal(1, Prefs.GetInt(StoredKeys.weapon_sel_1));
        Assert.Equal((1, 0, 0), (Prefs.GetInt(StoredKeys.weapons_unlocked(1)), Prefs.GetInt(StoredKeys.weapons_unlocked(2)), Prefs.GetInt(StoredKeys.weapons_unlocked(3))));
        var card = Card(r, 1);
        Assert.True(card.ActiveInHierarchy);
        Assert.False(Card(r, 2).ActiveSelf);
        Assert.True(IsShown(card, "equipped_badge") && IsShown(card, "main_btn"));
        Assert.False(IsShown(card, "equip_btn") || IsShown(card, "buy_btn"));
        // UpgradePrices is indexed by the level being bought, so a bar at level 1 offers entry 2.
        // Each level fills a fifth of the bar, hence 0.2 here.
        foreach (var stat in StoreContent.BarNames)
        {
            Assert.Equal(1, Prefs.GetInt(StoredKeys.weapon_stat(1, stat)));
            Assert.Equal(0.2f, Fill(card, stat), 4);
            Assert.Equal(StoredKeys.Number(Prices.Rifle(1).Bar(stat).UpgradePrices[2]), Text(card, $"upgrade_{stat}_price"));
            Assert.True(IsShown(card, $"upgrade_{stat}_btn"));
        }
    }

    [Fact]
    public void Browsing_wraps_3_to_1_forward_and_1_to_3_backward_and_neither_equips_nor_checks_ownership()
    {
        using var r = Menu();
        var seen = new List<int>();
        // Starting at rifle 1, three steps forward give 2, 3, 1, and the single step back then
        // gives 3.
        for (int i = 0; i < 3; i++) { Press(r.Weapons, "next_weapon_btn"); seen.Add(r.Selection.current_weapon); }
        Press(r.Weapons, "prev_weapon_btn");
        seen.Add(r.Selection.current_weapon);
        Assert.Equal(new[] { 2, 3, 1, 3 }, seen);
        Assert.True(Card(r, 3).ActiveSelf);
        // Counting the active cards catches a browse step that shows the new card without hiding
        // the previous one.
        Assert.Equal(1, Enumerable.Range(1, 3).Count(n => Card(r, n).ActiveSelf));
        // The equipped rifle is still 1 while card 3 is on screen, so that card offers buying and
        // no play button.
        Assert.Equal(1, Prefs.GetInt(StoredKeys.weapon_sel_1));
        Assert.True(IsShown(Card(r, 3), "buy_btn"));
        Assert.False(IsShown(Card(r, 3), "main_btn"));
    }

    [Fact]
    public void Buying_rifle_2_with_exactly_its_price_leaves_0_coins_owns_and_equips_it_with_its_play_button()
    {
        // Holding exactly the price tests the boundary: a strict "more than" comparison would
        // refuse this purchase.
        int price = Prices.Rifle(2).Price;
        using var r = Menu(before: () => Prefs.SetInt(StoredKeys.total_coins, price));
        Press(r.Weapons, "next_weapon_btn");
        Press(r.Weapons, "buy_btn");
        Assert.Equal(0, Prefs.GetInt(StoredKeys.total_coins));
        // Buying also equips, so ownership, the stored selection and the card on view must all
        // move to rifle 2 together.
        Assert.Equal((1, 2, 2), (Prefs.GetInt(StoredKeys.weapons_unlocked(2)), Prefs.GetInt(StoredKeys.weapon_sel_1), r.Selection.current_weapon));
        var card = Card(r, 2);
        Assert.True(card.ActiveInHierarchy);
        Assert.True(IsShown(card, "main_btn") && IsShown(card, "equipped_badge"));
        Assert.False(IsShown(card, "buy_btn"));
        Assert.Equal("0", Text(r.Weapons, "coin_value"));
        Assert.False(r.Nec.ActiveSelf);
    }

    [Fact]
    public void Too_few_coins_write_nothing_and_show_the_not_enough_coins_panel()
    {
        // One coin short is the other side of the boundary. Coins, ownership and selection are
        // compared together so that a partly carried out purchase would show.
        int price = Prices.Rifle(2).Price;
        using var r = Menu(before: () => Prefs.SetInt(StoredKeys.total_coins, price - 1));
        Press(r.Weapons, "next_weapon_btn");
        Press(r.Weapons, "buy_btn");
        Assert.Equal((price - 1, 0, 1), (Prefs.GetInt(StoredKeys.total_coins), Prefs.GetInt(StoredKeys.weapons_unlocked(2)), Prefs.GetInt(StoredKeys.weapon_sel_1)));
        Assert.True(r.Nec.ActiveSelf);
        // Closing the message hides that panel alone; the weapon selection underneath stays
        // active.
        Press(r.Nec, "main_btn");
        Assert.False(r.Nec.ActiveSelf);
        Assert.True(r.Weapons.ActiveSelf);
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("upgrade")]
    public void After_the_store_used_it_the_not_enough_coins_panel_of_a_rifle_or_an_upgrade_returns_to_the_weapon_selection(string what)
    {
        // The not-enough-coins panel is first opened from the store, so that it has the store as
        // its place to return to. The second half checks that a refusal in the weapon selection
        // replaces that remembered panel.
        using var r = Menu("store");
        r.Store.Send("set_prev_panel", r.Weapons);
        Press(r.Store, "buy_medic_btn");
        Press(r.Nec, "main_btn");
        Press(r.Store, "back_btn");
        Assert.Equal((true, false, false), (r.Weapons.ActiveSelf, r.Store.ActiveSelf, r.Nec.ActiveSelf));

        // Rifle 1 is already owned, so the purchase case must browse to rifle 2, while the upgrade
        // case can press a button on the card in view.
        if (what == "buy") Press(r.Weapons, "next_weapon_btn");
        Press(Card(r, what == "buy" ? 2 : 1), what == "buy" ? "buy_btn" : "upgrade_zoom_btn");
        Assert.True(r.Nec.ActiveSelf);
        Press(r.Nec, "main_btn");
        Assert.Equal((true, false, false), (r.Weapons.ActiveSelf, r.Store.ActiveSelf, r.Nec.ActiveSelf));
    }

    [Fact]
    public void Upgrades_step_to_the_final_value_where_the_bar_reads_UPGRADED_without_a_button()
    {
        var bar = Prices.Rifle(1).Bar("damage");
        // Entries up to the initial level are never paid for, so they are skipped. Starting at 1
        // with a final level of 3, the cost is entry 2 plus entry 3, and spending it must end at
        // exactly 0 coins.
        int cost = bar.UpgradePrices.Skip(bar.InitialValue + 1).Sum();
        using var r = Menu(before: () => Prefs.SetInt(StoredKeys.total_coins, cost));
        var card = Card(r, 1);
        for (int level = bar.InitialValue + 1; level <= bar.FinalValue; level++)
        {
            Press(card, "upgrade_damage_btn");
            Assert.Equal(level, Prefs.GetInt(StoredKeys.weapon_damage(1)));
        }
        Assert.Equal(0, Prefs.GetInt(StoredKeys.total_coins));
        Assert.Equal(bar.FinalValue * 0.2f, Fill(card, "damage"), 4);
        // The line above follows the content, while this literal also pins the final damage level
        // of rifle 1 to 3, as 3 x 0.2 = 0.6.
        Assert.Equal(0.6f, Fill(card, "damage"), 4);
        Assert.Equal(inventory.Upgraded, Text(card, "upgrade_damage_price"));
        Assert.False(IsShown(card, "upgrade_damage_btn"));
        Assert.Equal("0", Text(r.Weapons, "coin_value"));
        // Another stat of the same rifle stays at level 1, which shows that the presses raised
        // damage alone.
        Assert.Equal(1, Prefs.GetInt(StoredKeys.weapon_clipsize(1)));
    }

    [Theory]
    [InlineData("buy")]
    [InlineData("upgrade")]
    public void A_price_label_that_holds_no_integer_changes_nothing(string what)
    {
        // The balance is well above what the purchase needs, so a refusal there comes from the
        // label and not from a lack of coins.
        using var r = Menu(before: () => Prefs.SetInt(StoredKeys.total_coins, 5000));
        if (what == "buy") Press(r.Weapons, "next_weapon_btn");
        var card = Card(r, what == "buy" ? 2 : 1);
        var label = what == "buy" ? "weapon_price" : "upgrade_zoom_price";
        // The panel takes the price from the label's text, so overwriting the text is enough to
        // make it unreadable. "12 coins" starts with digits on purpose: a lenient parse would
        // charge 12.
        Shown(card, label).GetScript<UiText>()!.Text = "12 coins";
        // Comparing the whole key set also catches a key that the press adds, not just a changed
        // coin count or level.
        var before = r.E.Settings.Keys.ToDictionary(k => k, k => Prefs.GetInt(k));
        Press(card, what == "buy" ? "buy_btn" : "upgrade_zoom_btn");
        Assert.Equal(before, r.E.Settings.Keys.ToDictionary(k => k, k => Prefs.GetInt(k)));
        Assert.False(r.Nec.ActiveSelf);
    }

    [Fact]
    public void Equip_makes_an_owned_rifle_the_equipped_one_and_Play_carries_its_levels_into_the_mission()
    {
        // Ownership and two levels are stored for rifle 3, but zoom is left out so that the
        // mission data must fall back to its initial value.
        using var r = Menu(before: () =>
        {
            Prefs.SetInt(StoredKeys.weapons_unlocked(3), 1);
            Prefs.SetInt(StoredKeys.weapon_clipsize(3), 5);
            Prefs.SetInt(StoredKeys.weapon_damage(3), 4);
        });
        // One step back from rifle 1 wraps to rifle 3. It is owned but not equipped, so its card
        // offers equipping and withholds play.
        Press(r.Weapons, "prev_weapon_btn");
        var card = Card(r, 3);
        Assert.True(IsShown(card, "equip_btn"));
        Assert.False(IsShown(card, "main_btn"));
        Press(card, "equip_btn");
        Assert.Equal(3, Prefs.GetInt(StoredKeys.weapon_sel_1));
        Assert.True(IsShown(card, "main_btn") && IsShown(card, "equipped_badge"));

        Press(card, "main_btn");
        var data = game_data.Instance;
        Assert.Equal((3, 5, 4, Prices.Rifle(3).Bar("zoom").InitialValue), (data.ist_weapon_no, data.ist_clip_size, data.ist_damage, data.zoom));
        Assert.False(r.Weapons.ActiveSelf);
        // The loading panel is asked for one scene, "1", so play must not start the mission twice.
        Assert.Equal(new[] { "1" }, r.Loading.scenes);
    }

    [Fact]
    public void Back_returns_to_the_level_selection()
    {
        using var r = Menu();
        Press(r.Weapons, "back_btn");
        Assert.False(r.Weapons.ActiveSelf);
        Assert.True(r.Levels.ActiveSelf);
    }

    [Fact]
    public void An_equipped_number_without_a_card_shows_card_1_and_says_so()
    {
        // The capture has to exist before the menu opens, because the message is written while the
        // panel picks its first card.
        using var log = new LogCapture();
        using var r = Menu(before: () => Prefs.SetInt(StoredKeys.weapon_sel_1, 7));
        Assert.Equal(1, r.Selection.current_weapon);
        Assert.True(Card(r, 1).ActiveSelf);
        Assert.True(log.Any(l => l.Contains("guns number is wrongly selected")));
        // The stored selection reads 1 as well, so the card shown and the equipped rifle agree.
        Assert.Equal(1, Prefs.GetInt(StoredKeys.weapon_sel_1));
    }

    [Fact]
    public void A_mission_started_without_the_panel_takes_the_equipped_rifle_and_its_stored_or_first_levels()
    {
        // Without a menu no panel has filled in game_data, so CarryEquipped must do it from Prefs.
        // Rifle 2 has just its zoom stored, as 4; clip size and damage take their first level,
        // which is 2 for this rifle.
        using var e = GameFixture.NewEngine();
        Prefs.SetInt(StoredKeys.weapon_sel_1, 2);
        Prefs.SetInt(StoredKeys.weapon_zoom(2), 4);
        weapon_selection.CarryEquipped(Prices);
        var data = game_data.Instance;
        Assert.Equal((2, 2, 2, 4), (data.ist_weapon_no, data.ist_clip_size, data.ist_damage, data.zoom));
    }

    [Theory]
    [InlineData(500, 2)]
    [InlineData(449, 1)]
    public void The_built_in_player_buys_the_next_rifle_when_its_coins_allow_and_plays_with_the_equipped_one(int coins, int played)
    {
        using var rig = new MenuRig(new Brasshelm.Game.Scenes.GameOptions { Autoplay = true }, () =>
        {
            Prefs.SetInt(StoredKeys.total_coins, coins);
            Prefs.SetInt(StoredKeys.language_selected, 1);
            Prefs.SetInt(StoredKeys.medic_pack_count, 2);
        }).Open(Brasshelm.Game.Scenes.Menu.MainMenuScene.Name);
        var loading = rig.Menu.loading_panel!;
        // The loop ends as soon as the loading panel appears and gives up after 1200 frames, which
        // is 20 seconds at 60 frames a second.
        for (int i = 0; i < 60 * 20 && !loading.ActiveSelf; i++) rig.E.Frames(1);
        Assert.True(loading.ActiveSelf, "the mission was not started");
        Assert.Equal(played, Prefs.GetInt(StoredKeys.weapon_sel_1));
        Assert.Equal(played == 2 ? 1 : 0, Prefs.GetInt(StoredKeys.weapons_unlocked(2)));
        // With 500 coins the price of rifle 2 is deducted; with 449 nothing is bought and the
        // balance is untouched.
        Assert.Equal(played == 2 ? coins - Prices.Rifle(2).Price : coins, Prefs.GetInt(StoredKeys.total_coins));
        Assert.Equal(played, game_data.Instance.ist_weapon_no);
    }

    [Theory]
    [InlineData(null, new[] { true, false, false }, "40", true)]
    [InlineData(2, new[] { true, true, false }, "90", true)]
    [InlineData(3, new[] { true, true, true }, "", false)]
    public void Clip_size_pips_show_the_stored_level_and_the_next_price_until_the_last(int? stored, bool[] pips, string price, bool button)
    {
        using var e = GameFixture.NewEngine();
        if (stored is int v) Prefs.SetInt(StoredKeys.weapon_clipsize(2), v);
        var o = new SceneObject("clip_pips");
        var text = new SceneObject("price").AddScript(new UiText());
        text.Obj.SetParent(o, false);
        var up = new SceneObject("upgrade");
        up.SetParent(o, false);
        // Prices are indexed by the level being bought: level 1 shows entry 2, which is 40, level
        // 2 shows entry 3, which is 90, and level 3 has no further entry, so text and button go.
        var c = new clip_size_controller { weapon_number = 2, upgrade_price_text = text, upgrade_btn = up, upgrade_prices = { 0, 0, 40, 90 } };
        // Index 0 is a filler that lets pip n sit at index n; the assertion skips it.
        c.blips.Add(null);
        for (int i = 1; i <= 3; i++)
        {
            var pip = new SceneObject($"pip_{i}");
            pip.SetParent(o, false);
            c.blips.Add(pip);
        }
        // The fields and children must be complete before the object joins the engine, since the
        // results are read right after Add with no frame stepped.
        o.AddScript(c);
        e.Add(o);
        // With nothing stored the level reads 1, which matches the single lit pip of the first
        // case.
        Assert.Equal(stored ?? 1, Prefs.GetInt(StoredKeys.weapon_clipsize(2)));
        Assert.Equal(pips, c.blips.Skip(1).Select(p => p!.ActiveSelf));
        Assert.Equal((price, button), (text.Text, up.ActiveSelf));
    }
}
