/*
 * Checks that rendered sounds are kept on disk and read back bit for bit, and that a file which
 * cannot be used costs one log line and a new render, not a wrong sound. SoundBank.RenderUncached
 * gives the reference samples, SoundBank.Load goes through the cache, and TryRead and Write reach
 * the cache directly. A new RenderCache on the same folder plays the part of a later run. Tests
 * open a LogCapture only after their setup, so that the lines they count come from the step under
 * test.
 */
using System.Runtime.InteropServices;
using Brasshelm.Game.Audio.Synth;
using Brasshelm.Platform;
using Brasshelm.Tests.Shared;

namespace Brasshelm.Game.Tests.Audio;

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class RenderCacheTests : IDisposable
{
    /// <summary>
    /// Files are tied to this key; one written under another key counts as stale even when its
    /// samples are right.
    /// </summary>
    private static readonly Guid Key = RenderCache.BuildKey();
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own directory
    /// and starts without cached files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-render-cache-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The folder does not exist at first; the cache has to create it, parent included, on its
    /// first write.
    /// </summary>
    private string Folder => Path.Combine(_dir, "cache", "sounds");

    /// <summary>
    /// TryRead is told how many samples to expect, and a full render is the way to learn that
    /// number here.
    /// </summary>
    private static int Count(string name) => SoundBank.RenderUncached(name).Length;

    private static void AssertBitIdentical(float[] expected, float[]? actual)
    {
        Assert.NotNull(actual);
        // Bytes are compared, not floats, so even 0 and -0 count as different.
        Assert.True(MemoryMarshal.AsBytes(expected.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(actual.AsSpan())), "samples differ from a fresh render");
    }

    [Theory]
    [InlineData("click")]
    [InlineData("heartbeat")]
    public void A_later_run_reads_back_exactly_the_fresh_render(string name)
    {
        float[] fresh = SoundBank.RenderUncached(name);
        using var log = new LogCapture();
        AssertBitIdentical(fresh, SoundBank.Load(name, new RenderCache(Folder, Key)));
        // Each sample is a four-byte float, so the length shows that nothing else follows the
        // header and the samples.
        Assert.Equal(RenderCache.HeaderBytes + 4L * fresh.Length, new FileInfo(Path.Combine(Folder, name + RenderCache.Extension)).Length);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));

        // The next run's cache finds it and says nothing.
        log.Lines.Clear();
        // TryRead gives null and does not render when it cannot use a file, so samples here prove
        // that the file itself was read.
        AssertBitIdentical(fresh, new RenderCache(Folder, Key).TryRead(name, fresh.Length));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_header_holds_the_standard_digest_of_the_name_and_the_samples()
    {
        float[] fresh = SoundBank.RenderUncached("click");
        new RenderCache(Folder, Key).Write("click", fresh);
        byte[] file = File.ReadAllBytes(Path.Combine(Folder, "click" + RenderCache.Extension));
        // The name goes into the digest before the samples, so a valid file renamed to another
        // sound no longer matches.
        byte[] expected = System.Security.Cryptography.SHA256.HashData([.. "click"u8, .. MemoryMarshal.AsBytes(fresh.AsSpan())]);
        Assert.Equal(expected, file[32..64]);
    }

    [Fact]
    public void Missing_and_stale_files_are_one_line_for_the_whole_run()
    {
        new RenderCache(Folder, Guid.NewGuid()).Write("coin", SoundBank.RenderUncached("coin"));
        using var log = new LogCapture();
        var cache = new RenderCache(Folder, Key);
        Assert.Null(cache.TryRead("coin", Count("coin")));   // another build's
        Assert.Null(cache.TryRead("click", Count("click"))); // never written
        Assert.Single(log.Lines);
        Assert.StartsWith("sound cache: rendering sounds into", log.Lines[0].Line);
    }

    /// <summary>
    /// Each action gets the path of a good file and damages it in one way. Offsets 0, 25, 28 and 40
    /// lie in the header, 40 within the digest at bytes 32 to 63; 401 past the header is the second
    /// byte of sample 100, as 4 × 100 + 1 = 401.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "empty", p => File.WriteAllBytes(p, []) },
        { "short", p => { using var f = File.OpenWrite(p); f.SetLength(f.Length - 1); } },
        { "header only", p => { using var f = File.OpenWrite(p); f.SetLength(RenderCache.HeaderBytes); } },
        { "one sample bit flipped", p => Flip(p, RenderCache.HeaderBytes + 401) },
        { "checksum bit flipped", p => Flip(p, 40) },
        { "not a sound file", p => Flip(p, 0) },
        { "another sample count", p => Flip(p, 28) },
        { "another sample rate", p => Flip(p, 25) },
    };

    private static void Flip(string path, int at)
    {
        var b = File.ReadAllBytes(path);
        // Exclusive or with a single set bit changes the byte whatever it held, so the damage
        // cannot miss.
        b[at] ^= 0x10;
        File.WriteAllBytes(path, b);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_one_warning_and_a_fresh_render_that_replaces_it(string what, Action<string> damage)
    {
        var cache = new RenderCache(Folder, Key);
        float[] fresh = SoundBank.RenderUncached("coin");
        cache.Write("coin", fresh);
        damage(cache.PathOf("coin"));

        using var log = new LogCapture();
        AssertBitIdentical(fresh, SoundBank.Load("coin", cache));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("sound cache: coin.snd is unusable", line.Line);
        // A new cache must accept the file, which shows that Load replaced the damaged one and did
        // not merely return its own render.
        Assert.True(new RenderCache(Folder, Key).TryRead("coin", fresh.Length) != null, $"{what}: not rewritten");
    }

    [Fact]
    public void Samples_no_render_could_give_are_refused_even_with_a_good_checksum()
    {
        var cache = new RenderCache(Folder, Key);
        // The length is right and the other samples are zero. Write takes the NaN and stores a
        // matching digest, so only the check of the values on reading can refuse the file.
        var bad = new float[Count("click")];
        bad[10] = float.NaN;
        cache.Write("click", bad);
        using var log = new LogCapture();
        Assert.Null(cache.TryRead("click", bad.Length));
        Assert.Contains("out of range", Assert.Single(log.Lines).Line);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_sounds_synthesised_and_says_so_once()
    {
        // A plain file where the folder should be: nothing can be made under it.
        Directory.CreateDirectory(Path.GetDirectoryName(Folder)!);
        File.WriteAllText(Folder, "in the way");
        var cache = new RenderCache(Folder, Key);
        using var log = new LogCapture();
        AssertBitIdentical(SoundBank.RenderUncached("click"), SoundBank.Load("click", cache));
        AssertBitIdentical(SoundBank.RenderUncached("coin"), SoundBank.Load("coin", cache));
        // Two sounds are loaded, yet the warning comes once, because the same cache object serves
        // both.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Line.StartsWith("sound cache: cannot write to", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void Something_other_than_a_file_of_the_folder_in_its_place_is_passed_over_without_waiting(Hostile what)
    {
        var cache = new RenderCache(Folder, Key);
        Directory.CreateDirectory(Folder);
        // Make returns the path of a file outside the folder when the entry involves one,
        // otherwise null.
        string? outside = HostileEntry.Make(Folder, Path.GetFileName(cache.PathOf("click")), what);
        using var log = new LogCapture();
        // A FIFO opened the ordinary way would wait here for a writer that never comes.
        Assert.Null(cache.TryRead("click", Count("click")));
        Assert.Contains("click.snd is unusable", Assert.Single(log.Lines).Line);
        AssertBitIdentical(SoundBank.RenderUncached("click"), SoundBank.Load("click", cache));
        // Load had a new render to store, and this shows that it did not write through the entry
        // into the outside file.
        if (outside != null) Assert.Equal(HostileEntry.OutsideText, File.ReadAllText(outside));
    }

    public static TheoryData<Hostile> NotFiles => new(HostileEntry.NotFiles);
}
