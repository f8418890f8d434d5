using Brasshelm.Platform.Input;

namespace Brasshelm.Platform.Demo;

/// <summary>
/// Plays a demo into an engine set up as the recorded one was (the game configured for the demo's
/// level, with the built-in player when it was on): it sets the engine's clock, then enters the
/// mission's scene at the same point of a frame and, as it is entered, sets every stored setting,
/// the game's run-wide values, the random stream and the input state to the recorded ones. Each
/// <see cref="Step"/> runs the next recorded frame with its time step and its input.
/// </summary>
public sealed class DemoPlayer : IInputSource
{
    private readonly Engine _engine;
    private readonly IDemoSubject _subject;
    private readonly DemoRecording _demo;
    private DemoFrame? _current;
    private int _next;

    private DemoPlayer(Engine engine, DemoRecording demo, IDemoSubject subject)
    {
        _engine = engine;
        _demo = demo;
        _subject = subject;
    }

    public DemoRecording Demo => _demo;
    /// <summary>Frames played so far.</summary>
    public int Played => _next;
    public bool Done => _next >= _demo.Frames.Count;

    /// <summary>Makes the engine's input this demo's and puts the engine where the recording began; the engine's scene must be registered.</summary>
    public static DemoPlayer Start(Engine engine, DemoRecording demo, IDemoSubject subject)
    {
        var p = new DemoPlayer(engine, demo, subject);
        InputSystem.Of(engine).Source = p;
        engine.Scenes.Entering += p.OnEntering;
        engine.Time.Restore(demo.Header.Clock);
        if (demo.Header.EnteredInFrame) engine.Scenes.LoadScene(demo.Header.Scene);
        else engine.Scenes.LoadSceneNow(demo.Header.Scene);
        return p;
    }

    private void OnEntering(string scene)
    {
        _engine.Scenes.Entering -= OnEntering;
        var h = _demo.Header;
        DemoSettings.Restore(_engine.Settings, h.Settings);
        _subject.Restore(_engine, h.Game);
        if (h.RandomState is ulong r)
        {
            if (_engine.Random is SeededRandom s) s.State = r;
            else _engine.Random = new SeededRandom(0) { State = r };
        }
        InputSystem.Of(_engine).Restore(h.Input);
    }

    /// <summary>Runs the next recorded frame.</summary>
    public void Step()
    {
        if (Done) return;
        _current = _demo.Frames[_next++];
        _engine.Step(_current.Dt);
        _current = null;
    }

    /// <summary>Runs every frame left.</summary>
    public void RunToEnd()
    {
        while (!Done) Step();
    }

    public void Sample(InputFrame frame) => _current?.Fill(frame);

    /// <summary>The summary line of the run as it stands (after the last frame: the recorded run's, for a faithful replay).</summary>
    public string Summary() => SummaryLine.Of(_next, _engine.FrameStartClock.GameTime, _subject.Summary(_engine));

    public string Digest() => DemoDigest.Of(_engine, _subject);

    /// <summary>Whether the run stands where the recorded one did after its last frame.</summary>
    public bool Matches => Done && !_demo.Unfinished && Summary() == _demo.Summary && Digest() == _demo.Digest;
}
