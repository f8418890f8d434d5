/*
 * Runs the built program to record demos into a data folder under a per-test temporary directory,
 * then feeds them back with --replay and judges exit code, output and summary line. One test
 * compares a windowed run with its headless replay. The other derives broken and re-versioned
 * files from a headless recording by inflating, editing and deflating the part after the first 7
 * bytes. The display fixture is shared by the tests; the directory is removed after each.
 */
using System.IO.Compression;

namespace Brasshelm.Desktop.Tests;

/// <summary>Demos through the program itself: recorded in a window, replayed headless; files that are no demo of this build refused.</summary>
// windows, the program started
[Trait("Speed", "Slow")]
public sealed class DemoWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay _x;
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-demo-").FullName;

    public DemoWindowTests(VirtualDisplay x) { _x = x; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Single throws unless exactly one line starts with the prefix, so a run that prints no
    /// summary, or two, fails the test here.
    /// </summary>
    private static string SummaryOf(string stdout) => stdout.Split('\n').Single(l => l.StartsWith("summary: ", StringComparison.Ordinal));

    /// <summary>A demo made by a headless run of level 1 (4 s of play).</summary>
    private string Recorded()
    {
        string data = Path.Combine(_dir, "headless");
        // Even the headless run goes through the display fixture, because RunGame is what locates
        // and starts the program.
        var (code, _, err) = _x.RunGame(["--headless", "--level", "1", "--autoplay", "--seconds", "4", "--seed", "2", "--data-dir", data]);
        Assert.True(code == 0, err);
        return Assert.Single(Directory.GetFiles(Path.Combine(data, "demos")));
    }

    [SkippableFact]
    public void A_mission_played_in_the_window_replays_headless_to_the_windows_summary()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        string data = Path.Combine(_dir, "window");
        var (code, stdout, stderr) = _x.RunGame(["--level", "3", "--autoplay", "--frames", "900", "--data-dir", data]);
        Assert.True(code == 0, $"exit {code}\n{stdout}{stderr}");
        string demo = Assert.Single(Directory.GetFiles(Path.Combine(data, "demos")));

        var (rc, replayed, err) = _x.RunGame(["--headless", "--replay", demo]);
        Assert.True(rc == 0, $"exit {rc}\n{replayed}{err}");
        // The whole line must match, so any figure in it that the replay reaches differently fails
        // the test.
        Assert.Equal(SummaryOf(stdout), SummaryOf(replayed));
    }

    private static byte[] Inflate(byte[] file)
    {
        // The first 7 bytes are stored uncompressed, so the deflate stream starts at offset 7.
        using var z = new DeflateStream(new MemoryStream(file, 7, file.Length - 7), CompressionMode.Decompress);
        var o = new MemoryStream();
        z.CopyTo(o);
        return o.ToArray();
    }

    private static byte[] Deflate(byte[] head, byte[] body)
    {
        var o = new MemoryStream();
        o.Write(head);
        // Disposing the compressor writes its last bytes into o, so this block has to end before
        // ToArray.
        using (var z = new DeflateStream(o, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        return o.ToArray();
    }

    /// <summary>The demo with the version it names replaced by as many x's (the header opens with the format, then the version's length and bytes).</summary>
    private static byte[] OfAnotherVersion(byte[] file)
    {
        var body = Inflate(file);
        // Keeping the length byte at body[1] and overwriting just that many bytes leaves
        // everything after the version at its old offset.
        for (int i = 0; i < body[1]; i++) body[2 + i] = (byte)'x';
        return Deflate(file[..7], body);
    }

    [Fact]
    public void Files_that_are_no_demo_of_this_build_are_refused_in_one_line_and_force_plays_another_version()
    {
        string good = Recorded();
        byte[] bytes = File.ReadAllBytes(good);
        var cases = new (string Name, byte[] Bytes, string Said)[]
        {
            ("garbage.demo", [1, 2, 3, 4, 5, 6, 7, 8, 9], "is not a demo this game can play: it is not a demo file"),
            ("cut.demo", bytes[..(bytes.Length * 2 / 3)], "is not a demo this game can play: "),
            ("other.demo", OfAnotherVersion(bytes), "was recorded by version x"),
        };
        // Each file must give exit code 1, nothing on stdout and a single line on stderr. The
        // files stay in the directory, and the --force run below needs other.demo from here.
        foreach (var (name, content, said) in cases)
        {
            string path = Path.Combine(_dir, name);
            File.WriteAllBytes(path, content);
            var (code, stdout, stderr) = _x.RunGame(["--headless", "--replay", path]);
            Assert.True(code == 1, $"{name}: exit {code}\n{stdout}{stderr}");
            Assert.Equal("", stdout);
            Assert.Single(stderr.Trim().Split('\n'));
            Assert.Contains(said, stderr);
        }
        // A good demo combined with --level ends with 2, distinct from the 1 of a refused file.
        Assert.Equal(2, _x.RunGame(["--replay", good, "--level", "2"]).Code);

        var (rc, forced, err) = _x.RunGame(["--headless", "--replay", Path.Combine(_dir, "other.demo"), "--force"]);
        Assert.True(rc == 0, err);
        Assert.EndsWith(" replay=forced", SummaryOf(forced));
        Assert.Contains("played under --force", err);
    }
}
