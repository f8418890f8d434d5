/*
 * Checks that a mission recorded from live input plays back to the same state, and that damaged
 * demo files fail in one controlled way. Record drives a scripted engine through a menu and a
 * mission and returns the path of the demo written; the tests read it with DemoCodec and either
 * replay it through DemoPlayer or spoil its bytes. Walker turns input and random draws into a
 * position and settings, which Subject reports, so the digest and summary reveal a lost event.
 * Pack and Unpack let a test alter the body inside a well-formed compressed file.
 */
using System.IO.Compression;
using System.Numerics;
using Brasshelm.Platform.Demo;
using Brasshelm.Platform.Input;
using In = Brasshelm.Platform.Input.Input;

namespace Brasshelm.Platform.Tests.Demo;

/// <summary>Recording an engine's input into a demo, reading it back, playing it again, and refusing files that are no demo.</summary>
public class DemoTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and Dispose removes it with all demos in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("demo-tests").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A "mission" whose object walks by its input and a random draw each frame, so any input or draw lost shows in the digest.</summary>
    private sealed class Walker : Script
    {
        public Vector3 At;
        protected override void Update()
        {
            // Flips the capture state during the mission: on for frame counts ending in 00 to 59,
            // off for 60 to 99.
            In.CaptureCursor = Clock.FrameCount % 100 < 60;
            var motion = In.MouseDelta;
            // One draw is taken each frame whatever the input, so a random sequence that starts
            // elsewhere or slips by one shifts the position from then on.
            At += new Vector3(motion.X, motion.Y, In.MouseWheel) * 0.01f + new Vector3(Rand.Range(0f, 0.001f), 0, 0);
            if (In.GetKeyDown(Key.Space)) At.Z += 1;
            foreach (var t in In.Touches) At.Y += t.DeltaPosition.Y * 0.5f;
            // Clicks and typed text go to the settings rather than the position, and come back out
            // through Subject.Summary.
            if (In.GetMouseButtonDown(1)) Prefs.AddInt("clicks", 1);
            if (In.InputString.Length > 0) Prefs.SetString("typed", Prefs.GetString("typed") + In.InputString);
            Obj.LocalPosition = At;
        }
    }

    private sealed class Subject : IDemoSubject
    {
        public string ContentHash => "test";
        /// <summary>
        /// The menu is not recorded, so loading it after a mission ends that mission's demo.
        /// </summary>
        public bool Records(string scene) => scene == "mission";
        public int Level(Engine engine) => 7;
        public void Capture(Engine engine, List<KeyValuePair<string, string>> into) => into.Add(new("walked", engine.FindScript<Walker>()?.At.ToString() ?? ""));
        /// <summary>
        /// Nothing needs putting back, because a new Walker starts at the zero position when the
        /// mission loads.
        /// </summary>
        public void Restore(Engine engine, IReadOnlyList<KeyValuePair<string, string>> state) { }
        public void PlaySettings(Engine engine, List<KeyValuePair<string, string>> into) => into.Add(new("scheme", "test"));
        public string Summary(Engine engine) => $"clicks={engine.Settings.GetInt("clicks")} typed={engine.Settings.GetString("typed")}";
    }

    private static Engine NewEngine(int seed = 5)
    {
        var e = new Engine(new SeededRandom(seed));
        e.Scenes.Register("menu", ctx => ctx.Add("menu"));
        e.Scenes.Register("mission", ctx => ctx.Add("walker").AddScript(new Walker()));
        return e;
    }

    // Some frames in the window's whole units of time (coded as changes), some not (coded whole).
    private static float Irregular(int n) => n % 13 == 0 ? 0.07f : n % 5 == 0 ? 0.004f : n % 4 < 2 ? (270 + n % 9) * DemoCodec.StepUnit : 1f / (50 + n % 40);

    /// <summary>Plays a menu, then a mission entered inside a frame with every kind of input, then leaves it; the demo of the mission.</summary>
    private string Record(out string summary, out string digest, Action<ScriptedInput, int>? drive = null)
    {
        using var e = NewEngine();
        var input = ScriptedInput.AttachTo(e);
        var subject = new Subject();
        var recorder = new DemoRecorder(e, subject, _dir, 5, "1.0", () => new DateTime(2027, 1, 5, 6, 0, 0, DateTimeKind.Utc)).Attach();
        e.Scenes.LoadSceneNow("menu");
        // The draws made here move the random sequence on before the mission starts. A replay has
        // to pick it up from that point, not from the engine's seed.
        for (int n = 0; n < 10; n++) { input.MoveMouse(100 + n, 200); e.Step(Irregular(n)); Rand.Range(0, 9); }
        // The button goes down before the mission exists and is still held when it begins, so the
        // demo must carry input state from before its first frame.
        input.Press(1);
        // Unlike LoadSceneNow, this leaves the change to the next Step, so the mission is entered
        // inside a frame; the replay test checks this as EnteredInFrame.
        e.Scenes.LoadScene("mission");
        for (int n = 0; n < 400; n++)
        {
            (drive ?? Drive)(input, n);
            e.Step(Irregular(n));
        }
        // Summary and digest are taken while the mission is still loaded, since Capture looks for
        // the Walker in the scene. Loading the menu afterwards closes the demo, which puts its
        // path in Written.
        summary = SummaryLine.Of(400, e.Time.GameTimeD, subject.Summary(e));
        digest = DemoDigest.Of(e, subject);
        e.Scenes.LoadSceneNow("menu");
        return Assert.Single(recorder.Written);
    }

    /// <summary>
    /// Spreads the kinds of input over 400 frames by fixed rules on n, so each recording gets the
    /// same script. Some overlap on purpose of coverage: the touch of frames 30 to 80 runs while
    /// Shift is held from 20 to 90, and focus is away from 200 to 230.
    /// </summary>
    private static void Drive(ScriptedInput input, int n)
    {
        if (n % 3 == 0) input.MoveBy(n % 7 - 3, 0.25f * (n % 5));
        if (n % 50 == 10) input.TapKey(Key.Space);
        if (n == 20) input.KeyDown(Key.LeftShift);
        if (n == 90) input.KeyUp(Key.LeftShift);
        // Frame 0 releases the button pressed in the menu; the presses at 20, 60, 100 and so on
        // are then new clicks for Walker to count.
        if (n % 40 == 0) input.Release(1);
        if (n % 40 == 20) input.Press(1);
        if (n % 60 == 5) input.Scroll(n % 2 == 0 ? 1 : -1);
        if (n == 30) input.TouchDown(3, new Vector2(400, 300));
        // The fractional steps move the touch from 301.37 at frame 31 to 367.13 at frame 79, so
        // positions are not whole numbers.
        if (n is > 30 and < 80) input.TouchMove(3, new Vector2(400, 300 + (n - 30) * 1.37f));
        if (n == 80) input.TouchUp(3);
        if (n == 120) input.Type("héllo");
        if (n == 200) input.Focused = false;
        if (n == 230) input.Focused = true;
        if (n is > 300 and < 350) input.MoveMouse(640 + n * 0.1f, 400 - n * 0.3f);
    }

    [Fact]
    public void A_mission_entered_mid_run_replays_to_the_same_summary_and_state_with_every_kind_of_input()
    {
        // The ten menu frames stay out of the demo, which is why 400 frames are expected and not
        // 410.
        string path = Record(out string summary, out string digest);
        var demo = DemoCodec.ReadFile(path);
        Assert.Equal(400, demo.Frames.Count);
        Assert.Equal(summary, demo.Summary);
        Assert.Equal(digest, demo.Digest);
        Assert.Contains("typed=héllo", summary);
        Assert.True(demo.Header.EnteredInFrame);
        Assert.Equal(7, demo.Header.Level);
        Assert.Equal("2027-01-05T06:00:00Z", demo.Header.Recorded);

        // Another seed and no input of its own: everything comes from the demo.
        using var e = NewEngine(seed: 99);
        var player = DemoPlayer.Start(e, demo, new Subject());
        player.RunToEnd();
        Assert.Equal(summary, player.Summary());
        Assert.Equal(digest, player.Digest());
        Assert.True(player.Matches);
    }

    [Fact]
    public void A_demo_that_plays_differently_does_not_match()
    {
        var demo = DemoCodec.ReadFile(Record(out _, out _));
        var frames = demo.Frames.ToList();
        var f = frames[150];
        // Drive taps Space at 110 and 160 but not at 150, so this adds a key press the mission
        // never had. Walker answers it with one unit in Z, which changes the digest.
        frames[150] = new DemoFrame { Dt = f.Dt, Focused = f.Focused, HasMouse = f.HasMouse, Mouse = f.Mouse, Buttons = f.Buttons, KeysDown = f.KeysDown, Touches = f.Touches, KeysPressed = [Key.Space] };
        // Header, summary and digest stay those of the true run, so the mismatch can come from the
        // altered frame alone.
        var changed = new DemoRecording { Header = demo.Header, Frames = frames, Summary = demo.Summary, Digest = demo.Digest };
        using var e = NewEngine();
        var player = DemoPlayer.Start(e, changed, new Subject());
        player.RunToEnd();
        Assert.False(player.Matches);
    }

    [Fact]
    public void Recording_allocates_nothing_in_steady_play()
    {
        using var e = NewEngine();
        var input = ScriptedInput.AttachTo(e);
        var recorder = new DemoRecorder(e, new Subject(), _dir, 5, "1.0", () => DateTime.UnixEpoch).Attach();
        e.Scenes.LoadSceneNow("mission");
        void Play(int from, int to)
        {
            for (int n = from; n < to; n++)
            {
                input.MoveBy(n % 9 - 4, n % 3);
                if (n % 17 == 0) input.TapKey(Key.Space);
                e.Step(Irregular(n));
            }
        }
        // The first 2000 frames let buffers grow and code get compiled, so the 4000 measured
        // frames show steady play. The counter covers the current thread, which is the one that
        // steps the engine.
        Play(0, 2000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(2000, 6000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        recorder.Dispose();
    }

    [Fact]
    public void The_newest_twenty_are_kept_besides_the_kept_ones_and_a_folder_that_cannot_be_written_costs_one_line()
    {
        // Of 25 files, number 01 is marked as kept, which leaves 24 to prune down to 20. Numbers
        // 05 to 24 survive, 00 and 02 to 04 go, and the kept one makes 21.
        for (int i = 0; i < 25; i++) File.WriteAllText(Path.Combine(_dir, $"20270101-0000{i:00}-level01.demo"), "");
        string kept = DemoLibrary.SetKept(Path.Combine(_dir, "20270101-000001-level01.demo"), true);
        DemoLibrary.Prune(_dir, 20);
        var left = DemoLibrary.Files(_dir).Select(Path.GetFileName).ToList();
        Assert.Equal(21, left.Count);
        Assert.Equal("20270101-000024-level01.demo", left[0]);
        Assert.Contains(Path.GetFileName(kept), left);
        Assert.DoesNotContain("20270101-000004-level01.demo", left);
        Assert.Contains("20270101-000005-level01.demo", left);
        Assert.Equal("20270101-000001-level01.demo", Path.GetFileName(DemoLibrary.SetKept(kept, false)));

        // A plain file stands where the folder should be, so no demo can be created beneath it.
        string blocked = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocked, "");
        using var log = new LogCapture();
        using var e = NewEngine();
        using var recorder = new DemoRecorder(e, new Subject(), blocked, 5, "1.0", () => DateTime.UnixEpoch).Attach();
        e.Scenes.LoadSceneNow("mission");
        for (int n = 0; n < 100; n++) e.Step(1f / 60);
        e.Scenes.LoadSceneNow("mission");
        // Two lines for two mission loads: the failure is reported once per mission, not once for
        // each of the 100 frames.
        Assert.Equal(2, log.Lines.Count(l => l.Line.StartsWith("demo: ") && l.Line.EndsWith("this mission is not recorded")));
        Assert.Empty(recorder.Written);
    }

    /// <summary>
    /// Builds a demo file from a raw body: the mark uncompressed, then the deflated body. The
    /// deflate stream must be disposed before ToArray, since closing it writes out the last
    /// compressed data.
    /// </summary>
    private static byte[] Pack(byte[] body)
    {
        var o = new MemoryStream();
        o.Write(DemoCodec.Magic);
        using (var z = new DeflateStream(o, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        return o.ToArray();
    }

    /// <summary>
    /// Undoes Pack by skipping the mark's length and inflating the rest; the mark itself is not
    /// compared.
    /// </summary>
    private static byte[] Unpack(byte[] file)
    {
        using var z = new DeflateStream(new MemoryStream(file, DemoCodec.Magic.Length, file.Length - DemoCodec.Magic.Length), CompressionMode.Decompress);
        var o = new MemoryStream();
        z.CopyTo(o);
        return o.ToArray();
    }

    /// <summary>
    /// Each row holds a name, a function that spoils a good file, and text the refusal must
    /// contain. Rows that call Pack damage the body under a valid mark and compression, so the
    /// error has to be found past those layers; the rest damage the file's outer bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Hostile => new()
    {
        { "empty", _ => [], "no demo mark" },
        { "another kind of file", _ => "PNG\r\n\u001a\n and more"u8.ToArray(), "no demo mark" },
        { "garbage after the mark", _ => [.. DemoCodec.Magic, 1, 2, 3, 250, 251, 9, 9, 9], "compressed data is damaged" },
        { "cut in the frames", f => Pack(Unpack(f)[..^200]), "" },
        { "cut in the compressed stream", f => f[..(f.Length / 2)], "" },
        { "another format version", f => { var b = Unpack(f); b[0] = 9; return Pack(b); }, "demo format 9" },
        { "a huge count of settings", f => Pack([.. Unpack(f)[..1], .. new byte[] { 0, 0, 0, 0 }, 14, 14, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F]), "" },
        { "data after the end", f => Pack([.. Unpack(f), 0]), "after the demo's end" },
        { "unpacks to too much", _ => Pack(new byte[DemoCodec.MaxBytes + 10]), "more than 32 MB" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Files_that_are_no_whole_demo_are_refused_with_a_reason(string what, Func<byte[], byte[]> spoil, string reason)
    {
        byte[] good = File.ReadAllBytes(Record(out _, out _));
        var e = Assert.Throws<DemoFormatException>(() => DemoCodec.Read(spoil(good)));
        Assert.Contains(reason, e.Message);
        // The reason must fit on one line, whatever was wrong with the file.
        Assert.DoesNotContain('\n', e.Message);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void A_path_that_is_no_regular_file_is_refused_without_waiting_on_it()
    {
        // Opening a named pipe for reading normally blocks until a writer appears. None does here,
        // so a plain open would hang the test.
        string fifo = Path.Combine(_dir, "pipe.demo");
        // The mode is octal 600, read and write for the owner; mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(fifo, 0b110_000_000));
        Assert.Throws<DemoFormatException>(() => DemoCodec.ReadFile(fifo));
        Assert.Throws<DemoFormatException>(() => DemoCodec.ReadFile(_dir));
        Assert.Contains("no such file", Assert.Throws<DemoFormatException>(() => DemoCodec.ReadFile(Path.Combine(_dir, "none.demo"))).Message);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public void Any_cut_of_a_demo_is_refused_and_never_faults_otherwise()
    {
        byte[] body = Unpack(File.ReadAllBytes(Record(out _, out _)));
        // Tries about 300 cuts spread over the body, starting with nothing at all. A body of 9000
        // bytes is cut every 30; one under 600 is cut at each byte.
        for (int cut = 0; cut < body.Length; cut += Math.Max(1, body.Length / 300))
            Assert.Throws<DemoFormatException>(() => DemoCodec.Read(Pack(body[..cut])));
        var rng = new SeededRandom(3);
        for (int i = 0; i < 300; i++)
        {
            var b = (byte[])body.Clone();
            b[rng.Range(0, b.Length)] = (byte)rng.Range(0, 256);
            // A changed byte may still give a readable demo, or equal the old value, so success is
            // accepted. Any exception other than DemoFormatException escapes and fails the test.
            try { DemoCodec.Read(Pack(b)); } catch (DemoFormatException) { }
        }
    }
}
