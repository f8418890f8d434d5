using System.Collections.Concurrent;

namespace Brasshelm.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Plain log lines to standard error and, once a folder is set, to brasshelm.log there. The game's
/// own texts pass through unchanged; only the level prefix of warnings and errors is added.
/// Tests can listen with <see cref="Listen"/>.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly ConcurrentDictionary<int, Action<LogLevel, string>> Listeners = new();
    private static int _nextListener;

    /// <summary>Whether lines go to standard error (off in tests unless asked).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            _file?.Dispose();
            Directory.CreateDirectory(folder);
            var fs = new FileStream(Path.Combine(folder, "brasshelm.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(fs) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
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
        string text = level switch
        {
            LogLevel.Warning => "warning: " + line,
            LogLevel.Error => "error: " + line,
            _ => line,
        };
        lock (Gate)
        {
#pragma warning disable RS0030 // the log owns the console and stamps its file with the wall clock
            if (ToConsole) Console.Error.WriteLine(text);
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {text}");
#pragma warning restore RS0030
        }
        foreach (var l in Listeners.Values) l(level, line);
    }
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
