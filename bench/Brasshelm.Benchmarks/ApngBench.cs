using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Benchmarks;

/// <summary>
/// One captured frame of a golden-bullet flight through the animated PNG writer (640 x 400, bottom-up
/// rows, filtered and deflated), as the capture's worker adds it, at the two compression levels. The
/// frame is drawn like the game's: a sky and sand in gradients, fog-flat boxes, a little noise.
/// </summary>
[MemoryDiagnoser]
public class ApngBench
{
    private byte[] _frame = null!;

    [Params(CompressionLevel.Fastest, CompressionLevel.Optimal)]
    public CompressionLevel Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const int w = FrameCapture.Width, h = FrameCapture.Height;
        _frame = new byte[FrameCapture.Bytes];
        uint s = 1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                int i = (y * w + x) * 4, n = (int)(s & 3);
                bool sky = y > h * 0.55f, box = x / 80 % 3 == 1 && y < h * 0.5f && y > h * 0.3f;
                _frame[i] = (byte)(box ? 150 : sky ? 110 + y / 8 : 200 + n - y / 10);
                _frame[i + 1] = (byte)(box ? 120 : sky ? 150 + y / 10 : 160 + n - y / 12);
                _frame[i + 2] = (byte)(box ? 90 : sky ? 210 : 100 + n);
                _frame[i + 3] = 255;
            }
    }

    /// <summary>A writer of its own each time (its row buffers are a few KB), so frames do not pile up.</summary>
    [Benchmark]
    public long AddFrame()
    {
        var writer = new ApngWriter(FrameCapture.Width, FrameCapture.Height, null, Level);
        writer.AddFrame(_frame, 40, bottomUp: true);
        return writer.CompressedBytes;
    }
}
