using System.Runtime.InteropServices;

namespace Brasshelm.Platform.Hosting;

/// <summary>
/// One data folder, one game: an advisory lock (flock) on brasshelm.lock in the folder, held until
/// disposed. A second copy of the game on the same folder is refused instead of overwriting the
/// first one's progress. The lock file is opened through <see cref="DataFile"/>, so a folder, a
/// FIFO or a link out of the folder in its place refuses the start as a lock held elsewhere does.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brasshelm.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) { _stream = stream; }

    /// <summary>False when nothing could be locked because the folder cannot be written (a read-only folder).</summary>
    public bool Held => _stream != null;

    /// <summary>
    /// Takes the lock; null with the reason when it cannot be taken. The one exception is a folder
    /// that cannot be written at all, where no lock file can be made: the game may still read its
    /// progress there (saves will fail and say so), so that case returns an unheld lock.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? why)
    {
        why = null;
        FileStream? stream;
        try
        {
            stream = DataFile.OpenAppend(folder, FileName);
        }
        catch (DataFile.RefusedException e) when (e.Errno is DataFile.EROFS or DataFile.EACCES)
        {
            // A read-only lock file in a folder still lockable for reading, or no lock file and a folder that cannot be written.
            try { stream = DataFile.OpenRead(folder, FileName); }
            catch (DataFile.RefusedException again) when (again.Errno is DataFile.EROFS or DataFile.EACCES) { stream = null; }
            catch (DataFile.RefusedException again) { why = Refusal(folder, again.Message); return null; }
            if (stream == null)
            {
                if (e.Errno == DataFile.EROFS || !Writable(folder)) return new DataFolderLock(null);
                why = Refusal(folder, e.Message);
                return null;
            }
        }
        catch (DataFile.RefusedException e)
        {
            why = Refusal(folder, e.Message);
            return null;
        }

        string? conflict = Lock(stream);
        if (conflict == null) return new DataFolderLock(stream);
        stream.Dispose();
        why = conflict == "" ? $"the data folder {folder} is in use by another copy of the game" : Refusal(folder, conflict);
        return null;
    }

    private static string Refusal(string folder, string cause) => $"cannot lock the data folder {folder} ({FileName}: {cause})";

    /// <summary>Null when locked; "" when another process holds the lock; else the reason.</summary>
    private static string? Lock(FileStream stream)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (flock(stream.SafeFileHandle.DangerousGetHandle().ToInt32(), LOCK_EX | LOCK_NB) == 0) return null;
                int errno = Marshal.GetLastPInvokeError();
                return errno == EWOULDBLOCK ? "" : Marshal.GetPInvokeErrorMessage(errno);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        // On Windows a byte-range lock of the stream stands for it; elsewhere the lock is advisory only.
        if (!OperatingSystem.IsWindows()) return null;
        try { stream.Lock(0, 1); return null; }
        catch (IOException) { return ""; }
    }

    private static bool Writable(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return access(folder, W_OK) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    public void Dispose() => _stream?.Dispose();

    private const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11, W_OK = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
