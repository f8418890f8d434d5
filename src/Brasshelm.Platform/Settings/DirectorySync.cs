using System.Runtime.InteropServices;

namespace Brasshelm.Platform.Settings;

/// <summary>
/// Flushes a folder's own entries to disk so that a rename inside it survives a power cut.
/// The runtime refuses to open a directory as a file, so on Unix this goes to libc directly.
/// Best effort: where the call is missing or refused, the write is still atomic, just not yet durable.
/// </summary>
internal static class DirectorySync
{
    private static volatile bool s_unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void TryFlush(string folder)
    {
        if (s_unavailable)
        {
            return;
        }
        try
        {
            int fd = open(folder, O_RDONLY);
            if (fd < 0)
            {
                return;
            }
            try
            {
                _ = fsync(fd);
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
        }
    }

    private const int O_RDONLY = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
