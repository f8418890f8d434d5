namespace Brasshelm.Platform.Hosting;

/// <summary>
/// One data folder, one game: an advisory lock on brasshelm.lock in the folder, held until disposed
/// (the runtime takes it with flock when a file is opened with FileShare.None). A second copy of the
/// game on the same folder is refused instead of overwriting the first one's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brasshelm.lock";

    private readonly FileStream? _stream;

    private DataFolderLock(FileStream? stream) { _stream = stream; }

    /// <summary>False when nothing could be locked because the folder cannot be written (a read-only folder).</summary>
    public bool Held => _stream != null;

    /// <summary>
    /// Takes the lock; null with the reason when another process holds it. In a folder that cannot
    /// be written at all no lock file can be made: the game may still read its progress there
    /// (saves will fail and say so), so that case returns an unheld lock rather than a refusal.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? why)
    {
        why = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException)
        {
            // A read-only folder or lock file: lock it for reading if it is there.
            try { return new DataFolderLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)); }
            catch (Exception e) when (e is FileNotFoundException or UnauthorizedAccessException) { return new DataFolderLock(null); }
            catch (IOException e) { why = Refusal(folder, e); return null; }
        }
        catch (IOException e) when (IsReadOnlyFileSystem(e))
        {
            return new DataFolderLock(null);
        }
        catch (IOException e)
        {
            why = Refusal(folder, e);
            return null;
        }
    }

    private static string Refusal(string folder, IOException e) => IsLockConflict(e)
        ? $"the data folder {folder} is in use by another copy of the game"
        : $"cannot lock the data folder {folder} ({e.Message})";

    // The runtime reports a lock held elsewhere as a sharing violation (EWOULDBLOCK from flock).
    private static bool IsLockConflict(IOException e) =>
        (e.HResult & 0xFFFF) is 11 or 32 || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    // EROFS (30 on Linux) comes as a plain IOException.
    private static bool IsReadOnlyFileSystem(IOException e) => (e.HResult & 0xFFFF) == 30 || e.Message.Contains("Read-only file system", StringComparison.Ordinal);

    public void Dispose() => _stream?.Dispose();
}
