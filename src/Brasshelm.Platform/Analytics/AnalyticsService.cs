using System.Runtime.CompilerServices;
using System.Text.Json;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Platform.Analytics;

/// <summary>One custom event: a name and named integer values.</summary>
public sealed record AnalyticsEvent(DateTime Time, string Name, IReadOnlyDictionary<string, int> Values);

/// <summary>
/// Custom events of one engine, appended to <c>analytics.jsonl</c> in the data folder as one JSON
/// object a line (time stamp, name, the game's version as <c>build</c>, values), written and flushed
/// per event. When the file would pass <see cref="MaxFileBytes"/> it is moved to
/// <c>analytics.jsonl.1</c> (replacing the older one) and a new file begun. The file is opened through
/// <see cref="DataFile"/> (a regular file of the folder, never an open that waits); a last line without
/// its line feed gets one before the next event. A failing write is logged once and never stops the game.
/// </summary>
public sealed class AnalyticsService
{
    public const string FileName = "analytics.jsonl";
    private static readonly ConditionalWeakTable<Engine, AnalyticsService> Table = new();

    private readonly List<AnalyticsEvent> _sent = new();
    private bool _failureLogged;

    public static AnalyticsService For(Engine engine) => Table.GetValue(engine, static _ => new AnalyticsService());

    /// <summary>Where the file goes; null keeps the events in memory only (tests, or no data folder).</summary>
    public string? Folder { get; set; }
    public long MaxFileBytes { get; set; } = 1024 * 1024;
    /// <summary>The clock of the time stamps (tests fix it).</summary>
#pragma warning disable RS0030 // events are stamped with the wall clock
    public Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;
#pragma warning restore RS0030
    /// <summary>The events sent in this run, in order (the last <see cref="MaxKept"/>).</summary>
    public IReadOnlyList<AnalyticsEvent> Sent => _sent;
    public const int MaxKept = 1000;

    /// <summary>The game's version, written as each line's <c>build</c>; null leaves the field out.</summary>
    public string? Build { get; set; }

    public string? FilePath => Folder == null ? null : Path.Combine(Folder, FileName);

    public void CustomEvent(string name, IReadOnlyDictionary<string, int> values)
    {
        var e = new AnalyticsEvent(UtcNow(), name ?? "", new Dictionary<string, int>(values));
        if (_sent.Count == MaxKept) _sent.RemoveAt(0);
        _sent.Add(e);
        if (FilePath is not { } path) return;
        try
        {
            byte[] line = Line(e, Build);
            var fs = DataFile.OpenAppend(Folder!, FileName);
            try
            {
                if (fs.Length + line.Length > MaxFileBytes)
                {
                    fs.Dispose();
                    File.Move(path, path + ".1", overwrite: true);
                    fs = DataFile.OpenAppend(Folder!, FileName);
                }
                // A line cut short (a run killed mid-write, a hand edit) is ended before the next begins.
                if (!DataFile.EndsWithNewline(fs)) fs.WriteByte((byte)'\n');
                fs.Write(line);
                fs.Flush(flushToDisk: true);
            }
            finally { fs.Dispose(); }
        }
        catch (Exception x)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Warn($"analytics: events cannot be written to {path} ({x.Message}); they are kept in memory only");
        }
    }

    internal static byte[] Line(AnalyticsEvent e, string? build = null)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", e.Name);
            if (build != null) w.WriteString("build", build);
            w.WriteStartObject("values");
            foreach (var (k, v) in e.Values) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}

/// <summary>The current engine's analytics, for scripts.</summary>
public static class Analytics
{
    public static void CustomEvent(string name, IReadOnlyDictionary<string, int> values) =>
        AnalyticsService.For(Engine.Current).CustomEvent(name, values);
}
