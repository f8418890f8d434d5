using System.Runtime.InteropServices;
using Brasshelm.Platform;

namespace Brasshelm.Desktop.Input;

/// <summary>
/// Counts mouse button presses as the X server delivers them, on a connection of its own. raylib
/// samples the buttons once per frame, so a press and release that both fall between two frames (a
/// quick tap on a trackpad) leave the button up in both samples; the raw events of the X input
/// extension still carry it. Where there is no X display or no such extension the counter stays
/// silent and the per-frame sample is all there is.
/// </summary>
internal sealed class RawButtonPresses : IDisposable
{
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int GenericEvent = 35;
    private const int EventBytes = 192;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    private readonly int[] _presses = new int[4];

    private RawButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventBytes);
    }

    /// <summary>The counter, or null where raw button events cannot be had.</summary>
    public static RawButtonPresses? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = X.XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            if (!X.XQueryExtension(d, "XInputExtension", out int opcode, out _, out _))
            {
                X.XCloseDisplay(d);
                return null;
            }
            int major = 2, minor = 1;
            if (Xi.XIQueryVersion(d, ref major, ref minor) != 0)
            {
                X.XCloseDisplay(d);
                return null;
            }
            // Raw button presses of every master device, delivered to the root window whatever holds the pointer.
            var bits = new byte[4];
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { deviceid = XiAllMasterDevices, mask_len = bits.Length, mask = handle.AddrOfPinnedObject() };
                Xi.XISelectEvents(d, X.XDefaultRootWindow(d), ref mask, 1);
            }
            finally { handle.Free(); }
            X.XFlush(d);
            return new RawButtonPresses(d, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"input: no raw button events ({e.GetType().Name}); quick clicks between frames may be missed");
            return null;
        }
    }

    /// <summary>Reads what has arrived; then <see cref="Take"/> says how often each button went down.</summary>
    public void Poll()
    {
        if (_display == IntPtr.Zero) return;
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (!X.XGetEventData(_display, _event)) continue;
            try
            {
                if (Marshal.ReadInt32(_event, 36) != XiRawButtonPress) continue;
                var data = Marshal.ReadIntPtr(_event, 48);
                if (data == IntPtr.Zero) continue;
                int button = Marshal.ReadInt32(data, 56);
                if (button is >= 1 and <= 3) _presses[button]++;
            }
            finally { X.XFreeEventData(_display, _event); }
        }
    }

    /// <summary>Presses of X button <paramref name="button"/> (1 left, 2 middle, 3 right) since the last take; the count restarts.</summary>
    public int Take(int button)
    {
        int n = _presses[button];
        _presses[button] = 0;
        return n;
    }

    /// <summary>Forgets what was counted (presses while the window was not ours to click).</summary>
    public void Clear() => Array.Clear(_presses);

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        X.XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern UIntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(Lib)] [return: MarshalAs(UnmanagedType.Bool)] public static extern bool XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    }

    private static class Xi
    {
        private const string Lib = "libXi.so.6";
        [DllImport(Lib)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Lib)] public static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);
    }
}
