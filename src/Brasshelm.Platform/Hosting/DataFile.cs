using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brasshelm.Platform.Hosting;

/// <summary>
/// The one way the game opens a file of its data folder, to read it or to append to it. Whatever
/// is found under the name, the open never waits and never reaches past the folder:
/// <list type="bullet">
/// <item>only a regular file is opened: a FIFO, a device, a socket or a folder in its place is
/// refused (on Linux the type is looked up before the open, the open is non-blocking, and the type
/// is looked up again through the descriptor, so a swap between the two looks is caught);</item>
/// <item>a link is followed only to a file inside the folder: the file opened is checked to lie
/// under the folder's real path, and a file created anew is never made through a link;</item>
/// <item>a whole-file read stops one byte past its cap, whatever length the file claims.</item>
/// </list>
/// Every refusal is a <see cref="RefusedException"/> whose message says what stands there, for the
/// caller's one log line; an absent file is null, never an exception.
/// </summary>
public static class DataFile
{
    /// <summary>Why a file of the data folder was not opened (as opposed to being absent).</summary>
    public class RefusedException(string message, int errno = 0) : IOException(message)
    {
        /// <summary>The system's error number when the open itself failed (EACCES, EROFS, ...), else 0.</summary>
        public int Errno { get; } = errno;
    }

    /// <summary>A file longer than the read's cap.</summary>
    public sealed class TooLargeException(long maxBytes) : RefusedException($"it is larger than {maxBytes} bytes");

    public const int EACCES = 13, EROFS = 30;

    private static volatile bool s_noLibc = !OperatingSystem.IsLinux();

    /// <summary>
    /// Opens <paramref name="name"/> (a name or a relative path) of <paramref name="folder"/> for
    /// reading; null when nothing is there (a dangling link counts as nothing).
    /// </summary>
    public static FileStream? OpenRead(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        if (!s_noLibc)
        {
            try { return OpenLinux(folder, path, O_RDONLY, create: false); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noLibc = true; }
        }
        return OpenPortable(folder, path, FileMode.Open, FileAccess.Read);
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/> long; null when absent.</summary>
    /// <exception cref="TooLargeException">the file holds more</exception>
    /// <exception cref="RefusedException">it cannot be read (not a regular file, a link out of the folder, an I/O error)</exception>
    public static byte[]? ReadAll(string folder, string name, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = OpenRead(folder, name);
        if (stream == null) return null;
        // The length is a hint only: the buffer grows as bytes come, up to one past the cap.
        var buffer = new byte[(int)Math.Min(stream.Length, maxBytes) + 1];
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
                }
                int read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0) break;
                length += read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RefusedException(e.Message);
        }
        if (length > maxBytes) throw new TooLargeException(maxBytes);
        Array.Resize(ref buffer, length);
        return buffer;
    }

    /// <summary>
    /// Opens <paramref name="name"/> for reading and writing, positioned at its end, creating it
    /// (never through a link) when nothing is there.
    /// </summary>
    public static FileStream OpenAppend(string folder, string name)
    {
        string path = Path.Combine(folder, name);
        FileStream? stream = null;
        if (!s_noLibc)
        {
            try { stream = OpenLinux(folder, path, O_RDWR, create: true); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noLibc = true; }
        }
        stream ??= OpenPortable(folder, path, FileMode.OpenOrCreate, FileAccess.ReadWrite)!;
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Whether the file ends with a line feed (an empty file does).</summary>
    public static bool EndsWithNewline(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0) return true;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(stream.SafeFileHandle, last, length - 1) == 1 && last[0] == (byte)'\n';
    }

    private static FileStream? OpenLinux(string folder, string path, int access, bool create)
    {
        Span<byte> buf = stackalloc byte[StatxSize];
        SafeFileHandle? handle = null;
        if (statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buf)) == 0)
        {
            CheckRegular(buf);
        }
        else
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is not (ENOENT or ENOTDIR)) throw Refused(errno);
            // Nothing there, or a link to nothing: a new file is made only where no name stands at
            // all, and only in a folder that is the data folder's own.
            if (!create) return null;
            if (!Inside(RealPath(folder), RealPath(Path.GetDirectoryName(path)!) + "/"))
                throw new RefusedException("its folder is a link out of the data folder");
            handle = Open(path, access | O_CREAT | O_EXCL | O_NOFOLLOW);
            if (handle == null) throw new RefusedException("it is a link to nothing");
        }
        handle ??= Open(path, access);
        if (handle == null) return null;
        try
        {
            if (statx(handle.DangerousGetHandle().ToInt32(), "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buf)) != 0)
                throw Refused(Marshal.GetLastPInvokeError());
            CheckRegular(buf);
            CheckInside(folder, path, handle);
            return new FileStream(handle, access == O_RDONLY ? FileAccess.Read : FileAccess.ReadWrite, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The descriptor, or null for a name that does not exist (or, with O_EXCL, already does).</summary>
    private static SafeFileHandle? Open(string path, int flags)
    {
        int fd = open(path, flags | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0x1B6 /* 0666, less the umask */);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        if (errno is ENOENT or ENOTDIR or EEXIST) return null;
        throw Refused(errno);
    }

    private static RefusedException Refused(int errno) => new(Marshal.GetPInvokeErrorMessage(errno), errno);

    /// <summary>Refuses a file opened outside the folder (through a link, in the name or in a folder on the way).</summary>
    private static void CheckInside(string folder, string path, SafeFileHandle handle)
    {
        // The descriptor's own path where /proc is mounted, else the name resolved once more.
        string? opened = ReadLink($"/proc/self/fd/{handle.DangerousGetHandle().ToInt32()}") ?? RealPath(path);
        if (!Inside(RealPath(folder), opened))
            throw new RefusedException($"it is a link out of the data folder (to {opened})");
    }

    private static bool Inside(string? folder, string? path) =>
        folder != null && path != null && path.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal);

    private static string? RealPath(string path)
    {
        IntPtr p = realpath(path, IntPtr.Zero);
        if (p == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(p); }
        finally { free(p); }
    }

    private static string? ReadLink(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static void CheckRegular(ReadOnlySpan<byte> statxBuffer)
    {
        int type = BitConverter.ToUInt16(statxBuffer[StatxModeOffset..]) & S_IFMT;
        if (type == S_IFREG) return;
        string what = type switch
        {
            S_IFDIR => "a folder",
            S_IFIFO => "a named pipe (FIFO)",
            S_IFCHR or S_IFBLK => "a device",
            S_IFSOCK => "a socket",
            _ => "not a file",
        };
        throw new RefusedException($"it is {what}, not a regular file");
    }

    // Where the system calls are missing: folders are told apart before an ordinary open, and a link
    // is followed only when its final target lies in the folder.
    private static FileStream? OpenPortable(string folder, string path, FileMode mode, FileAccess access)
    {
        if (Directory.Exists(path)) throw new RefusedException("it is a folder, not a regular file");
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                string? target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
                if (target == null || !target.StartsWith(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    throw new RefusedException($"it is a link out of the data folder (to {target})");
            }
            return new FileStream(path, mode, access, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is not RefusedException && e is IOException or UnauthorizedAccessException)
        {
            throw new RefusedException(e.Message, e is UnauthorizedAccessException ? EACCES : 0);
        }
    }

    // struct statx is the same on every Linux architecture: stx_mode is the u16 at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const uint StatxType = 0x1;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_EXCL = 0x80, O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800, O_NOFOLLOW = 0x20000, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, EEXIST = 17, ENOTDIR = 20;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr p);
}
