/*
 * Checks the animation writer by decoding its output twice, once with the independent ApngCheck
 * and once with the engine's ApngReader. Drawn supplies repeatable RGBA frames, which go through
 * AddFrame and Finish, or through Still for a single image. The decoded pixels, delays and text
 * are then compared with what went in. The same tests pin down which bad arguments make the writer
 * throw and which damaged files the reader turns down.
 */
using System.Buffers.Binary;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.UI;

namespace Brasshelm.Platform.Tests.Imaging;

public class ApngWriterTests
{
    /// <summary>
    /// The sides differ, so a swap of width and height cannot pass the size assertions.
    /// </summary>
    private const int W = 67, H = 41;

    /// <summary>A frame as drawn: smooth gradients (which favour the predicting filters), speckles (which favour none) and a varying alpha.</summary>
    private static byte[] Drawn(int seed)
    {
        var px = new byte[W * H * 4];
        // The product is worked out as a long and cut to 32 bits. Setting the low bit keeps the
        // state from being zero, where the xorshift below would stay for good.
        uint s = (uint)(seed * 2654435761u) | 1;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // The state advances for each pixel, speckled or not, because alpha takes its top
                // byte even where the colours are gradients.
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                int i = (y * W + x) * 4;
                // One column in eleven is noisy: with seed 1 these are columns 10, 21, 32 and so
                // on.
                bool speckle = (x + seed) % 11 == 0;
                px[i] = (byte)(speckle ? s : (uint)(x * 3 + seed * 20));
                px[i + 1] = (byte)(speckle ? s >> 8 : (uint)(y * 5));
                px[i + 2] = (byte)((x * y + seed) & 0xFF);
                px[i + 3] = (byte)(s >> 24);
            }
        return px;
    }

    /// <summary>
    /// Expects alpha 255 whatever was drawn, since the writer stores RGB without alpha. With
    /// bottomUp, row 0 of the file is compared with drawn row 40.
    /// </summary>
    private static void AssertSameRgb(byte[] drawn, ApngCheck file, int frame, bool bottomUp)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = ((bottomUp ? H - 1 - y : y) * W + x) * 4;
                Assert.Equal((drawn[i], drawn[i + 1], drawn[i + 2], (byte)255), file.Pixel(frame, x, y));
            }
    }

    /// <summary>
    /// The Arabic title does not fit in Latin-1, so ApngCheck can only return it intact from an
    /// iTXt chunk.
    /// </summary>
    private static readonly (string, string)[] Texts = [("Level", "12"), ("Date", "2027-01-05T05:12:00Z"), ("Rifle", "NIGHTSHADE"), ("Title", "البندقية")];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_animation_decodes_elsewhere_with_its_frames_delays_pixels_and_text(bool bottomUp)
    {
        var frames = new[] { Drawn(1), Drawn(2), Drawn(3), Drawn(4) };
        int[] delays = [40, 33, 50, 1000];
        var w = new ApngWriter(W, H, Texts);
        for (int i = 0; i < frames.Length; i++) w.AddFrame(frames[i], delays[i], bottomUp);
        var file = ApngCheck.Load(w.Finish());

        Assert.Equal((W, H, 2), (file.Width, file.Height, file.ColourType));
        Assert.Equal(4, file.DeclaredFrames);
        Assert.Equal(0, file.Plays);
        Assert.Equal(4, file.Frames.Count);
        // Exact comparison of doubles works here because equal fractions divide to the same
        // double, so the writer may store 1000 ms as 1000/1000 or 1/1.
        Assert.Equal(delays.Select(d => d / 1000.0), Enumerable.Range(0, 4).Select(file.DelaySeconds));
        Assert.All(file.Controls, c => Assert.Equal((0, 0), (c.Dispose, c.Blend)));
        // one sequence over the frame controls and the frame data, from 0 without a gap
        Assert.Equal(Enumerable.Range(0, 4 + 3), file.Sequence);
        // the animation control and the first frame's control come before its IDAT, which it is
        Assert.True(file.ChunkOrder.IndexOf("acTL") < file.ChunkOrder.IndexOf("fcTL"));
        Assert.True(file.ChunkOrder.IndexOf("fcTL") < file.ChunkOrder.IndexOf("IDAT"));
        // The one IDAT holds frame 0, which leaves the other three frames to fdAT chunks.
        Assert.Single(file.ChunkOrder, "IDAT");
        AssertSameRgb(frames[0], file, 0, bottomUp);
        AssertSameRgb(frames[3], file, 3, bottomUp);
        foreach (var (key, value) in Texts) Assert.Equal(value, file.Text[key]);
    }

    [Fact]
    public void A_still_is_a_plain_png_and_bad_input_is_refused()
    {
        var px = Drawn(7);
        var file = ApngCheck.Load(ApngWriter.Still(W, H, px, Texts));
        Assert.Null(file.DeclaredFrames);
        // With no fcTL at all, the single frame comes from the branch of ApngCheck that opens a
        // stream at the IDAT.
        Assert.Empty(file.Controls);
        Assert.Single(file.Frames);
        AssertSameRgb(px, file, 0, bottomUp: false);
        Assert.Equal("NIGHTSHADE", file.Text["Rifle"]);

        Assert.Throws<ArgumentException>(() => new ApngWriter(0, 10));
        Assert.Throws<ArgumentException>(() => new ApngWriter(10, 10, [("", "x")]));
        // The buffer is one byte short of a full frame, the nearest wrong size.
        Assert.Throws<ArgumentException>(() => new ApngWriter(W, H).AddFrame(new byte[W * H * 4 - 1], 40));
        // Finishing before a frame has been added is an error, not an empty file.
        Assert.Throws<InvalidOperationException>(() => new ApngWriter(W, H).Finish());
    }

    [Fact]
    public void The_games_reader_gives_back_the_frames_and_text_and_refuses_damage()
    {
        var frames = new[] { Drawn(5), Drawn(6), Drawn(8) };
        int[] delays = [17, 40, 1000];
        var w = new ApngWriter(W, H, Texts);
        for (int i = 0; i < 3; i++) w.AddFrame(frames[i], delays[i], bottomUp: true);
        var bytes = w.Finish();
        var r = ApngReader.Read(bytes);
        Assert.Equal((W, H, 3), (r.Width, r.Height, r.FrameCount));
        Assert.Equal("البندقية", r.Text["Title"]);
        var check = ApngCheck.Load(bytes);
        var out_ = new byte[W * H * 4];
        for (int i = 0; i < 3; i++)
        {
            r.DecodeFrame(i, out_);
            // Both decoders fill in alpha 255 for RGB data, so their buffers can be compared byte
            // for byte.
            Assert.Equal(check.Frames[i], out_);
            Assert.Equal(delays[i], r.Delay(i));
        }

        // a plain RGBA PNG made elsewhere in the engine
        var pic = new Picture(W, H, Drawn(9));
        var plain = ApngReader.Read(pic.ToPng());
        plain.DecodeFrame(0, out_);
        // This picture keeps its own alpha, so the reader must take it from the file here and not
        // fill in 255.
        Assert.Equal(pic.Pixels, out_);

        var damaged = (byte[])bytes.Clone();
        // IEND takes the last 12 bytes and the CRC before it four more, so this flips a bit in the
        // body of the chunk ahead of IEND.
        damaged[^20] ^= 0x40;
        Assert.False(ApngReader.TryRead(damaged, out _, out string why));
        Assert.Contains("CRC", why);
        Assert.False(ApngReader.TryRead(bytes[..(bytes.Length / 2)], out _, out _));
        Assert.False(ApngReader.TryRead("GIF89a"u8.ToArray(), out _, out _));
        var huge = ApngWriter.Still(1, 1, new byte[4]);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), ApngReader.MaxSide + 1);
        Assert.False(ApngReader.TryRead(huge, out _, out _));
    }
}
