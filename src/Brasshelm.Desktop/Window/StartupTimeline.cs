using System.Globalization;
using System.Text;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// Marks along the way from the process's start to the first frame on screen, printed under --dev so
/// that the start-up's time can be taken apart without a profiler.
/// </summary>
internal static class StartupTimeline
{
    private static readonly List<(string Name, double Seconds, long Allocated)> _marks = new();
    private static readonly object _gate = new();

    /// <summary>Seconds since the process started, when the system says when that was.</summary>
    internal static double? SinceProcessStart()
    {
        try { return (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return null; }
    }

    internal static void Mark(string name)
    {
        if (SinceProcessStart() is not double s) return;
        lock (_gate) _marks.Add((name, s, GC.GetTotalAllocatedBytes()));
    }

    /// <summary>"start-up: main 0.09 s (1 MB), settings 0.10 s (2 MB), …" with the bytes allocated so far; empty when nothing was marked.</summary>
    internal static string Summary()
    {
        lock (_gate)
        {
            if (_marks.Count == 0) return "";
            var b = new StringBuilder("start-up:");
            for (int i = 0; i < _marks.Count; i++)
                b.Append(i == 0 ? " " : ", ").Append(_marks[i].Name).Append(' ')
                 .Append(_marks[i].Seconds.ToString("0.000", CultureInfo.InvariantCulture)).Append(" s (")
                 .Append((_marks[i].Allocated / (1024 * 1024)).ToString(CultureInfo.InvariantCulture)).Append(" MB)");
            return b.ToString();
        }
    }
}
