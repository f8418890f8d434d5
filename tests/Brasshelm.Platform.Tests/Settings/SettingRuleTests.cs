/*
 * Checks how a store applies per-key rules on reading, and how its integer addition behaves at the
 * limits of int. A test assigns the Rules function below to the store, which then swaps an
 * unusable value for the rule's default and logs the fault. The stored value itself stays, so the
 * tests compare return values, log lines and file bytes separately. The addition test uses a store
 * without a folder or rules.
 */
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Tests.Settings;

/// <summary>Values read back against what the game can use; the file keeps what it holds until written.</summary>
public class SettingRuleTests
{
    /// <summary>
    /// Maps a key to its rule; null means unrestricted, which is why "free" reads back as -5. The
    /// last argument of Int and Float is the default, while OneOf takes the default first and then
    /// the allowed words.
    /// </summary>
    private static SettingRule? Rules(string key) => key switch
    {
        "level" or "level_as_float" => SettingRule.Int(1, 91, 1),
        "volume" => SettingRule.Float(0f, 1f, 0.5f),
        "mode" => SettingRule.OneOf("normal", "easy", "normal", "hard"),
        _ => null,
    };

    [Fact]
    public void Out_of_range_or_wrong_type_reads_as_default_logged_once_and_stays_in_the_file_until_written()
    {
        using var temp = new TempFolder();
        var seed = SettingsStore.Open(temp.Path);
        seed.SetInt("level", -5);
        seed.SetFloat("volume", float.NaN);
        seed.SetInt("free", -5);
        seed.SetFloat("level_as_float", 3f);
        seed.Save();
        byte[] file = File.ReadAllBytes(temp.File("settings.json"));

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);
        store.Rules = Rules;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, store.GetInt("level"));
            Assert.Equal(0.5f, store.GetFloat("volume"));
            // No rule covers this key, so the same -5 that "level" rejects is returned and nothing
            // is logged.
            Assert.Equal(-5, store.GetInt("free"));
            // Another type than the rule's is as unusable as a value out of range.
            Assert.Equal(1, store.GetInt("level_as_float", 7));
        }
        // Nine unusable reads, three for each of three keys, give only three lines.
        Assert.Equal(3, log.Count);
        Assert.Equal("settings: \"level\" holds the int -5, which the game cannot use (an int from 1 to 91); reading it as 1 until the game writes it", log[0]);
        Assert.Contains("\"volume\" holds the float NaN", log[1]);
        Assert.Contains("\"level_as_float\" holds the float 3,", log[2]);

        // Forcing a save after the substituted reads shows that the defaults never entered the
        // stored values: the bytes are identical.
        store.Save(force: true);
        Assert.Equal(file, File.ReadAllBytes(temp.File("settings.json")));

        // A fresh write makes the key eligible for logging again, so 200, above the maximum of 91,
        // adds a fourth line.
        store.SetInt("level", 200);
        Assert.Equal(1, store.GetInt("level"));
        Assert.Equal(4, log.Count);
        store.SetInt("level", 30);
        Assert.Equal(30, store.GetInt("level"));
        Assert.Equal(7, store.GetInt("missing", 7));
    }

    [Fact]
    public void A_string_outside_its_words_reads_as_the_default_logged_once_and_a_word_reads_as_it_is()
    {
        using var temp = new TempFolder();
        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);
        store.Rules = Rules;
        // Words match by exact case, so "Hard" is not "hard". The rule's default "normal" also
        // wins over the default passed by the caller.
        store.SetString("mode", "Hard");
        for (int i = 0; i < 2; i++) Assert.Equal("normal", store.GetString("mode", "unused"));
        Assert.Equal(new[] { "settings: \"mode\" holds the string \"Hard\", which the game cannot use (one of \"easy\", \"normal\", \"hard\"); reading it as \"normal\" until the game writes it" }, log);
        // Another type is as unusable; a new write is a new fault, told again.
        store.SetInt("mode", 2);
        Assert.Equal("normal", store.GetString("mode"));
        Assert.Equal(2, log.Count);
        store.SetString("mode", "hard");
        Assert.Equal("hard", store.GetString("mode"));
        Assert.Equal(2, log.Count);
        // The default must itself be one of the words.
        Assert.Throws<ArgumentException>(() => SettingRule.OneOf("medium", "easy", "hard"));
    }

    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 2, -10, int.MinValue)]
    [InlineData(10, -3, 7)]
    public void Additions_saturate_instead_of_wrapping(int start, int delta, int expected)
    {
        // MaxValue - 5 plus 100 would wrap to a negative number; it must stop at MaxValue, both in
        // the returned sum and in the stored value.
        var store = new SettingsStore();
        store.SetInt("coins", start);
        Assert.Equal(expected, store.AddInt("coins", delta));
        Assert.Equal(expected, store.GetInt("coins"));
    }
}
