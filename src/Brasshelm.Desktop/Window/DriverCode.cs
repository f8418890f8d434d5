using System.Globalization;
using System.Runtime.InteropServices;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// Lets the software GL driver's shader compiler code (the LLVM library, about 50 MB of code pages
/// that only building a shader touches) go from the process's memory once the shaders in use are
/// built. Only code mapped straight from its file and never written in this process is let go
/// (read-and-execute mappings with no private dirty or anonymous page), so dropping it is the same as
/// the kernel reclaiming clean pages: a later shader build reads the pages back from the file cache.
/// Linux only; elsewhere, or when the maps cannot be read, nothing is done.
/// </summary>
internal static class DriverCode
{
    /// <summary>The mapped libraries whose code is let go: the shader compiler of the software driver.</summary>
    private static readonly string[] Compilers = ["/libLLVM"];

    private const int DontNeed = 4;

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static extern int Madvise(nint address, nuint length, int advice);

    /// <summary>Drops the compiler's resident code pages; the bytes that were resident.</summary>
    public static long Release()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            long released = 0;
            foreach (var m in Mappings(File.ReadLines("/proc/self/smaps")))
                if (LetsGo(m) && Madvise((nint)m.Start, (nuint)(m.End - m.Start), DontNeed) == 0) released += m.Rss;
            return released;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Whether a mapping is the compiler's code, resident, as its file has it.</summary>
    internal static bool LetsGo(Mapping m) =>
        m.Perms == "r-xp" && m.PrivateDirty == 0 && m.Anonymous == 0 && m.Rss > 0
        && Array.Exists(Compilers, c => m.Path.Contains(c, StringComparison.Ordinal));

    internal readonly record struct Mapping(ulong Start, ulong End, string Perms, string Path, long Rss, long PrivateDirty, long Anonymous);

    /// <summary>The mappings of an smaps listing, with their resident, private dirty and anonymous bytes.</summary>
    internal static IEnumerable<Mapping> Mappings(IEnumerable<string> smaps)
    {
        Mapping? at = null;
        foreach (string line in smaps)
        {
            int colon = line.IndexOf(':');
            bool field = colon > 0 && colon < line.Length - 1 && !line.AsSpan(0, colon).Contains('-') && line.EndsWith(" kB", StringComparison.Ordinal);
            if (!field)
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                int dash = parts.Length > 0 ? parts[0].IndexOf('-') : -1;
                if (parts.Length < 5 || dash < 0) continue;
                if (at is { } done) yield return done;
                at = new Mapping(ulong.Parse(parts[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    ulong.Parse(parts[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                    parts[1], parts.Length > 5 ? parts[5].Trim() : "", 0, 0, 0);
                continue;
            }
            if (at is not { } m) continue;
            long bytes = long.Parse(line.AsSpan(colon + 1, line.Length - colon - 4).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture) * 1024;
            at = line.AsSpan(0, colon) switch
            {
                "Rss" => m with { Rss = bytes },
                "Private_Dirty" => m with { PrivateDirty = bytes },
                "Anonymous" => m with { Anonymous = bytes },
                _ => m,
            };
        }
        if (at is { } last) yield return last;
    }
}
