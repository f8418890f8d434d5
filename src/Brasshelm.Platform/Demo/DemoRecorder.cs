using System.IO.Compression;
using Brasshelm.Platform.Input;

namespace Brasshelm.Platform.Demo;

/// <summary>
/// Records every mission into a demo file as it is played. It sits between the host's input source
/// and the engine (whatever is laid over the engine's source later, the built-in player's fingers,
/// wraps it and is put in again by the replay itself), starts a file when a mission's scene is
/// entered, and writes each frame's time step and input as the engine takes them in. A file that
/// cannot be written is given up with one log line; the game goes on.
/// </summary>
public sealed class DemoRecorder : IInputSource, IDisposable
{
    /// <summary>How many demos are kept besides those the player keeps.</summary>
    public const int KeepNewest = 20;
    private const int FlushBytes = 16 << 10;
    private const int FlushFrames = 600;

    private readonly Engine _engine;
    private readonly IDemoSubject _subject;
    private readonly string _folder;
    private readonly int _seed;
    private readonly string _version;
    private readonly Func<DateTime> _utcNow;
    private readonly DemoBytesOut _out = new(64 << 10);
    private FrameEncoder _encoder = new();
    private FileStream? _file;
    private DeflateStream? _deflate;
    private string? _path;
    private int _frames, _sinceFlush;

    /// <param name="folder">where the demos go (made when the first is written)</param>
    /// <param name="seed">the seed the engine's random stream was started from</param>
    /// <param name="version">the game's version, stamped into each demo</param>
    /// <param name="utcNow">the wall clock, for the file's name and date only</param>
    public DemoRecorder(Engine engine, IDemoSubject subject, string folder, int seed, string version, Func<DateTime> utcNow)
    {
        _engine = engine;
        _subject = subject;
        _folder = folder;
        _seed = seed;
        _version = version;
        _utcNow = utcNow;
    }

    /// <summary>The source the host reads; the recorder passes its reports on.</summary>
    public IInputSource? Inner { get; private set; }
    /// <summary>Whether the built-in player plays the missions (it is put in again at replay).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Whether the built-in player goes on after each result.</summary>
    public bool AutoplayPlaysOn { get; init; }
    /// <summary>Whether the run is a development build.</summary>
    public bool Dev { get; init; }
    /// <summary>Where to write what each demo's end digest is taken over (numbered), to find where a replay parts from its recording.</summary>
    public string? DigestLinesTo { get; init; }
    /// <summary>The demo being written, or null between missions.</summary>
    public string? CurrentPath => _path;
    /// <summary>The demos finished by this recorder, oldest first.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Lays the recorder over the engine's input source and follows its scene loads.</summary>
    public DemoRecorder Attach()
    {
        var input = InputSystem.Of(_engine);
        Inner = input.Source;
        input.Source = this;
        _engine.Scenes.Leaving += OnLeaving;
        _engine.Scenes.Entering += OnEntering;
        return this;
    }

    public void Sample(InputFrame frame)
    {
        Inner?.Sample(frame);
        if (_deflate == null) return;
        _encoder.Write(_out, _engine.Time.UnscaledDeltaTime, frame);
        _frames++;
        bool toDisk = ++_sinceFlush >= FlushFrames;
        if (_out.Length >= FlushBytes || toDisk) Flush(toDisk);
    }

    private void OnLeaving(string next) => Finish();

    private void OnEntering(string scene)
    {
        if (!_subject.Records(scene)) return;
        var play = new List<KeyValuePair<string, string>>();
        _subject.PlaySettings(_engine, play);
        var game = new List<KeyValuePair<string, string>>();
        _subject.Capture(_engine, game);
        var h = new DemoHeader
        {
            GameVersion = _version,
            ContentHash = _subject.ContentHash,
            Recorded = _utcNow().ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            Scene = scene,
            Level = _subject.Level(_engine),
            Seed = _seed,
            Autoplay = Autoplay,
            AutoplayPlaysOn = AutoplayPlaysOn,
            Dev = Dev,
            EnteredInFrame = _engine.InFrame,
            Play = play,
            Settings = DemoSettings.Capture(_engine.Settings),
            Game = game,
            RandomState = _engine.Random is SeededRandom r ? r.State : null,
            Clock = _engine.FrameStartClock,
            Input = InputSystem.Of(_engine).Capture(),
        };
        Begin(h);
    }

    private void Begin(DemoHeader h)
    {
        _out.Clear();
        _encoder = new FrameEncoder();
        _frames = 0;
        _sinceFlush = 0;
        try
        {
            Directory.CreateDirectory(_folder);
            _path = FreeName(h.Level);
            _file = new FileStream(_path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1 << 14);
            _file.Write(DemoCodec.Magic);
            _deflate = new DeflateStream(_file, CompressionLevel.SmallestSize, leaveOpen: true);
            DemoCodec.WriteHeader(_out, h);
            Flush(toDisk: true);
        }
        catch (Exception e) when (IsWriteFault(e)) { GiveUp(e); }
    }

    private string FreeName(int level)
    {
        string stamp = _utcNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string name = $"{stamp}-level{level:00}";
        string path = Path.Combine(_folder, name + DemoCodec.Extension);
        for (int n = 2; File.Exists(path) || File.Exists(DemoLibrary.KeptPath(path)); n++)
            path = Path.Combine(_folder, $"{name}-{n}{DemoCodec.Extension}");
        return path;
    }

    private void Flush(bool toDisk)
    {
        if (_deflate == null) return;
        try
        {
            _deflate.Write(_out.Span);
            _out.Clear();
            if (toDisk)
            {
                _deflate.Flush();
                _file!.Flush();
                _sinceFlush = 0;
            }
        }
        catch (Exception e) when (IsWriteFault(e)) { GiveUp(e); }
    }

    /// <summary>Closes the demo being written with how the run stands now (the end of a mission, or of the program).</summary>
    public void Finish()
    {
        if (_deflate == null) return;
        string summary = SummaryLine.Of(_frames, _engine.FrameStartClock.GameTime, _subject.Summary(_engine));
        if (DigestLinesTo != null)
            try { File.WriteAllLines(DigestLinesTo + "." + Written.Count, DemoDigest.Lines(_engine, _subject)); } catch (IOException) { }
        DemoCodec.WriteTrailer(_out, _frames, summary, DemoDigest.Of(_engine, _subject));
        Flush(toDisk: false);
        if (_deflate == null) return;
        try
        {
            _deflate.Dispose();
            _file!.Dispose();
            Written.Add(_path!);
        }
        catch (Exception e) when (IsWriteFault(e)) { GiveUp(e); return; }
        _deflate = null;
        _file = null;
        _path = null;
        DemoLibrary.Prune(_folder, KeepNewest);
    }

    private void GiveUp(Exception e)
    {
        Log.Warn($"demo: {_path ?? _folder} could not be written ({e.Message}); this mission is not recorded");
        try { _deflate?.Dispose(); } catch (Exception x) when (IsWriteFault(x)) { }
        try { _file?.Dispose(); } catch (Exception x) when (IsWriteFault(x)) { }
        try { if (_path != null) File.Delete(_path); } catch (Exception x) when (IsWriteFault(x)) { }
        _deflate = null;
        _file = null;
        _path = null;
    }

    private static bool IsWriteFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException or ArgumentException;

    public void Dispose()
    {
        Finish();
        _engine.Scenes.Leaving -= OnLeaving;
        _engine.Scenes.Entering -= OnEntering;
    }
}
