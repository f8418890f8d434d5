using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brasshelm.Platform.Settings;

/// <summary>
/// Opens a file for reading only when it is a regular file, and never in a way that can block: a
/// FIFO opened the ordinary way waits for a writer for ever, and a device may never end. On Linux
/// the type is looked up first (statx) and the file is then opened non-blocking and looked up again
/// through its descriptor; elsewhere only folders are told apart before an ordinary open.
/// </summary>
public static class RegularFile
{
    /// <summary>Why a file could not be read now (as opposed to being absent or damaged).</summary>
    public sealed class UnreadableException(string message) : IOException(message);

    private static volatile bool s_noStatx = !OperatingSystem.IsLinux();

    /// <summary>The open file, or null when it does not exist. Throws <see cref="UnreadableException"/> otherwise.</summary>
    public static FileStream? OpenRead(string path)
    {
        if (!s_noStatx)
        {
            try { return OpenReadLinux(path); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { s_noStatx = true; }
        }
        if (Directory.Exists(path)) throw new UnreadableException("it is a folder, not a regular file");
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnreadableException(e.Message);
        }
    }

    private static FileStream? OpenReadLinux(string path)
    {
        Span<byte> buf = stackalloc byte[StatxSize];
        if (statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buf)) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return null;
            throw new UnreadableException(Marshal.GetPInvokeErrorMessage(errno));
        }
        CheckRegular(buf);

        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR) return null;
            throw new UnreadableException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // The name may have been swapped for something else between the two looks.
            if (statx(fd, "", AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(buf)) != 0)
                throw new UnreadableException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            CheckRegular(buf);
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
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
        throw new UnreadableException($"it is {what}, not a regular file");
    }

    // struct statx is the same on every Linux architecture: stx_mode is the u16 at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const uint StatxType = 0x1;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFBLK = 0x6000, S_IFSOCK = 0xC000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, ref byte buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
