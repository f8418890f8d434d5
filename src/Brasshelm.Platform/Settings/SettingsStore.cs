using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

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
    private bool _dirty;
    private bool _saveFailing;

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
    /// Opens the store kept in <paramref name="folder"/> (created if absent). Never fails on a bad
    /// file: it is moved aside, the backup is tried, and one line saying what happened goes to
    /// <paramref name="log"/>. Throws only if the folder itself cannot be created.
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

    public int GetInt(string key, int fallback = 0) =>
        TryGet(key, SettingKind.Int, out var value) ? value.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        TryGet(key, SettingKind.Float, out var value) ? value.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        TryGet(key, SettingKind.String, out var value) ? value.String! : fallback;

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
    /// Writes the file durably if anything changed. A failed write is logged (once per run of
    /// failures), leaves the previous file in place and keeps the store dirty so a later save retries.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            if (_folder is null || !_dirty)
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
            try
            {
                WriteDurably(_folder, temp, FilePath!, _buffer.WrittenSpan);
                _dirty = false;
                _saveFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                ReportSaveFailure(e.Message);
            }
        }
    }

    private static void WriteDurably(string folder, string temp, string path, ReadOnlySpan<byte> content)
    {
        // FileShare.None takes an exclusive lock, so a second process saving into the same
        // folder fails here instead of interleaving its bytes with ours.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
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

    private void ReportSaveFailure(string reason)
    {
        if (!_saveFailing)
        {
            _saveFailing = true;
            _log?.Invoke($"settings: could not save {SettingsFile.FileName} ({reason}); keeping the previous file");
        }
    }

    private bool TryGet(string key, SettingKind kind, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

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

    /// <summary>Reads and decodes a file; null with a null failure means the file does not exist.</summary>
    private static SettingsFile.Decoded? ReadFile(string path, out string? failure)
    {
        byte[] buffer;
        int length = 0;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            // One byte past the cap tells an over-long file from one that is exactly at it.
            buffer = new byte[(int)Math.Min(stream.Length, SettingsFile.MaxBytes) + 1];
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
            }
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            failure = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = "could not be read: " + e.Message;
            return null;
        }

        if (length > SettingsFile.MaxBytes)
        {
            failure = $"larger than {SettingsFile.MaxBytes / (1024 * 1024)} MiB";
            return null;
        }
        return SettingsFile.Decode(buffer.AsSpan(0, length), out failure);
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
