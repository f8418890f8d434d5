using System.Globalization;

namespace Brasshelm.Platform.Demo;

/// <summary>One demo in the folder, as a list shows it.</summary>
public sealed record DemoEntry(string Path, int Level, string Result, int Kills, double Seconds, string Recorded, bool Kept, string? Fault);

/// <summary>
/// The demos folder: the list of recent missions, keeping one (its name gains ".kept", and pruning
/// passes it by), deleting one, and pruning to the newest.
/// </summary>
public static class DemoLibrary
{
    private const string KeptMark = ".kept";

    public static bool IsKept(string path) => path.EndsWith(KeptMark + DemoCodec.Extension, StringComparison.Ordinal);

    public static string KeptPath(string path) =>
        IsKept(path) ? path : path[..^DemoCodec.Extension.Length] + KeptMark + DemoCodec.Extension;

    public static string UnkeptPath(string path) =>
        IsKept(path) ? path[..^(KeptMark.Length + DemoCodec.Extension.Length)] + DemoCodec.Extension : path;

    /// <summary>The demo files of the folder, newest first (their names begin with the time they were recorded).</summary>
    public static List<string> Files(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            var files = Directory.GetFiles(folder, "*" + DemoCodec.Extension).ToList();
            files.Sort((a, b) => string.CompareOrdinal(Path.GetFileName(UnkeptPath(b)), Path.GetFileName(UnkeptPath(a))));
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"demo: cannot list {folder} ({e.Message})");
            return [];
        }
    }

    /// <summary>Deletes the oldest demos not kept beyond the newest <paramref name="keep"/>.</summary>
    public static void Prune(string folder, int keep)
    {
        int n = 0;
        foreach (var f in Files(folder))
        {
            if (IsKept(f) || ++n <= keep) continue;
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"demo: could not delete the old demo {f} ({e.Message})");
                return;
            }
        }
    }

    /// <summary>Reads every demo of the folder for a list, newest first; one that cannot be read is listed with its fault.</summary>
    public static List<DemoEntry> List(string folder)
    {
        var list = new List<DemoEntry>();
        foreach (var f in Files(folder))
        {
            try
            {
                var d = DemoCodec.ReadFile(f);
                list.Add(new DemoEntry(f, d.Header.Level, Field(d.Summary, "result") ?? "none",
                    int.TryParse(Field(d.Summary, "soldiers_killed"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) ? k : 0,
                    d.Seconds, d.Header.Recorded, IsKept(f), null));
            }
            catch (DemoFormatException e) { list.Add(new DemoEntry(f, 0, "", 0, 0, "", IsKept(f), e.Message)); }
        }
        return list;
    }

    /// <summary>A field's value in a summary line ("result=won" gives "won").</summary>
    public static string? Field(string summary, string name)
    {
        foreach (var part in summary.Split(' '))
            if (part.StartsWith(name + "=", StringComparison.Ordinal)) return part[(name.Length + 1)..];
        return null;
    }

    /// <summary>Keeps a demo from pruning, or lets it go again; returns its new path (the old one when the move failed).</summary>
    public static string SetKept(string path, bool kept)
    {
        string to = kept ? KeptPath(path) : UnkeptPath(path);
        if (to == path) return path;
        try { File.Move(path, to); return to; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"demo: could not rename {path} ({e.Message})");
            return path;
        }
    }

    public static bool Delete(string path)
    {
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"demo: could not delete {path} ({e.Message})");
            return false;
        }
    }
}
