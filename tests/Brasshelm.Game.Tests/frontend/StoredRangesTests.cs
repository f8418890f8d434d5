/*
 * Writes values through the setters of a SettingsStore whose Rules are StoredRanges.For, then
 * checks what the getters return. The integer and float theories cover one key per case, pairing
 * values just inside a range with values outside it. The country test adds a log list to watch the
 * message a rejected string produces. The last test goes through the static Prefs and a current
 * Engine instead, because the addition under test is done there.
 */
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Game.Tests.Frontend;

/// <summary>Stored values the game cannot use read as their defaults; coin sums stop at the int limit.</summary>
public class StoredRangesTests
{
    [Theory]
    [InlineData("levels_unlocked", -5, 1)]
    [InlineData("levels_unlocked", 0, 1)]
    [InlineData("levels_unlocked", 92, 1)]
    [InlineData("levels_unlocked", 91, 91)]
    [InlineData("total_coins", -1, 10)]
    [InlineData("total_coins", int.MaxValue, int.MaxValue)]
    [InlineData("weapon_sel_1", 99, 1)]
    [InlineData("weapon_sel_1", 3, 3)]
    [InlineData("weapon_2_damage", 0, 2)]
    [InlineData("weapon_3_clipsize", 5, 5)]
    [InlineData("weapon_1_zoom", 4, 1)]
    [InlineData("weapons_unlocked_1", 5, 1)]
    [InlineData("medic_pack_count", -3, 2)]
    [InlineData("shield_0", -1, 0)]
    [InlineData("level_no_3_fail_count", -1, 1)]
    [InlineData("yes_no_rate_us", 7, -1)]
    [InlineData("armour_selected", -1, -1)]
    public void Int_keys_read_back_within_their_range(string key, int stored, int read)
    {
        // A value out of range falls back to the key's default, not to the nearest bound:
        // levels_unlocked 91 reads 91, but 92 reads 1.
        var store = new SettingsStore { Rules = StoredRanges.For };
        store.SetInt(key, stored);
        Assert.Equal(read, store.GetInt(key));
    }

    [Theory]
    [InlineData("sen_value", 5f, 1f)]
    [InlineData("sen_value", 0.05f, 1f)]
    [InlineData("sen_value", 2f, 2f)]
    [InlineData("music_value", -0.1f, 0.5f)]
    [InlineData("sound_value", float.NaN, 1f)]
    [InlineData("fake_loading_time_factor", 1e30f, 6f)]
    public void Float_keys_read_back_within_their_range(string key, float stored, float read)
    {
        // NaN compares false with every number, so a range check must be written to reject it;
        // here sound_value then reads 1.
        var store = new SettingsStore { Rules = StoredRanges.For };
        store.SetFloat(key, stored);
        Assert.Equal(read, store.GetFloat(key));
    }

    [Fact]
    public void A_stored_country_longer_than_a_name_reads_as_empty_in_one_short_line()
    {
        var log = new List<string>();
        string folder = Directory.CreateTempSubdirectory("brasshelm-ranges-").FullName;
        // The log callback is passed at opening so that the list receives the store's messages.
        // The folder is needed just for that call and can go at once.
        var store = SettingsStore.Open(folder, log.Add);
        Directory.Delete(folder, recursive: true);
        store.Rules = StoredRanges.For;
        // A string of exactly MaxCountryChars comes back whole, so the limit is inclusive. It must
        // log nothing either, since the log is later expected to hold a single line.
        store.SetString(StoredKeys.which_country, new string('x', StoredRanges.MaxCountryChars));
        Assert.Equal(StoredRanges.MaxCountryChars, store.GetString(StoredKeys.which_country).Length);
        store.SetString(StoredKeys.which_country, new string('y', 1_000_000));
        Assert.Equal("", store.GetString(StoredKeys.which_country));
        string line = Assert.Single(log);
        Assert.StartsWith("settings: \"which_country\" holds a string of 1000000 characters starting \"yyyy", line);
        Assert.EndsWith($"(a text of at most {StoredRanges.MaxCountryChars} characters); reading it as \"\" until the game writes it", line);
        // The message quotes the start of the value, so its length must not grow with the million
        // characters stored.
        Assert.True(line.Length < 300, line);
    }

    [Fact]
    public void A_win_near_the_coin_limit_saturates_instead_of_wrapping()
    {
        using var e = new Engine(settings: new SettingsStore { Rules = StoredRanges.For });
        e.MakeCurrent();
        // The sum would pass int.MaxValue by 240, and plain int addition would wrap it to a
        // negative balance.
        Prefs.SetInt(StoredKeys.total_coins, int.MaxValue - 10);
        Prefs.AddInt(StoredKeys.total_coins, 250);
        Assert.Equal(int.MaxValue, Prefs.GetInt(StoredKeys.total_coins));
    }
}
