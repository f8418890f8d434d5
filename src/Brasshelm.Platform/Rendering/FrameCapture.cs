namespace Brasshelm.Platform.Rendering;

/// <summary>
/// Frames read back from the screen at a reduced size, for whoever keeps a record of play. A host
/// that can read its frames (a window) sets <see cref="Available"/>; a headless one never does, so
/// nothing is ever asked of it. A script asks for the frame being made with a buffer of
/// <see cref="Width"/> x <see cref="Height"/> RGBA and what to call once it is filled; the host takes
/// the ask after drawing, fills the buffer with that frame (rows bottom-up, as GL reads them) as soon
/// as it can without waiting for the frame to be finished (a window: at the start of the next one)
/// and makes the call on its own thread. One ask holds for one frame.
/// </summary>
public sealed class FrameCapture
{
    public const int Width = 640, Height = 400, Bytes = Width * Height * 4;

    public static FrameCapture Of(Engine engine) => engine.Service<FrameCapture>();

    /// <summary>The host reads its frames back.</summary>
    public bool Available { get; set; }

    private byte[]? _target;
    private Action<byte[]>? _filled;

    /// <summary>Whether a frame is asked for now.</summary>
    public bool Asked => _target != null;

    /// <summary>Asks for the frame being made; a later ask in the same frame replaces it.</summary>
    public void Ask(byte[] target, Action<byte[]> filled)
    {
        if (target.Length < Bytes) throw new ArgumentException($"a captured frame needs {Bytes} bytes");
        _target = target;
        _filled = filled;
    }

    /// <summary>The host: takes this frame's ask, to fill and hand on later; false when none is asked.</summary>
    public bool TryTake(out byte[] target, out Action<byte[]> filled)
    {
        target = _target!;
        filled = _filled!;
        _target = null;
        _filled = null;
        return target != null && filled != null;
    }

    /// <summary>Fills this frame's ask at once with <paramref name="read"/> and hands it on; nothing when none is asked.</summary>
    public void Deliver(Action<byte[]> read)
    {
        if (!TryTake(out var target, out var filled)) return;
        read(target);
        filled(target);
    }
}
