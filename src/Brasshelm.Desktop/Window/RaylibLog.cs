using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brasshelm.Platform;
using Raylib_cs;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// Routes raylib's own messages into our log (standard error and the log file) rather than standard
/// output, which carries the program's summary and bench lines.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    public static void Install(TraceLogLevel level = TraceLogLevel.Warning)
    {
        Raylib.SetTraceLogLevel(level);
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string msg = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + msg);
            else if (level == (int)TraceLogLevel.Warning) Log.Warn("raylib: " + msg);
            else Log.Info("raylib: " + msg);
        }
        catch
        {
            // A failure here must never unwind into native code.
        }
    }
}

/// <summary>Silences the process's native standard error for a moment (the sound library's probing is noisy).</summary>
internal static partial class NativeStderr
{
    [LibraryImport("libc", EntryPoint = "dup")] private static partial int dup(int fd);
    [LibraryImport("libc", EntryPoint = "dup2")] private static partial int dup2(int fd, int fd2);
    [LibraryImport("libc", EntryPoint = "close")] private static partial int close(int fd);
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)] private static partial int open(string path, int flags);

    public static void Quiet(Action action)
    {
        int saved = -1, devNull = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(2);
            devNull = open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0) dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        try { action(); }
        finally
        {
            if (saved >= 0) { dup2(saved, 2); close(saved); }
            if (devNull >= 0) close(devNull);
        }
    }
}
