using System.Runtime.InteropServices;
using Brasshelm.Desktop.Window;
using Brasshelm.Platform.Rendering;
using Raylib_cs;

namespace Brasshelm.Desktop.Rendering;

/// <summary>
/// Reads the frame on screen back at the capture's reduced size: the letterboxed picture is blitted
/// (filtered) from the window's framebuffer into a small target at the end of its frame (with the
/// frame drawn and the batch flushed, before the swap), and the small target's pixels are read into
/// the caller's buffer at the start of the next, when the rasteriser is done with both. Rows come
/// bottom-up, as GL gives them.
/// </summary>
internal sealed unsafe partial class FrameReadback : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const uint ColourBufferBit = 0x4000, Linear = 0x2601, PackAlignment = 0x0D05, Rgba = 0x1908, UnsignedByte = 0x1401;

    private readonly RenderTexture2D _small;
    private bool _missing;

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void glBindFramebuffer(uint target, uint framebuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void glPixelStorei(uint name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, byte* pixels);

    public FrameReadback() => _small = Raylib.LoadRenderTexture(FrameCapture.Width, FrameCapture.Height);

    /// <summary>Copies the part of the window the letterbox shows into the small target (the GPU does it; nothing waits); false where GL cannot be reached.</summary>
    public bool Blit(Letterbox box, int windowHeight)
    {
        if (_missing) return false;
        int x0 = (int)MathF.Round(box.OffsetX), x1 = (int)MathF.Round(box.OffsetX + box.Width);
        // GL counts rows from the bottom
        int y0 = windowHeight - (int)MathF.Round(box.OffsetY + box.Height), y1 = windowHeight - (int)MathF.Round(box.OffsetY);
        try
        {
            glBindFramebuffer(ReadFramebuffer, 0);
            glBindFramebuffer(DrawFramebuffer, _small.Id);
            glBlitFramebuffer(x0, y0, x1, y1, 0, 0, FrameCapture.Width, FrameCapture.Height, ColourBufferBit, Linear);
            glBindFramebuffer(Framebuffer, 0);
            return true;
        }
        catch (Exception e) when (Missing(e)) { return false; }
    }

    /// <summary>Reads the small target's pixels into <paramref name="rgba"/>: after the frame of the blit is finished, a copy and no wait.</summary>
    public bool ReadSmall(byte[] rgba)
    {
        if (_missing) return false;
        try
        {
            glBindFramebuffer(ReadFramebuffer, _small.Id);
            glPixelStorei(PackAlignment, 4);
            fixed (byte* p = rgba) glReadPixels(0, 0, FrameCapture.Width, FrameCapture.Height, Rgba, UnsignedByte, p);
            glBindFramebuffer(Framebuffer, 0);
            return true;
        }
        catch (Exception e) when (Missing(e)) { return false; }
    }

    /// <summary>GL cannot be reached here: no read-back is tried again.</summary>
    private bool Missing(Exception e) => _missing = e is DllNotFoundException or EntryPointNotFoundException;

    public void Dispose() => Raylib.UnloadRenderTexture(_small);
}
