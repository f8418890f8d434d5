using System.Collections.Concurrent;
using System.Text;

namespace Brasshelm.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain log lines to standard error and, once a folder is set, to brasshelm.log there. The game's
/// own texts pass through unchanged; only the level prefix of warnings and errors is added.
/// Tests can listen with <see cref="Listen"/>.
/// <para>
/// Logging never stops the game: a sink that refuses a write (closed or full standard error, a full
/// disk under the file) is dropped with one line about it on whatever still works. The file is kept
/// under a size cap (1 MiB unless the opener names another) by starting afresh and keeping one previous file
/// (brasshelm.log.1); a line repeated in a row is written once and then counted; a text of several
/// lines (a fault with its stack) is one record on one line, so every record carries its time stamp.
/// </para>
/// </summary>
public static class Log
{
    public const string FileName = "brasshelm.log";
    public const string PreviousFileName = FileName + ".1";

    /// <summary>Repeats of one line are reported after this many, and again after each further as many.</summary>
    public const int RepeatReportEvery = 10_000;

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static bool _consoleBroken;
    private static string? _last;
    private static int _repeats;
    private static readonly ConcurrentDictionary<int, Action<LogLevel, string>> Listeners = new();
    private static int _nextListener;

    /// <summary>Whether lines go to standard error (off in tests unless asked).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The least level standard error shows (the file takes every line): a player's terminal shows warnings and errors, a development run everything.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    private static LogLevel _lastLevel;

    /// <summary>The size at which brasshelm.log is moved to brasshelm.log.1 and begun anew.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    // The cap of the file now open (one process, one log file: this is process state by nature).
    private static long _maxFileBytes = DefaultMaxFileBytes;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>
    /// Starts writing brasshelm.log in <paramref name="folder"/>. Never throws: when the file cannot be
    /// opened, one line says so and the log goes on on standard error alone. True when the file is open.
    /// </summary>
    public static bool OpenFile(string folder, long maxBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        lock (Gate)
        {
            CloseFileLocked();
            _maxFileBytes = maxBytes;
            _consoleBroken = false;
            string path = Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                OpenLocked(path);
                if (_fileBytes >= _maxFileBytes) RotateLocked();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ConsoleLocked($"log: cannot open {path} ({e.Message}); logging to standard error only");
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    /// <summary>Writes a line to standard output (the run's summary); a refusal is logged, never thrown.</summary>
    public static bool WriteOutput(string line)
    {
        try
        {
#pragma warning disable RS0030 // the log owns the console
            Console.Out.WriteLine(line);
            Console.Out.Flush();
#pragma warning restore RS0030
            return true;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            Warn($"log: standard output cannot be written ({e.Message}); the line was: {line}");
            return false;
        }
    }

    /// <summary>Adds a listener; dispose the result to remove it.</summary>
    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        int id = Interlocked.Increment(ref _nextListener);
        Listeners[id] = listener;
        return new Unlisten(id);
    }

    private sealed class Unlisten(int id) : IDisposable
    {
        public void Dispose() => Listeners.TryRemove(id, out _);
    }

    public static void Write(LogLevel level, string line)
    {
        string text = OneRecord(level switch
        {
            LogLevel.Warning => "warning: " + line,
            LogLevel.Error => "error: " + line,
            _ => line,
        });
        lock (Gate)
        {
            if (text == _last)
            {
                if (++_repeats % RepeatReportEvery == 0) EmitLocked($"(the line above repeated {_repeats} times so far)", level);
            }
            else
            {
                FlushRepeatsLocked();
                _last = text;
                _lastLevel = level;
                EmitLocked(text, level);
            }
        }
        foreach (var l in Listeners.Values) l(level, line);
    }

    /// <summary>A text of several lines as one line: continuation lines trimmed and joined with " | ".</summary>
    internal static string OneRecord(string text)
    {
        if (text.IndexOfAny(['\n', '\r']) < 0) return text;
        var sb = new StringBuilder(text.Length);
        foreach (var part in text.Split('\n'))
        {
            string p = part.Trim();
            if (p.Length == 0) continue;
            if (sb.Length > 0) sb.Append(" | ");
            sb.Append(p);
        }
        return sb.ToString();
    }

    private static void FlushRepeatsLocked()
    {
        if (_repeats > 0)
        {
            int n = _repeats;
            _repeats = 0;
            EmitLocked(n == 1 ? "(the line above repeated once more)" : $"(the line above repeated {n} more times)", _lastLevel);
        }
    }

    private static void EmitLocked(string text, LogLevel level)
    {
        if (ToConsole && level >= ConsoleLevel) ConsoleLocked(text);
        FileLocked(text);
    }

    private static void ConsoleLocked(string text)
    {
        if (_consoleBroken) return;
        try
        {
#pragma warning disable RS0030 // the log owns the console
            var w = Console.Error;
#pragma warning restore RS0030
            w.WriteLine(text);
            w.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            _consoleBroken = true;
            FileLocked($"log: standard error cannot be written ({e.Message}); logging to {FileName} only");
        }
    }

    private static void FileLocked(string text)
    {
        if (_file == null) return;
#pragma warning disable RS0030 // the log stamps its file with the wall clock
        string record = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {text}";
#pragma warning restore RS0030
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(record) + 1;
            if (_fileBytes + bytes > _maxFileBytes && _fileBytes > 0) RotateLocked();
            _file.WriteLine(record);
            _fileBytes += bytes;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            string path = _filePath!;
            DropFileLocked();
            if (ToConsole) ConsoleLocked($"log: {path} cannot be written ({e.Message}); logging to standard error only");
        }
    }

