namespace Brasshelm.Desktop.Window;

/// <summary>
/// The automatic render scale: the share of the window's size the 3D view is drawn at, lowered a step
/// when frames miss the frame cap and raised a step when the frames at the present scale leave room
/// for the next one up. It judges each frame's busy time (the frame's work up to the swap, without the
/// cap's wait), counted in frames, so it can be driven by scripted times.
///
/// Hysteresis: a step down needs <see cref="MissesToLower"/> misses among the last
/// <see cref="LowerWindow"/> frames; a step up needs a quiet spell with every frame's busy time, its
/// drawing's pixel share (<see cref="PixelShare"/>) grown by those the next scale adds, under
/// <see cref="RaiseHeadroom"/> of the cap's period. A step
/// down soon after a step up doubles the quiet spell asked for before the next step up, so a machine
/// on the edge between two scales settles on the lower one instead of swinging between them.
/// </summary>
internal sealed class AutoRenderScale
{
    /// <summary>
    /// The scales it moves between, in percent, largest first. Drawing below full size costs a pass
    /// of its own (the stretch, and the UI's wait for the smaller target): a step of a tenth saved less
    /// than that under the software rasteriser, so the first step down is a quarter.
    /// </summary>
    public static readonly int[] Steps = { 100, 75, 60, 50 };
    public const int Least = 50;

    /// <summary>A step down: this many frames over the cap's period among the last <see cref="LowerWindow"/>.</summary>
    public const int MissesToLower = 3;
    public const int LowerWindow = 60;
    /// <summary>Frames left unjudged after a change, while the new size settles in.</summary>
    public const int Settle = 20;
    /// <summary>The first quiet spell asked for before a step up, and the longest it grows to.</summary>
    public const int QuietFrames = 120, LongestQuiet = 1920;
    /// <summary>A step down within this many frames of a step up counts as the step up failing.</summary>
    public const int FailedRaiseWithin = 300;
    /// <summary>The busy time the next scale up is expected to take, as a share of the cap's period, at most.</summary>
    public const double RaiseHeadroom = 0.9;
    /// <summary>The share of a frame's busy time taken to grow with the pixels, in the guess of the next step's.</summary>
    public const double PixelShare = 0.5;

    private readonly bool[] _missed = new bool[LowerWindow];
    private int _misses, _judged, _settle, _quiet, _quietNeeded = QuietFrames, _sinceRaise = int.MaxValue;
    private int _cap = -1;

    /// <summary>The scale in percent (100 until frames miss the cap).</summary>
    public int Scale { get; private set; } = 100;

    /// <summary>The quiet spell a step up asks for now, in frames.</summary>
    public int QuietNeeded => _quietNeeded;

    /// <summary>The least share of the cap's period a missed frame's drawing (its busy time less the engine's step) takes for the miss to count.</summary>
    public const double DrawnShare = 0.75;

    /// <summary>
    /// Takes one drawn frame: its busy time, the frame cap in frames per second (0: none, so nothing
    /// is ever missed and the view is drawn at full size) and the engine's step within the busy time.
    /// A frame missed for a slow step (a wave's soldiers being made) is none the drawing could have
    /// helped: it counts only when the drawing alone took most of the period. Returns the scale for
    /// the next frame.
    /// </summary>
    public int Frame(double busyMs, int cap, double stepMs = 0)
    {
        if (cap != _cap)
        {
            // A new cap is a new question: start from full size.
            _cap = cap;
            Scale = 100;
            _quietNeeded = QuietFrames;
            _sinceRaise = int.MaxValue;
            Restart();
        }
        if (cap <= 0) return Scale;
        if (_sinceRaise < int.MaxValue) _sinceRaise++;
        if (_settle > 0) { _settle--; return Scale; }

        double period = 1000.0 / cap;
        double drawMs = Math.Max(0, busyMs - stepMs);
        bool miss = busyMs > period && drawMs > period * DrawnShare;
        int slot = _judged % LowerWindow;
        if (_judged >= LowerWindow && _missed[slot]) _misses--;
        _missed[slot] = miss;
        if (miss) _misses++;
        _judged++;

        if (_misses >= MissesToLower && Scale > Least)
        {
            if (_sinceRaise <= FailedRaiseWithin) _quietNeeded = Math.Min(LongestQuiet, _quietNeeded * 2);
            _sinceRaise = int.MaxValue;
            Scale = Steps[Math.Min(Steps.Length - 1, Array.IndexOf(Steps, Scale) + 1)];
            Restart();
            return Scale;
        }

        if (Scale < 100)
        {
            int up = Steps[Array.IndexOf(Steps, Scale) - 1];
            double grown = busyMs + drawMs * PixelShare * (((double)up * up) / ((double)Scale * Scale) - 1.0);
            _quiet = grown <= period * RaiseHeadroom ? _quiet + 1 : 0;
            if (_quiet >= _quietNeeded)
            {
                Scale = up;
                _sinceRaise = 0;
                Restart();
            }
        }
        return Scale;
    }

    private void Restart()
    {
        Array.Clear(_missed);
        _misses = _judged = _quiet = 0;
        _settle = Settle;
    }
}
