using Brasshelm.Platform.Imaging;

namespace Brasshelm.Fuzz;

/// <summary>
/// The reader of the kept golden-bullet flights (the animated PNGs in the data folder's kills/): the
/// chunk walk with its CRCs, the header, the frame controls and the text; then every frame is
/// inflated and unfiltered. A file it refuses gives false and a reason, a frame it cannot decode an
/// <see cref="InvalidDataException"/>, never anything else.
/// </summary>
public sealed class KillFileTarget : IFuzzTarget
{
    public string Assembly => "Brasshelm.Platform.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        if (!ApngReader.TryRead(input.ToArray(), out var r, out string error))
        {
            if (r != null || error.Length == 0) throw new InvalidOperationException("a refusal without a reason, or with a reader");
            return;
        }
        if (r == null || r.FrameCount < 1) throw new InvalidOperationException("accepted without a frame");
        if (r.Width is < 1 or > ApngReader.MaxSide || r.Height is < 1 or > ApngReader.MaxSide)
            throw new InvalidOperationException($"a picture of {r.Width} x {r.Height} was accepted");
        var pixels = new byte[r.Width * r.Height * 4];
        for (int i = 0; i < r.FrameCount; i++)
        {
            try { r.DecodeFrame(i, pixels); }
            catch (InvalidDataException) { }
        }
    }
}
