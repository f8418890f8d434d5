using System.Runtime.InteropServices;

namespace Brasshelm.Tests.Shared;

/// <summary>What a careless player or a hostile one may leave under a data folder's file name.</summary>
public enum Hostile
{
    /// <summary>A named pipe no one writes to: an ordinary open waits for ever.</summary>
    Fifo,
    /// <summary>A link to /dev/zero: endless bytes, and a length of 0.</summary>
    LinkToZero,
    /// <summary>A link to a regular file outside the folder.</summary>
    LinkOut,
    /// <summary>A folder with the file's name.</summary>
    Folder,
    /// <summary>A regular file of 8 MiB, larger than any cap of the game.</summary>
    Oversized,
    /// <summary>A JSON object naming one key twice.</summary>
    DuplicateKey,
}

/// <summary>Puts a <see cref="Hostile"/> entry in place; the outside file of a link is kept beside the folder.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public static class HostileEntry
{
    /// <summary>What the outside file of <see cref="Hostile.LinkOut"/> holds: it must never change.</summary>
    public const string OutsideText = "{ \"kept\": true }\n";

    /// <summary>Every entry that is not a regular file of the folder.</summary>
    public static readonly Hostile[] NotFiles = [Hostile.Fifo, Hostile.LinkToZero, Hostile.LinkOut, Hostile.Folder];

    /// <summary>How the game's guard names the entry when it refuses it (the start of the cause).</summary>
    public static string Refusal(Hostile kind) => kind switch
    {
        Hostile.Fifo => "it is a named pipe (FIFO), not a regular file",
        Hostile.LinkToZero => "it is a device, not a regular file",
        Hostile.LinkOut => "it is a link out of the data folder",
        Hostile.Folder => "it is a folder, not a regular file",
        Hostile.Oversized => "it is larger than",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), "a duplicate key is content, not the guard's to refuse"),
    };

    /// <summary>A new folder "data" under <paramref name="root"/> holding <paramref name="kind"/> at <paramref name="name"/> (the outside file of a link out beside it).</summary>
    public static string DataFolder(string root, string name, Hostile kind, out string? outside)
    {
        string data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        outside = Make(data, name, kind);
        return data;
    }

    /// <summary>Makes <paramref name="kind"/> at <paramref name="folder"/>/<paramref name="name"/>; returns the outside file for a link out, else null.</summary>
    public static string? Make(string folder, string name, Hostile kind)
    {
        string path = Path.Combine(folder, name);
        switch (kind)
        {
            case Hostile.Fifo:
                if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeError()}");
                return null;
            case Hostile.LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case Hostile.LinkOut:
                string outside = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(folder))!, Path.GetFileName(folder) + "-outside-" + name.Replace('/', '_'));
                File.WriteAllText(outside, OutsideText);
                File.CreateSymbolicLink(path, outside);
                return outside;
            case Hostile.Folder:
                Directory.CreateDirectory(path);
                return null;
            case Hostile.Oversized:
                using (var f = File.Create(path)) f.SetLength(8 * 1024 * 1024);
                return null;
            default:
                File.WriteAllText(path, "{ \"account\": \"brass_forge\", \"account\": \"brass_forge\" }");
                return null;
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker; fails when it has not come back in 20 s (an open that waits for ever).</summary>
    public static async Task<T> Returns<T>(Func<T> work, string what)
    {
        var task = Task.Run(work);
        if (task != await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20)))) throw new TimeoutException(what + " blocked");
        return await task;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
