using System.Runtime.InteropServices;

namespace Brasshelm.Desktop;

/// <summary>
/// Whether an X display can be opened. The window library crashes the process when it cannot
/// reach a display, so this is asked first. On Windows there is no X display to look for: a
/// program the player starts there always has the desktop.
/// </summary>
internal static partial class Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool Available(out string why) => Available(OperatingSystem.IsWindows(), out why);

    internal static bool Available(bool windows, out string why)
    {
        if (windows) { why = ""; return true; }
        string? d = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(d)) { why = "DISPLAY is not set"; return false; }
        try
        {
            IntPtr h = XOpenDisplay(IntPtr.Zero);
            if (h == IntPtr.Zero) { why = $"display {d} cannot be opened"; return false; }
            XCloseDisplay(h);
            why = "";
            return true;
        }
        catch (DllNotFoundException) { why = "the X11 library is missing"; return false; }
        catch (EntryPointNotFoundException) { why = "the X11 library is unusable"; return false; }
    }
}
