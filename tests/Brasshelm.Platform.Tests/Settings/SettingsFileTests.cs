/*
 * Exercises the store through real files in a temporary folder: a test saves, reopens the folder
 * with a second store and compares what comes back. The failure tests first damage, remove or
 * block settings.json, its backup or the temporary file, then check three things together: the
 * values recovered, the exact log line and the file names left in the folder. SaveTwoGenerations
 * prepares a main file and a backup with different contents, so a test can tell which one was
 * read. Damaged and WriteWithChecksum produce file contents that the store itself would not write.
 * Tests about retry delays replace the store's clock, so no real time has to pass.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Tests.Settings;

/// <summary>The store across restarts: what reaches the file, and what happens when the file is bad.</summary>
public class SettingsFileTests
{
    private const string Main = "settings.json";
    private const string Backup = "settings.json.bak";
    /// <summary>
    /// Matches the name given to a main or backup file that was moved aside, ending in fourteen
    /// digits. It has no anchors, so it can be embedded in longer patterns; add ^ and $ where the
    /// whole name must match.
    /// </summary>
    private const string CorruptPattern = @"settings\.json(\.bak)?\.corrupt-\d{14}";

    [Fact]
    public void All_three_types_survive_a_restart_exactly()
    {
        using var temp = new TempFolder();
        // The values sit at the edges of each type: integer limits, subnormal and non-finite
        // floats, control characters, and keys that are empty, blank or contain quotes and line
        // breaks.
        var values = new Dictionary<string, object>
        {
            ["int.max"] = int.MaxValue,
            ["int.min"] = int.MinValue,
            ["int.negative"] = -12345,
            ["int.zero"] = 0,
            ["float.tenth"] = 0.1f,
            ["float.third"] = 1f / 3f,
            ["float.negative-zero"] = -0f,
            ["float.epsilon"] = float.Epsilon,
            ["float.subnormal"] = 1e-40f,
            ["float.max"] = float.MaxValue,
            ["float.lowest"] = float.MinValue,
            ["float.nan"] = float.NaN,
            ["float.inf"] = float.PositiveInfinity,
            ["float.-inf"] = float.NegativeInfinity,
            ["string.empty"] = "",
            ["string.escapes"] = "quote\" backslash\\ slash/ tab\t newline\n cr\r nul\0 bell\u0007",
            ["string.unicode"] = "ünïcödé Ελληνικά 日本語 😀 \u202Ertl\u202C \uFEFF",
            [""] = "empty key",
            [" "] = 1,
            ["ключ"] = 2f,
            ["🔑 key"] = "emoji key",
            ["line\nbreak \"quoted\" a.b/c\\d"] = -3,
        };
        // Open also creates a folder that does not exist yet.
        string folder = Path.Combine(temp.Path, "data", "brasshelm");
        var store = SettingsStore.Open(folder);
        foreach (var (key, value) in values)
        {
            SettingsStoreTests.Set(store, key, value);
        }
        store.Save();
        Assert.False(store.Dirty);

        var log = new List<string>();
        var reopened = SettingsStore.Open(folder, log.Add);

        Assert.Empty(log);
        // Keys are expected in ordinal order, whatever order they were set in.
        Assert.Equal(values.Keys.Order(StringComparer.Ordinal), reopened.Keys);
        foreach (var (key, value) in values)
        {
            object back = SettingsStoreTests.Get(reopened, key);
            if (value is float f)
            {
                // Bits are compared because -0f equals 0f as a number, so a lost sign would go
                // unnoticed.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Assert.IsType<float>(back)));
            }
            else
            {
                Assert.Equal(value, back);
            }
        }
    }

    [Fact]
    public void Random_float_bit_patterns_survive_a_restart()
    {
        using var temp = new TempFolder();
        // The fixed seed repeats the same sequence, so a failing value can be reproduced.
        var random = new Random(20261223);
        var store = SettingsStore.Open(temp.Path);
        var expected = new Dictionary<string, int>();
        // Patterns for NaN and the infinities are skipped without counting, so the loop runs until
        // 5000 finite values are stored under f0 to f4999.
        while (expected.Count < 5000)
        {
            int bits = random.Next(int.MinValue, int.MaxValue);
            if (float.IsFinite(BitConverter.Int32BitsToSingle(bits)))
            {
                string key = "f" + expected.Count;
                expected[key] = bits;
                store.SetFloat(key, BitConverter.Int32BitsToSingle(bits));
            }
        }
        store.Save();

        var reopened = SettingsStore.Open(temp.Path);
        foreach (var (key, bits) in expected)
        {
            // With NaN as the fallback, a missing key cannot pass: the expected bits are all
            // finite.
            Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat(key, float.NaN)));
        }
    }

    [Fact]
    public void Unpaired_surrogates_in_strings_come_back_as_they_read_before_the_restart()
    {
        using var temp = new TempFolder();
        var store = SettingsStore.Open(temp.Path);
        // A low surrogate with no high one before it, and a high one at the very end; neither can
        // be encoded as UTF-8.
        store.SetString("s", "x\uDC00y\uD800");
        // The expected text is what the store returns before saving. The test requires that a
        // restart changes nothing further, without fixing how the store represents such
        // characters.
        string before = store.GetString("s");
        store.Save();

        Assert.Equal(before, SettingsStore.Open(temp.Path).GetString("s"));
    }

    [Fact]
    public void Deletions_survive_a_restart()
    {
        using var temp = new TempFolder();
        var store = SettingsStore.Open(temp.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Save();
        // The second save leaves a backup that still holds "b", so this also shows that the
        // deleted key is not brought back from there.
        store.DeleteKey("b");
        store.Save();
        Assert.Equal(["a", "c"], SettingsStore.Open(temp.Path).Keys);

        // An empty store is a valid saved state: opening it must neither log nor fall back to the
        // backup, which still has keys.
        store.DeleteAll();
        store.Save();
        var log = new List<string>();
        Assert.Empty(SettingsStore.Open(temp.Path, log.Add).Keys);
        Assert.Empty(log);
    }

    [Fact]
    public void Save_when_nothing_changed_does_not_touch_the_file()
    {
        using var temp = new TempFolder();
        var store = SettingsStore.Open(temp.Path);
        store.SetInt("a", 1);
        store.Save();
        // With the file gone, any write at all would show.
        File.Delete(temp.File(Main));

        // Three cases must not write: saving again without a change, setting the value already
        // held, and saving a store just opened. Only one save came before, so no backup exists
        // from which the reopened store could recover and become dirty.
        store.Save();
        store.SetInt("a", 1);
        store.Save();
        var reopened = SettingsStore.Open(temp.Path);
        Assert.False(reopened.Dirty);
        reopened.Save();

        Assert.Empty(temp.FileNames());
    }

    [Fact]
    public void Second_save_keeps_the_first_as_backup()
    {
        using var temp = new TempFolder();
        var store = SettingsStore.Open(temp.Path);
        store.SetString("name", "first");
        store.Save();
        // The first save has no earlier file to keep, so no backup appears yet.
        Assert.Equal([Main], temp.FileNames());

        store.SetString("name", "second");
        store.Save();

        Assert.Equal([Main, Backup], temp.FileNames());
        Assert.Equal("second", SettingsStore.Open(temp.Path).GetString("name"));
        // Putting the backup in the main file's place proves that it is a complete file that opens
        // by itself.
        File.Copy(temp.File(Backup), temp.File(Main), overwrite: true);
        Assert.Equal("first", SettingsStore.Open(temp.Path).GetString("name"));
    }

    /// <summary>
    /// Garbage, TruncatedHalf and Empty fail in parsing, EditedValue parses but fails the checksum,
    /// and Oversized is refused for its length.
    /// </summary>
    public enum Damage { Garbage, TruncatedHalf, EditedValue, Empty, Oversized }

    [Theory]
    [InlineData(Damage.Garbage, "not valid JSON")]
    [InlineData(Damage.TruncatedHalf, "not valid JSON")]
    [InlineData(Damage.EditedValue, "checksum mismatch")]
    [InlineData(Damage.Empty, "not valid JSON")]
    [InlineData(Damage.Oversized, "larger than 4 MiB")]
    public void Damaged_file_is_moved_aside_and_the_backup_is_used(Damage damage, string reason)
    {
        using var temp = new TempFolder();
        SaveTwoGenerations(temp.Path);
        // The damaged bytes are kept for comparison with the file moved aside, which must preserve
        // them exactly.
        byte[] damaged = Damaged(File.ReadAllBytes(temp.File(Main)), damage);
        File.WriteAllBytes(temp.File(Main), damaged);

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        string line = Assert.Single(log);
        // The [^)]* part lets extra detail follow the reason inside the parentheses. The 2 keys
        // are "gen" and "name" from the first generation.
        Assert.Matches($@"^settings: settings\.json was unreadable \({Regex.Escape(reason)}[^)]*\); moved aside to (?<name>{CorruptPattern}); recovered 2 keys from settings\.json\.bak$", line);
        string aside = Regex.Match(line, CorruptPattern).Value;
        Assert.Equal(damaged, File.ReadAllBytes(temp.File(aside)));
        // Recovery loads the backup into memory only; opening does not recreate the main file.
        Assert.False(File.Exists(temp.File(Main)));
        Assert.Equal(1, store.GetInt("gen"));
        Assert.Equal("first", store.GetString("name"));

        // The recovered state goes back into settings.json at the next save.
        Assert.True(store.Dirty);
        store.Save();
        // Clearing the log lets the next check prove that the rewritten file opens without a
        // complaint.
        log.Clear();
        Assert.Equal(1, SettingsStore.Open(temp.Path, log.Add).GetInt("gen"));
        Assert.Empty(log);
    }

    [Fact]
    public void Damaged_file_without_backup_starts_empty()
    {
        using var temp = new TempFolder();
        var first = SettingsStore.Open(temp.Path);
        first.SetInt("gen", 1);
        first.Save();
        // Only one save was made, so there is no backup to turn to.
        File.WriteAllBytes(temp.File(Main), Damaged(File.ReadAllBytes(temp.File(Main)), Damage.TruncatedHalf));

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        Assert.Matches($@"^settings: settings\.json was unreadable \(not valid JSON[^)]*\); moved aside to {CorruptPattern}; no backup, starting with empty settings$", Assert.Single(log));
        Assert.Empty(store.Keys);
        store.SetInt("gen", 2);
        store.Save();
        Assert.Equal(2, SettingsStore.Open(temp.Path).GetInt("gen"));
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_are_both_moved_aside()
    {
        using var temp = new TempFolder();
        SaveTwoGenerations(temp.Path);
        // The two files get different kinds of damage, so the reason quoted for the backup cannot
        // be the main file's.
        File.WriteAllBytes(temp.File(Main), Damaged(File.ReadAllBytes(temp.File(Main)), Damage.Garbage));
        File.WriteAllBytes(temp.File(Backup), Damaged(File.ReadAllBytes(temp.File(Backup)), Damage.EditedValue));

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        // Both faults are reported in one line, not one line per file.
        string line = Assert.Single(log);
        Assert.Contains("settings.json.bak was unreadable too (checksum mismatch)", line);
        Assert.EndsWith("starting with empty settings", line);
        Assert.Empty(store.Keys);
        var names = temp.FileNames();
        Assert.Equal(2, names.Length);
        // Only the two renamed files remain, so the next start finds neither a main file nor a
        // backup.
        Assert.All(names, name => Assert.Matches($"^{CorruptPattern}$", name));
    }

    [Fact]
    public void Missing_file_with_a_backup_left_recovers_from_the_backup()
    {
        using var temp = new TempFolder();
        SaveTwoGenerations(temp.Path);
        // A missing main file with a backup present counts as a loss and is logged, unlike a first
        // run, where neither exists and opening is silent.
        File.Delete(temp.File(Main));

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        Assert.Equal("settings: settings.json was missing; recovered 2 keys from settings.json.bak", Assert.Single(log));
        Assert.Equal(1, store.GetInt("gen"));
    }

    [Fact]
    public void First_run_is_silent()
    {
        using var temp = new TempFolder();
        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);
        Assert.Empty(log);
        Assert.Empty(store.Keys);
        // Opening an empty folder leaves nothing to save, so a plain Save afterwards would write
        // no file.
        Assert.False(store.Dirty);
        Assert.Equal(temp.File(Main), store.FilePath);
    }

    [Fact]
    public void Entries_of_unknown_type_are_skipped_and_the_rest_is_kept()
    {
        using var temp = new TempFolder();
        // Hand-written and compact: the checksum covers the bytes as they stand, not a re-encoding.
        WriteWithChecksum(temp.File(Main),
            """{"ok":{"int":1},"flag":{"bool":true},"half":{"int":1.5},"two":{"int":1,"float":2},"huge":{"float":1e39},"bare":3,"s":{"string":"x"}}""");

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        Assert.Equal(["ok", "s"], store.Keys);
        Assert.Equal(1, store.GetInt("ok"));
        Assert.Equal("x", store.GetString("s"));
        Assert.Equal("""settings: skipped 5 entries of unknown type in settings.json ("flag", "half", "two", "huge", "bare")""", Assert.Single(log));
        // Skipping entries is not treated as damage: the file keeps its name and is not moved
        // aside.
        Assert.Equal([Main], temp.FileNames());
    }

    [Fact]
    public void A_lone_surrogate_escape_written_by_hand_reads_as_the_replacement_character()
    {
        using var temp = new TempFolder();
        // In a raw string literal the backslashes are ordinary characters, so the escapes reach
        // the file as written and are decoded by the store.
        WriteWithChecksum(temp.File(Main),
            """{"ok":{"int":1},"name":{"string":"a\ud800b\n"},"pair":{"string":"\ud83d\ude00"},"k\udc00":{"int":2}}""");

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        Assert.Empty(log);
        Assert.Equal(1, store.GetInt("ok"));
        Assert.Equal("a\uFFFDb\n", store.GetString("name"));
        Assert.Equal("\U0001F600", store.GetString("pair"));
        Assert.Equal(2, store.GetInt("k\uFFFD"));
        Assert.Equal([Main], temp.FileNames());
    }

    [Fact]
    public void Leftover_temporary_file_is_ignored_and_removed()
    {
        using var temp = new TempFolder();
        SaveTwoGenerations(temp.Path);
        // The content breaks off in mid-value, so any attempt to load it would show up as a log
        // line or a wrong "gen".
        File.WriteAllText(temp.File("settings.json.tmp"), """{"format":1,"values":{"gen":{"int":""");

        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);

        Assert.Empty(log);
        Assert.Equal(2, store.GetInt("gen"));
        Assert.Equal([Main, Backup], temp.FileNames());
    }

    [Fact]
    public void Failed_save_keeps_the_old_file_backs_off_names_the_cause_once_and_is_tried_at_quit()
    {
        using var temp = new TempFolder();
        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);
        long now = 0;
        // The lambda captures the local variable, so adding to it moves the store's time forward,
        // in milliseconds.
        store.Clock = () => now;
        store.SetInt("gen", 1);
        store.Save();
        // A folder where the temporary file goes makes every write fail.
        Directory.CreateDirectory(temp.File("settings.json.tmp"));
        // The successful first save has already been counted, so later attempts are measured from
        // here.
        int before = store.SaveAttempts;

        // Ten minutes of frames, each asking for a save, with a value changing now and then.
        for (int frame = 0; frame < 36_000; frame++)
        {
            // Frame 0 sets 2 and the last change, at frame 35,400, sets 2 + 59 = 61, the value
            // expected after the final save.
            if (frame % 600 == 0) store.SetInt("gen", 2 + frame / 600);
            store.Save();
            // Integer division gives 16 ms a frame, so 36,000 frames cover 576,000 ms.
            now += 1000 / 60;
        }

        int attempts = store.SaveAttempts - before;
        // The lower bound shows that the store keeps retrying, the upper one that 36,000 requests
        // do not become 36,000 attempts.
        Assert.InRange(attempts, 5, 25);
        Assert.Equal("settings: could not save settings.json: settings.json.tmp is a folder, not a file; keeping the previous file and trying again later (and at quit)", Assert.Single(log));
        Assert.True(store.Dirty);
        // The file still has the value from before the failures, not one of the later ones.
        Assert.Equal(1, SettingsStore.Open(temp.Path).GetInt("gen"));

        // Fixed just before quitting: the save at quit does not wait for the delay.
        Directory.Delete(temp.File("settings.json.tmp"));
        // The clock has not moved since the loop ended; force is what skips any remaining wait.
        store.Save(force: true);
        Assert.False(store.Dirty);
        Assert.Equal(61, SettingsStore.Open(temp.Path).GetInt("gen"));
        Assert.StartsWith("settings: saved settings.json again after", log[^1]);
    }

    [Theory]
    [InlineData("settings.json.bak")]
    [InlineData("settings.json.tmp")]
    public void A_new_cause_of_failure_gets_a_line_of_its_own(string folderName)
    {
        using var temp = new TempFolder();
        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);
        long now = 0;
        store.Clock = () => now;
        store.SetInt("gen", 1);
        store.Save();
        store.SetInt("gen", 2);
        // The x characters alone fill 4 MiB, so with the surrounding JSON the save fails on size,
        // the first cause.
        store.SetString("big", new string('x', 4 * 1024 * 1024));
        store.Save();
        store.DeleteKey("big");
        // With "big" deleted the size is fine again, and the folder becomes the second, different
        // cause.
        Directory.CreateDirectory(temp.File(folderName));
        // Advancing by the longest possible delay ensures that the next Save makes an attempt
        // instead of waiting.
        now += SettingsStore.MaxRetryDelayMs;
        store.Save();

        Assert.Equal(2, log.Count);
        Assert.Contains("over the 4 MiB limit", log[0]);
        Assert.Contains($": {folderName} is a folder, not a file;", log[1]);
    }

    [Fact]
    public void Store_too_large_to_load_again_is_not_saved()
    {
        using var temp = new TempFolder();
        var log = new List<string>();
        var store = SettingsStore.Open(temp.Path, log.Add);
        store.SetInt("gen", 1);
        store.Save();

        store.SetString("big", new string('x', 4 * 1024 * 1024));
        store.Save();

        Assert.Contains("over the 4 MiB limit", Assert.Single(log));
        // The limit is checked on saving, so the earlier file stays and remains loadable.
        Assert.False(SettingsStore.Open(temp.Path).HasKey("big"));
        store.DeleteKey("big");
        store.SetInt("gen", 2);
        // The save just refused may have started a retry delay, which force passes over.
        store.Save(force: true);
        Assert.Equal(2, SettingsStore.Open(temp.Path).GetInt("gen"));
    }

    // settings.json holds gen 2 ("second"), settings.json.bak gen 1 ("first").
    private static void SaveTwoGenerations(string folder)
    {
        // Both keys change between the two saves, so "gen" and "name" each show which generation
        // was loaded.
        var store = SettingsStore.Open(folder);
        store.SetInt("gen", 1);
        store.SetString("name", "first");
        store.Save();
        store.SetInt("gen", 2);
        store.SetString("name", "second");
        store.Save();
    }

    /// <summary>
    /// Builds a damaged copy and leaves the input array alone. Garbage is the same 300 bytes on
    /// each run, starting with 11, 48, 85; 11 is a control character that cannot begin JSON. Half a
    /// file lacks its closing braces.
    /// </summary>
    private static byte[] Damaged(byte[] good, Damage damage) => damage switch
    {
        Damage.Garbage => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray(),
        Damage.TruncatedHalf => good[..(good.Length / 2)],
        Damage.EditedValue => Edit(good),
        Damage.Empty => [],
        // Valid JSON, but padded past the size cap.
        Damage.Oversized => [.. good, .. Enumerable.Repeat((byte)' ', 4 * 1024 * 1024)],
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    // Still well-formed JSON, with one value changed behind the checksum's back.
    private static byte[] Edit(byte[] good)
    {
        string text = Encoding.UTF8.GetString(good);
        // Raises each non-negative int by one, so gen 2 becomes 3 while the stored checksum stays
        // as it was. The pattern relies on the store writing exactly one space after the colon.
        string edited = Regex.Replace(text, @"""int"": (\d+)", m => $"\"int\": {int.Parse(m.Groups[1].Value) + 1}");
        // Guards the helper itself: if the file layout changed and nothing matched, the tests
        // would be using an undamaged file.
        Assert.NotEqual(text, edited);
        return Encoding.UTF8.GetBytes(edited);
    }

    private static void WriteWithChecksum(string path, string values)
    {
        // The sum covers the UTF-8 bytes of the values object alone, in lowercase hex. The same
        // text is then inserted unchanged, since even an added space inside it would cause a
        // mismatch.
        string sum = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(values)));
        File.WriteAllText(path, $$"""{"format":1,"values":{{values}},"sha256":"{{sum}}"}""");
    }
}
