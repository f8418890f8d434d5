using System.Runtime.InteropServices;

namespace Brasshelm.Platform;

/// <summary>
/// Lets a worker thread yield to the others when the machine is busy: on Linux, where each thread
/// has a nice value of its own, the calling thread's goes up to <see cref="Nice"/> (raising it needs
/// no privilege). Best effort: elsewhere, or where the call is missing or refused, nothing changes.
/// </summary>
public static class LowPriority
{
    public const int Nice = 10;
    private const int PrioProcess = 0;

    private static volatile bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Lowers the calling thread's priority; call it on a thread of one's own, not a pooled one.</summary>
    public static void ForThisThread()
    {
        if (s_unavailable) return;
        try { _ = setpriority(PrioProcess, 0, Nice); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_unavailable = true; }
    }

    // with PRIO_PROCESS and 0, Linux sets the calling thread's nice value alone
    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);
}