    private static void RotateLocked()
    {
        string path = _filePath!;
        _file!.Dispose();
        _file = null;
        File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName), overwrite: true);
        OpenLocked(path);
    }

    private static void OpenLocked(string path)
    {
        // Never a FIFO, a device or a link out of the folder: that would block or write elsewhere.
        var fs = Hosting.DataFile.OpenAppend(Path.GetDirectoryName(path)!, FileName);
        AttachLocked(path, fs, fs.Length);
    }

    private static void AttachLocked(string path, Stream stream, long length)
    {
        _fileBytes = length;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        _filePath = path;
    }

    /// <summary>For tests: writes the log into <paramref name="stream"/> (one that refuses writes, say) as if it were the file.</summary>
    internal static void OpenStream(string path, Stream stream)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _maxFileBytes = DefaultMaxFileBytes;
            _consoleBroken = false;
            AttachLocked(path, stream, 0);
        }
    }

    private static void CloseFileLocked()
    {
        FlushRepeatsLocked();
        _last = null;
        DropFileLocked();
    }

    // Disposing flushes what is buffered, which fails again on a full disk: that last failure is dropped.
    private static void DropFileLocked()
    {
        var f = _file;
        _file = null;
        if (f == null) return;
        try { f.Dispose(); }
        catch (Exception e) when (IsWriteFailure(e))
        {
            try { f.BaseStream.Dispose(); } catch (Exception e2) when (IsWriteFailure(e2)) { }
        }
    }

    // A write past the file-size limit (EFBIG: an rlimit, a file system's largest file) comes from
    // the runtime as an ArgumentOutOfRangeException, not an IOException.
    private static bool IsWriteFailure(Exception e) => e is IOException or ObjectDisposedException or UnauthorizedAccessException or ArgumentOutOfRangeException;
}

/// <summary>Collects log lines while alive; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sub;
    private readonly int _thread = Environment.CurrentManagedThreadId;
    public List<(LogLevel Level, string Line)> Lines { get; } = new();

    public LogCapture(bool anyThread = false)
    {
        _sub = Log.Listen((lv, s) =>
        {
            if (!anyThread && Environment.CurrentManagedThreadId != _thread) return;
            lock (Lines) Lines.Add((lv, s));
        });
    }

    public bool Contains(string line) { lock (Lines) return Lines.Exists(l => l.Line == line); }
    public bool Any(Func<string, bool> pred) { lock (Lines) return Lines.Exists(l => pred(l.Line)); }
    public int Count(string line) { lock (Lines) return Lines.Count(l => l.Line == line); }
    public IEnumerable<string> Errors { get { lock (Lines) return Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList(); } }
    public void Dispose() => _sub.Dispose();
}
