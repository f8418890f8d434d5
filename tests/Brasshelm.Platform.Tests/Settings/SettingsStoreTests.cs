/*
 * Exercises a SettingsStore held in memory: typed reads, writes that only fill gaps, change
 * tracking, key order and the UTF-16 rules. Each test builds its own store, so nothing carries
 * over between them. Where change events matter, a list's Add method is the handler for Changed,
 * so the list ends up holding the key names in the order they were raised. Set and Get turn a
 * boxed value into the matching typed call and back, which lets one theory cover ints, floats and
 * strings.
 */
using Brasshelm.Platform.Settings;

namespace Brasshelm.Platform.Tests.Settings;

/// <summary>Behaviour of the map itself, without a file.</summary>
public class SettingsStoreTests
{
    [Fact]
    public void A_key_read_with_the_wrong_type_reads_as_absent()
    {
        var store = new SettingsStore();
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        // Each fallback differs from the stored value, so a silent conversion would show: "i"
        // holds 5, and reading it as a float must give -7, not 5.
        Assert.Equal(-7f, store.GetFloat("i", -7f));
        Assert.Equal("fallback", store.GetString("i", "fallback"));
        Assert.Equal(9, store.GetInt("f", 9));
        Assert.Equal("fallback", store.GetString("f", "fallback"));
        Assert.Equal(9, store.GetInt("s", 9));
        Assert.Equal(-7f, store.GetFloat("s", -7f));

        // The key is still there, with its own type and value.
        Assert.True(store.HasKey("i"));
        Assert.True(store.TryGetKind("i", out var kind));
        Assert.Equal(SettingKind.Int, kind);
        Assert.Equal(5, store.GetInt("i"));
        Assert.False(store.TryGetKind("missing", out _));
    }

    /// <summary>
    /// Values that a check for "nothing stored" could mistake for a missing key. Presence has to be
    /// decided by the key, not by comparing the value with a default.
    /// </summary>
    public static TheoryData<string, object> ExistingValues => new()
    {
        { "int zero", 0 },
        { "int minus one", -1 },
        { "int min", int.MinValue },
        { "float zero", 0f },
        { "float negative zero", -0f },
        { "float NaN", float.NaN },
        { "empty string", "" },
        { "whitespace string", " " },
    };

    [Theory]
    [MemberData(nameof(ExistingValues))]
    public void Write_if_absent_never_replaces_an_existing_value(string label, object existing)
    {
        var store = new SettingsStore();
        Set(store, "k", existing);
        var changed = new List<string>();
        // Subscribed after the first write, so the list stays empty unless one of the three
        // refused writes raises an event.
        store.Changed += changed.Add;

        Assert.False(store.SetIntIfAbsent("k", 42), label);
        Assert.False(store.SetFloatIfAbsent("k", 42f), label);
        Assert.False(store.SetStringIfAbsent("k", "new"), label);

        Assert.Empty(changed);
        // The boxed values are not compared with ==, so NaN matches NaN, and an int 0 does not
        // match a float 0.
        Assert.Equal(existing, Get(store, "k"));
    }

    [Fact]
    public void Write_if_absent_writes_a_missing_or_deleted_key()
    {
        var store = new SettingsStore();
        Assert.True(store.SetIntIfAbsent("i", 3));
        Assert.True(store.SetFloatIfAbsent("f", 0.5f));
        Assert.True(store.SetStringIfAbsent("s", ""));
        store.DeleteKey("i");
        // Deleting frees the key's type as well as its value: "i" held an int and may now hold a
        // string, after which an int read gives the fallback.
        Assert.True(store.SetStringIfAbsent("i", "now a string"));

        Assert.Equal(0.5f, store.GetFloat("f"));
        Assert.True(store.HasKey("s"));
        Assert.Equal("now a string", store.GetString("i"));
        Assert.Equal(-1, store.GetInt("i", -1));
    }

    [Fact]
    public void Only_real_changes_mark_the_store_dirty_and_raise_changed()
    {
        var store = new SettingsStore();
        var changed = new List<string>();
        store.Changed += changed.Add;
        Assert.False(store.Dirty);

        // Removing a missing key and clearing an empty store change nothing, so neither may set
        // Dirty.
        store.DeleteKey("absent");
        store.DeleteAll();
        Assert.False(store.Dirty);

        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetFloat("b", float.NaN);
        // Must count as no change although NaN != NaN, so the store cannot decide this with a
        // plain ==.
        store.SetFloat("b", float.NaN);
        store.SetFloat("c", 0f);
        store.SetFloat("c", -0f);   // a different value, though 0f == -0f
        store.SetInt("d", 0);
        store.SetFloat("d", 0f);    // same number, different type
        store.DeleteAll();

        Assert.True(store.Dirty);
        // "a" and "b" are raised once each, since their second write repeats the first; "c" and
        // "d" are raised twice. The last four names come from DeleteAll, which raises one event
        // for each key it removes.
        Assert.Equal(["a", "b", "c", "c", "d", "d", "a", "b", "c", "d"], changed);
        Assert.Empty(store.Keys);
    }

    [Fact]
    public void In_memory_store_saves_nowhere()
    {
        var store = new SettingsStore();
        store.SetInt("a", 1);
        // Without a file path, saving must neither throw nor lose the values.
        store.Save();
        Assert.Null(store.FilePath);
        Assert.Equal(1, store.GetInt("a"));
    }

    [Fact]
    public void Keys_is_a_sorted_snapshot()
    {
        var store = new SettingsStore();
        store.SetInt("b", 1);
        store.SetInt("a", 1);
        // Taken before "c" is written, so a live view would show three keys. "b" goes in before
        // "a" to prove the sorting.
        var keys = store.Keys;
        store.SetInt("c", 1);
        Assert.Equal(["a", "b"], keys);
    }

    [Fact]
    public void Keys_must_be_valid_utf16_and_strings_are_made_so()
    {
        var store = new SettingsStore();
        // A lone surrogate in a key is refused, by the plain setter and by the write-if-absent one
        // alike.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800key", 1));
        Assert.Throws<ArgumentException>(() => store.SetStringIfAbsent("\uDC00", "x"));

        // Values are repaired instead of refused: each lone surrogate becomes U+FFFD, while the
        // valid pair at the end stays as it is.
        store.SetString("s", "a\uD800b\uDC00c\uD83D\uDE00");
        Assert.Equal("a\uFFFDb\uFFFDc\uD83D\uDE00", store.GetString("s"));
    }

    internal static void Set(SettingsStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            default: throw new ArgumentException($"not a setting type: {value.GetType()}");
        }
    }

    internal static object Get(SettingsStore store, string key)
    {
        // The kind is looked up first because a read with the wrong type would quietly return a
        // fallback.
        Assert.True(store.TryGetKind(key, out var kind), $"missing key {key}");
        // With a string arm the arms have no common type, so each result is boxed in its own type.
        // With only the int and float arms, the int would be widened to float.
        return kind switch
        {
            SettingKind.Int => store.GetInt(key),
            SettingKind.Float => store.GetFloat(key),
            _ => store.GetString(key),
        };
    }
}
