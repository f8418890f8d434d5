using System.Globalization;
using Brasshelm.Platform;

namespace Brasshelm.Game.Kills;

/// <summary>One golden-bullet flight as captured: its animation, the still at the impact, and what it was.</summary>
public sealed class KillShot
{
    public required byte[] Animation { get; init; }
    public required byte[] Still { get; init; }
    public required int Level { get; init; }
    public required string Rifle { get; init; }
    /// <summary>When the flight began, in UTC.</summary>
    public required DateTime Taken { get; init; }
    /// <summary>The mission it was taken in (<see cref="KillShots.Mission"/>).</summary>
    public int Mission { get; init; }

    /// <summary>The text chunks both files carry.</summary>
    public static (string, string)[] Texts(int level, string rifle, DateTime taken) =>
    [
        ("Software", "Brasshelm"),
        ("Level", level.ToString(CultureInfo.InvariantCulture)),
        ("Date", taken.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)),
        ("Rifle", rifle),
    ];
}

/// <summary>A flight kept in the folder: its two files and what their name tells.</summary>
public sealed record KeptKill(string Animation, string Still, int Level, DateTime Taken, long Bytes);

/// <summary>
/// The kept flights in "kills/" under the data folder: each is an animation ("kill-STAMP-lN.apng")
/// and its still ("….png"), written under a passing name and then moved into place, so a listing
/// never sees half a file. After each save only the newest <see cref="Keep"/> stay, and only as many
/// of those, newest first, as fit in <see cref="MaxBytes"/>; the rest are deleted. A save that fails
/// (a full disk, a folder that cannot be written) leaves nothing behind and says so in one log line.
/// Safe to use from a worker: every change of the folder holds one lock.
/// </summary>
public sealed class KillGallery
{
    public const string FolderName = "kills";
    public const int Keep = 30;
    public const long MaxBytes = 200L * 1024 * 1024;
    /// <summary>The largest flight file read back (a flight of 60-odd frames is some 7 MB).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;
    private const string Prefix = "kill-", AnimationExt = ".apng", StillExt = ".png", Passing = ".part";

    private readonly Lock _gate = new();

    public KillGallery(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    /// <summary>Writes a file whole (the tests put a failing disk here).</summary>
    internal Action<string, byte[]> WriteFile { get; set; } = File.WriteAllBytes;

    /// <summary>The file name's stem of a flight: its time to the millisecond and its level.</summary>
    public static string Stem(DateTime taken, int level) =>
        Prefix + taken.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-l" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Keeps a flight; false (with one log line) when it could not be written.</summary>
    public bool Save(KillShot shot)
    {
        lock (_gate)
        {
            string stem = Path.Combine(Folder, Stem(shot.Taken, shot.Level));
            string animation = stem + AnimationExt, still = stem + StillExt;
            try
            {
                Directory.CreateDirectory(Folder);
                WriteFile(animation + Passing, shot.Animation);
                WriteFile(still + Passing, shot.Still);
                File.Move(still + Passing, still, true);
                File.Move(animation + Passing, animation, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                foreach (var f in new[] { animation + Passing, still + Passing, still })
                    TryDelete(f);
                Log.Warn($"kills: the golden bullet's flight was not saved in {Folder} ({e.Message.TrimEnd('.')}); play goes on");
                return false;
            }
            Prune();
            return true;
        }
    }

    /// <summary>The kept flights, newest first.</summary>
    public IReadOnlyList<KeptKill> List()
    {
        var kept = new List<KeptKill>();
        string[] files;
        try { files = Directory.Exists(Folder) ? Directory.GetFiles(Folder, Prefix + "*" + AnimationExt) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return kept; }
        foreach (var animation in files)
        {
            string stem = Path.GetFileNameWithoutExtension(animation);
            if (!TryParse(stem, out var taken, out int level)) continue;
            string still = Path.ChangeExtension(animation, StillExt);
            kept.Add(new KeptKill(animation, still, level, taken, Size(animation) + Size(still)));
        }
        kept.Sort((a, b) => b.Taken.CompareTo(a.Taken));
        return kept;
    }

    /// <summary>Deletes a kept flight's files; false when one of them could not go.</summary>
    public bool Delete(KeptKill kill)
    {
        lock (_gate) return TryDelete(kill.Animation) & TryDelete(kill.Still);
    }

    private void Prune()
    {
        long bytes = 0;
        int count = 0;
        foreach (var k in List())
        {
            bytes += k.Bytes;
            if (++count <= Keep && bytes <= MaxBytes) continue;
            TryDelete(k.Animation);
            TryDelete(k.Still);
        }
    }

    internal static bool TryParse(string stem, out DateTime taken, out int level)
    {
        taken = default;
        level = 0;
        int at = stem.LastIndexOf("-l", StringComparison.Ordinal);
        return stem.StartsWith(Prefix, StringComparison.Ordinal) && at > Prefix.Length
            && DateTime.TryParseExact(stem.AsSpan(Prefix.Length, at - Prefix.Length), "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out taken)
            && int.TryParse(stem.AsSpan(at + 2), NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }

    private static long Size(string path)
    {
        try { return new FileInfo(path) is { Exists: true } f ? f.Length : 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
