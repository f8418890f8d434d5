/*
 * Checks the defaults that set_player_prefs writes at start-up, and how stored keys are spelled.
 * Boot only puts the script into the engine and hands it back; each test calls set_player_prefs
 * itself, so whatever it stores beforehand plays the part of an existing install. The rule under
 * test is that a key's presence decides, not its value: a stored zero, negative number or empty
 * string is kept.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Tests.Frontend;

public class StoredDefaultsTests
{
    private static preloadingscene Boot(Engine e, bool rateUs = false)
    {
        var o = new SceneObject("preloading");
        var p = o.AddScript(new preloadingscene { can_show_direct_rate_us = rateUs });
        e.Add(o);
        return p;
    }

    [Fact]
    public void Fresh_install_gets_twenty_nine_distinct_keys_with_their_defaults()
    {
        using var e = GameFixture.NewEngine();
        Boot(e).set_player_prefs();
        // One fewer than the table's thirty rows, because which_country stands in it twice, at
        // rows 2 and 7.
        Assert.Equal(29, e.Settings.Keys.Count);
        Assert.Equal(10, Prefs.GetInt("total_coins"));
        Assert.Equal(6.0f, Prefs.GetFloat("fake_loading_time_factor"));
        Assert.Equal(-1, Prefs.GetInt("yes_no_rate_us"));
        Assert.Equal(0.5f, Prefs.GetFloat("music_value"));
        Assert.Equal(1, Prefs.GetInt("level_no_5_fail_count"));
        // Asked apart from the value, since the text alone would not clearly tell a stored empty
        // default from a missing key.
        Assert.True(Prefs.HasKey("which_country"));
        Assert.Equal("", Prefs.GetString("which_country"));
        // These two keys get no default, so code that reads them must cope with their absence.
        Assert.False(Prefs.HasKey("levels_unlocked"));
        Assert.False(Prefs.HasKey("armour_selected"));
    }

    [Fact]
    public void Rows_are_the_thirty_of_the_table_in_order()
    {
        var keys = StartupDefaults.Rows(10, true).Select(r => r.Key).ToList();
        Assert.Equal(30, keys.Count);
        Assert.Equal("level_start_count", keys[0]);
        Assert.Equal("which_country", keys[2]);
        Assert.Equal("which_country", keys[7]);
        Assert.Equal("level_no_1_fail_count", keys[8]);
        Assert.Equal("yes_no_rate_us", keys[23]);
        Assert.Equal("sound_value", keys[29]);
        // The second argument settles this row: true gives 1, while the fresh install above,
        // booted with rateUs false, stores -1.
        Assert.Equal(1, StartupDefaults.Rows(10, true)[23].Value);
    }

    [Theory]
    [InlineData("total_coins", 0)]
    [InlineData("total_coins", -5)]
    [InlineData("air_strike_count", 0)]
    [InlineData("yes_no_rate_us", 0)]
    [InlineData("consent", 1)]
    public void An_existing_int_is_never_replaced_by_a_default(string key, int stored)
    {
        using var e = GameFixture.NewEngine();
        Prefs.SetInt(key, stored);
        Boot(e).set_player_prefs();
        // The default for total_coins is 10, so reading back 0 or -5 shows that the stored value
        // survived.
        Assert.Equal(stored, Prefs.GetInt(key));
    }

    [Fact]
    public void An_existing_empty_string_or_zero_float_is_kept()
    {
        using var e = GameFixture.NewEngine();
        Prefs.SetString("which_country", "");
        Prefs.SetFloat("fake_loading_time_factor", 0f);
        Boot(e).set_player_prefs();
        Assert.Equal("", Prefs.GetString("which_country"));
        Assert.Equal(0f, Prefs.GetFloat("fake_loading_time_factor"));
    }

    [Theory]
    [InlineData(3, "clipsize", "weapon_3_clipsize")]
    [InlineData(2, "damage", "weapon_2_damage")]
    [InlineData(10, "zoom", "weapon_10_zoom")]
    public void Composed_keys_have_no_leading_zeros(int n, string stat, string expected)
    {
        // The row with 10 shows that two digits go in as they are, and shield_0 below that a zero
        // is not dropped.
        Assert.Equal(expected, StoredKeys.weapon_stat(n, stat));
        Assert.Equal("level_no_5_fail_count", StoredKeys.level_fail_count(5));
        Assert.Equal("weapons_unlocked_" + n, StoredKeys.weapons_unlocked(n));
        Assert.Equal("shield_0", StoredKeys.shield(0));
    }

    [Fact]
    public void Start_up_defaults_refresh_the_counters_on_screen()
    {
        using var e = GameFixture.NewEngine();
        var o = new SceneObject("coins");
        var sv = o.AddScript(new show_values { type = value_type.coins });
        e.Add(o);
        Assert.Equal("0", sv.shown);
        Boot(e).set_player_prefs();
        // No frame runs after the defaults are written, so set_player_prefs itself must refresh
        // the counter from 0 to the default 10.
        Assert.Equal("10", sv.shown);
    }
}
