using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Platform.Settings;

/// <summary>
/// A flat map of string keys to 32-bit ints, 32-bit floats and strings, optionally kept in
/// <c>settings.json</c> in a data folder. Reading a key with the wrong type reads as absent.
/// Saves replace the file atomically (previous good file kept as <c>settings.json.bak</c>),
/// and a damaged file found on open is moved aside and recovered from the backup.
/// Safe to use from several threads.
/// </summary>
public sealed class SettingsStore
{
    private readonly Lock _gate = new();
    private readonly SortedDictionary<string, SettingValue> _values = new(StringComparer.Ordinal);
    private readonly string? _folder;
    private readonly Action<string>? _log;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private readonly HashSet<string> _warnedRange = new(StringComparer.Ordinal);
    private bool _dirty;
    private string? _failCause;
    private int _failures;
    private long _nextAttemptMs;

    /// <summary>An in-memory store with no file: <see cref="Save"/> does nothing.</summary>
    public SettingsStore()
    {
    }

    private SettingsStore(string folder, Action<string>? log)
    {
        _folder = folder;
        _log = log;
        FilePath = Path.Combine(folder, SettingsFile.FileName);
    }

    /// <summary>The first delay after a failed save; each further failure doubles it up to <see cref="MaxRetryDelayMs"/>.</summary>
    public const long FirstRetryDelayMs = 1000;
    public const long MaxRetryDelayMs = 60_000;

    /// <summary>Milliseconds of a steady clock, for the save back-off; tests set their own.</summary>
    public Func<long> Clock { get; set; } = () => Environment.TickCount64;

    /// <summary>How many times a save has gone to the disk (successful or not).</summary>
    public int SaveAttempts { get; private set; }

    /// <summary>
    /// What the game can use, by key: a value read back outside its rule (or of another type) is
    /// logged once and read as the rule's default; the stored value stays until the key is written.
    /// </summary>
    public Func<string, SettingRule?>? Rules { get; set; }

    /// <summary>Raised with the key after a value is set to something new or deleted.</summary>
    public event Action<string>? Changed;

