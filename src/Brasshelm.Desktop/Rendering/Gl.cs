using System.Runtime.InteropServices;

namespace Brasshelm.Desktop.Rendering;

/// <summary>The one GL entry point raylib does not wrap: clearing depth alone (a weapon camera over the world).</summary>
internal static partial class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClear(uint mask);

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
