using System.Runtime.InteropServices;

namespace Brasshelm.Desktop.Rendering;

/// <summary>The one GL entry point raylib does not wrap: clearing depth alone (a weapon camera over the world).</summary>
internal static partial class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void glFlush();

    /// <summary>Hands what is queued so far to the rasteriser without waiting for it.</summary>
    public static void Flush()
    {
        if (_missing) return;
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _missing = true; }
    }

    /// <summary>Clears the depth of the bound framebuffer; returns false where GL cannot be reached.</summary>
    public static bool ClearDepth()
    {
        if (_missing) return false;
        try { glClear(DepthBufferBit); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}