    /// <summary>The settings file, or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// True when something changed since the last save. A store recovered from its backup starts
    /// dirty, so that the next save puts the recovered state back into settings.json.
    /// </summary>
    public bool Dirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty;
            }
        }
    }

    /// <summary>A snapshot of the keys, in ordinal order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _values.Keys.ToArray();
            }
        }
    }

    /// <summary>
    /// Opens the store kept in <paramref name="folder"/> (created if absent). A damaged file is
    /// moved aside, the backup is tried, and one line saying what happened goes to
    /// <paramref name="log"/>. A file that cannot be read now (permissions, an I/O error, not a
    /// regular file) is left untouched and <see cref="SettingsUnreadableException"/> is thrown, so
    /// that progress is never replaced by defaults. Throws IOException if the folder cannot be created.
    /// </summary>
    public static SettingsStore Open(string folder, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var store = new SettingsStore(folder, log);
        store.Load();
        return store;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public bool TryGetKind(string key, out SettingKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var value))
            {
                kind = value.Kind;
                return true;
            }
        }
        kind = default;
        return false;
    }

    public int GetInt(string key, int fallback = 0)
    {
        if (!TryGetAny(key, out var value)) return fallback;
        if (Rules?.Invoke(key) is { Kind: SettingKind.Int } rule && !rule.Allows(value)) return RuleDefault(key, value, rule).Int;
        return value.Kind == SettingKind.Int ? value.Int : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!TryGetAny(key, out var value)) return fallback;
        if (Rules?.Invoke(key) is { Kind: SettingKind.Float } rule && !rule.Allows(value)) return RuleDefault(key, value, rule).Float;
        return value.Kind == SettingKind.Float ? value.Float : fallback;
    }

    /// <summary>Adds to an int key, saturating at the int limits instead of wrapping; returns the new value.</summary>
    public int AddInt(string key, int delta)
    {
        int sum = (int)Math.Clamp((long)GetInt(key) + delta, int.MinValue, int.MaxValue);
        SetInt(key, sum);
        return sum;
    }

    public string GetString(string key, string fallback = "")
    {
        if (!TryGetAny(key, out var value)) return fallback;
        if (Rules?.Invoke(key) is { Kind: SettingKind.String } rule && !rule.Allows(value)) return RuleDefault(key, value, rule).String!;
        return value.Kind == SettingKind.String ? value.String! : fallback;
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.Of(value), onlyIfAbsent: false);

    public void SetFloat(string key, float value) => Set(key, SettingValue.Of(value), onlyIfAbsent: false);

    /// <summary>Unpaired surrogates in <paramref name="value"/> are stored as U+FFFD, as the file would keep them.</summary>
    public void SetString(string key, string value) => Set(key, StringValue(value), onlyIfAbsent: false);

    /// <summary>Writes only when the key is absent, whatever type it holds; true if written.</summary>
    public bool SetIntIfAbsent(string key, int value) => Set(key, SettingValue.Of(value), onlyIfAbsent: true);

    /// <inheritdoc cref="SetIntIfAbsent"/>
    public bool SetFloatIfAbsent(string key, float value) => Set(key, SettingValue.Of(value), onlyIfAbsent: true);

    /// <inheritdoc cref="SetIntIfAbsent"/>
    public bool SetStringIfAbsent(string key, string value) => Set(key, StringValue(value), onlyIfAbsent: true);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed;
        lock (_gate)
        {
            removed = _values.Remove(key);
            _dirty |= removed;
        }
        if (removed)
        {
            Changed?.Invoke(key);
        }
    }

    public void DeleteAll()
    {
        string[] removed;
        lock (_gate)
        {
            removed = _values.Keys.ToArray();
            _values.Clear();
            _dirty |= removed.Length > 0;
        }
        foreach (string key in removed)
        {
            Changed?.Invoke(key);
        }
    }

    /// <summary>
    /// Writes the file durably if anything changed. A failed write leaves the previous file in place
    /// and keeps the store dirty; later calls wait out a growing delay (1 s doubling to 60 s) before
    /// trying again, and one line is logged per change of cause. <paramref name="force"/> (at quit)
    /// tries at once whatever the delay.
    /// </summary>
    public void Save(bool force = false)
    {
        lock (_gate)
        {
            if (_folder is null || !_dirty)
            {
                return;
            }
            if (_failures > 0 && !force && Clock() < _nextAttemptMs)
            {
                return;
            }

            SettingsFile.Encode(_values, _buffer);
            if (_buffer.WrittenCount > SettingsFile.MaxBytes)
            {
                // Writing it would leave a file that the next start refuses as too large.
                ReportSaveFailure($"the store is {_buffer.WrittenCount} bytes, over the {SettingsFile.MaxBytes / (1024 * 1024)} MiB limit");
                return;
            }

            string temp = Path.Combine(_folder, SettingsFile.TempName);
            SaveAttempts++;
            try
            {
                WriteDurably(_folder, temp, FilePath!, _buffer.WrittenSpan);
                _dirty = false;
                if (_failures > 0)
                {
                    _log?.Invoke($"settings: saved {SettingsFile.FileName} again after {_failures} failed attempts");
                }
                _failures = 0;
                _failCause = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!Directory.Exists(temp))
                {
                    TryDelete(temp);
                }
                ReportSaveFailure(SaveFailureCause(_folder, e));
            }
        }
    }

    /// <summary>The cause of a failed save in words: a folder in the way is named as such, not as "access denied".</summary>
    private static string SaveFailureCause(string folder, Exception e)
    {
        foreach (string name in new[] { SettingsFile.TempName, SettingsFile.FileName, SettingsFile.BackupName })
        {
            if (Directory.Exists(Path.Combine(folder, name)))
            {
                return $"{name} is a folder, not a file";
            }
        }
        return e.Message;
    }

    private static void WriteDurably(string folder, string temp, string path, ReadOnlySpan<byte> content)
    {
        // A new file every time (never an existing one, which could be a FIFO that blocks the open).
        // FileShare.None takes an exclusive lock, so a second process saving into the same
        // folder fails here instead of interleaving its bytes with ours.
        if (File.Exists(temp))
        {
            File.Delete(temp);
        }
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        if (File.Exists(path))
        {
            File.Replace(temp, path, Path.Combine(folder, SettingsFile.BackupName), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }
        DirectorySync.TryFlush(folder);
    }

    private void ReportSaveFailure(string cause)
    {
        _failures++;
        long delay = Math.Min(MaxRetryDelayMs, FirstRetryDelayMs << Math.Min(_failures - 1, 16));
        _nextAttemptMs = Clock() + delay;
        if (cause != _failCause)
        {
            _failCause = cause;
            _log?.Invoke($"settings: could not save {SettingsFile.FileName}: {cause}; keeping the previous file and trying again later (and at quit)");
        }
    }

    private bool TryGetAny(string key, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value);
        }
    }

    private SettingValue RuleDefault(string key, SettingValue found, SettingRule rule)
    {
        bool first;
        lock (_gate)
        {
            first = _warnedRange.Add(key);
        }
        if (first)
        {
            _log?.Invoke($"settings: {Quote(key)} holds {Describe(found)}, which the game cannot use ({rule.Describe()}); reading it as {rule.DefaultText()} until the game writes it");
        }
        return rule.Default;
    }

    private static string Describe(SettingValue v) => v.Kind switch
    {
        SettingKind.Int => "the int " + v.Int.ToString(CultureInfo.InvariantCulture),
        SettingKind.Float => "the float " + v.Float.ToString("R", CultureInfo.InvariantCulture),
        // a long text is named by its start and its length: the line stays a line
        _ => v.String!.Length > QuotedChars
            ? $"a string of {v.String.Length} characters starting {Quote(v.String[..QuotedChars])}"
            : "the string " + Quote(v.String),
    };

    private const int QuotedChars = 40;

    private bool Set(string key, SettingValue value, bool onlyIfAbsent)
    {
        ValidateKey(key);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && (onlyIfAbsent || old.SameAs(value)))
            {
                return false;
            }
            _values[key] = value;
            _warnedRange.Remove(key);
            _dirty = true;
        }
        Changed?.Invoke(key);
        return true;
    }

    // A key with an unpaired surrogate would come back from the file as a different key.
    private static void ValidateKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (FirstUnpairedSurrogate(key) >= 0)
        {
            throw new ArgumentException("Setting keys must be valid UTF-16 (no unpaired surrogates).", nameof(key));
        }
    }

    private static SettingValue StringValue(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int bad = FirstUnpairedSurrogate(value);
        if (bad < 0)
        {
            return SettingValue.Of(value);
        }
        var text = new StringBuilder(value.Length);
        foreach (var rune in value.EnumerateRunes())
        {
            text.Append(rune.ToString());
        }
        return SettingValue.Of(text.ToString());
    }

    private static int FirstUnpairedSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return i;
            }
        }
        return -1;
    }

    private void Load()
    {
        string folder = _folder!;
        TryDelete(Path.Combine(folder, SettingsFile.TempName));

        var notes = new List<string>();
        var main = ReadFile(FilePath!, out string? mainFailure);
        if (main is not null)
        {
            Apply(main, SettingsFile.FileName, notes);
        }
        else
        {
            bool mainMissing = mainFailure is null;
            notes.Add(mainMissing
                ? $"{SettingsFile.FileName} was missing"
                : $"{SettingsFile.FileName} was unreadable ({mainFailure}); {MoveAside(FilePath!)}");

            string backupPath = Path.Combine(folder, SettingsFile.BackupName);
            var backup = ReadFile(backupPath, out string? backupFailure);
            if (backup is not null)
            {
                notes.Add($"recovered {backup.Values.Count} keys from {SettingsFile.BackupName}");
                Apply(backup, SettingsFile.BackupName, notes);
                // Put the recovered state back into settings.json at the next save.
                _dirty = true;
            }
            else if (backupFailure is not null)
            {
                notes.Add($"{SettingsFile.BackupName} was unreadable{(mainMissing ? "" : " too")} ({backupFailure}); {MoveAside(backupPath)}");
                notes.Add("starting with empty settings");
            }
            else if (mainMissing)
            {
                // First run: nothing to say.
                notes.Clear();
            }
            else
            {
                notes.Add("no backup, starting with empty settings");
            }
        }

        if (notes.Count > 0)
        {
            _log?.Invoke("settings: " + string.Join("; ", notes));
        }
    }

    private void Apply(SettingsFile.Decoded file, string name, List<string> notes)
    {
        foreach (var (key, value) in file.Values)
        {
            _values[key] = value;
        }
        if (file.Skipped.Count > 0)
        {
            const int listed = 5;
            string keys = string.Join(", ", file.Skipped.Take(listed).Select(Quote));
            string more = file.Skipped.Count > listed ? ", ..." : "";
            notes.Add($"skipped {file.Skipped.Count} entries of unknown type in {name} ({keys}{more})");
        }
    }

    /// <summary>
    /// Reads and decodes a file; null with a null failure means the file does not exist. A file that
    /// exists but cannot be read now throws <see cref="SettingsUnreadableException"/>: it may hold
    /// good progress, so it is neither moved aside nor replaced.
    /// </summary>
    private static SettingsFile.Decoded? ReadFile(string path, out string? failure)
    {
        byte[]? bytes;
        try
        {
            bytes = DataFile.ReadAll(Path.GetDirectoryName(path)!, Path.GetFileName(path), SettingsFile.MaxBytes);
        }
        catch (DataFile.TooLargeException)
        {
            failure = $"larger than {SettingsFile.MaxBytes / (1024 * 1024)} MiB";
            return null;
        }
        catch (DataFile.RefusedException e)
        {
            throw new SettingsUnreadableException(path, e.Message);
        }
        if (bytes is null)
        {
            failure = null;
            return null;
        }
        return SettingsFile.Decode(bytes, out failure);
    }

    /// <summary>Renames a bad file to name.corrupt-yyyyMMddHHmmss (UTC) and says how it went.</summary>
    private static string MoveAside(string path)
    {
#pragma warning disable RS0030 // a file set aside is named after the wall-clock time it was found bad
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(path, target);
            return "moved aside to " + Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next save truncates it.
        }
    }

    // Keys may hold any character; keep the log line on one line.
    private static string Quote(string key) => "\"" + JsonEncodedText.Encode(key) + "\"";
}

/// <summary>
/// A settings file that exists but cannot be read now (permissions, an I/O error, not a regular
/// file). It has been left as it is; the game should say so and stop before writing anything.
/// </summary>
public sealed class SettingsUnreadableException(string path, string cause)
    : IOException($"cannot read {path} ({cause}); it has been left as it is: fix or move it, then start again")
{
    public string FilePath { get; } = path;
    public string Cause { get; } = cause;
}
