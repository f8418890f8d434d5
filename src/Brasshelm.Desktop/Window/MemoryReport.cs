using System.Globalization;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// Where the resident memory is, printed under --dev: the process's resident and peak figures beside
/// the managed heap's, so that a rise can be put on the game's objects or on native memory.
/// </summary>
internal static class MemoryReport
{
    /// <summary>The process's peak resident memory in MB, when the system tells it.</summary>
    internal static double? PeakResidentMb()
    {
        try
        {
            using var p = System.Diagnostics.Process.GetCurrentProcess();
            return p.PeakWorkingSet64 / (1024.0 * 1024.0);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return null; }
    }

    internal static string Line()
    {
        var inv = CultureInfo.InvariantCulture;
        var gc = GC.GetGCMemoryInfo();
        double mb = 1024.0 * 1024.0;
        long resident = 0, peak = 0;
        try
        {
            using var p = System.Diagnostics.Process.GetCurrentProcess();
            resident = p.WorkingSet64;
            peak = p.PeakWorkingSet64;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        return string.Format(inv, "memory: resident {0:0} MB, peak {1:0} MB; managed heap {2:0} MB, committed {3:0} MB, allocated in all {4:0} MB, collections {5}/{6}/{7}",
            resident / mb, peak / mb, gc.HeapSizeBytes / mb, gc.TotalCommittedBytes / mb, GC.GetTotalAllocatedBytes() / mb,
            GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2))
            + string.Format(inv, "; after the last collection: fragmented {0:0.0} MB, promoted {1:0.0} MB, pinned {2}, generations {3}",
                gc.FragmentedBytes / mb, gc.PromotedBytes / mb, gc.PinnedObjectsCount,
                string.Join("/", gc.GenerationInfo.ToArray().Select(g => (g.SizeAfterBytes / mb).ToString("0.0", inv))));
    }
}
