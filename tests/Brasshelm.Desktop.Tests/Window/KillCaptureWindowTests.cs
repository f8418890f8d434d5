using System.Buffers.Binary;
using System.Text;

namespace Brasshelm.Desktop.Tests;

/// <summary>The real program plays level 1 in a window to its golden bullet, which it keeps in the data folder.</summary>
// windows
[Trait("Speed", "Slow")]
public sealed class KillCaptureWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-kills-").FullName;

    public KillCaptureWindowTests(VirtualDisplay x) { _x = x; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_golden_bullet_played_in_a_window_is_kept_as_an_animation_and_a_still()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        var (code, stdout, stderr) = _x.RunGame(["--level", "1", "--autoplay", "--seed", "1", "--seconds", "40", "--data-dir", _dir], timeoutSeconds: 240);
        string log = stdout + stderr;
        Assert.True(code == 0, $"exit {code}\n{log}");
        string kills = Path.Combine(_dir, "kills");
        var animation = Assert.Single(Directory.GetFiles(kills, "*.apng"));
        string still = Path.ChangeExtension(animation, ".png");
        Assert.True(File.Exists(still), $"no still beside {animation}");

        // the still, and the animation's first frame, as drawn: the level in its colours, not one flat colour
        foreach (var file in new[] { still, animation })
        {
            var img = PngImage.Load(file);
            Assert.Equal((640, 400), (img.Width, img.Height));
            Assert.True(img.DistinctColours() > 200, $"{file} is nearly one colour");
        }

        // the animation's chunks: as many frame controls as it says it has frames, a second or more of them
        var bytes = File.ReadAllBytes(animation);
        int declared = -1, controls = 0, pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = Encoding.ASCII.GetString(bytes, pos + 4, 4);
            if (type == "acTL") declared = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos + 8));
            if (type == "fcTL") controls++;
            pos += 12 + len;
        }
        Assert.Equal(declared, controls);
        Assert.True(controls >= 25, $"only {controls} frames");
    }
}
