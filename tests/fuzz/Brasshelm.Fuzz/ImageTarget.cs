using Brasshelm.Platform.Web;

namespace Brasshelm.Fuzz;

/// <summary>
/// The image decoder for downloaded pictures: the format and size check on the header, then the codec.
/// Bytes it refuses give false and a reason, never an exception; a picture it accepts has the size
/// the header said, within the limit, and four bytes a pixel.
/// </summary>
public sealed class ImageTarget : IFuzzTarget
{
    public string Assembly => "Brasshelm.Platform.dll";

    public void Run(ReadOnlySpan<byte> input)
    {
        if (!ImageDecoder.TryDecode(input.ToArray(), "fuzz", out var picture, out string error))
        {
            if (picture != null || error.Length == 0) throw new InvalidOperationException("a refusal without a reason, or with a picture");
            return;
        }
        if (picture == null) throw new InvalidOperationException("accepted without a picture");
        if (picture.Width is < 1 or > ImageDecoder.MaxSide || picture.Height is < 1 or > ImageDecoder.MaxSide)
            throw new InvalidOperationException($"a picture of {picture.Width} x {picture.Height} was accepted");
    }
}
