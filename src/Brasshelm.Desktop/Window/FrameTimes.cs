using System.Globalization;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// The window's frame times (from the start of one loop pass to the start of the next, so the wait of
/// the frame cap is in them): the median, the 95th percentile and the worst frame with when it came,
/// overall and once a second of play has gone by (game time stands still behind the start panel).
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>A frame slower than this is a hitch a player sees (two frames at 60 a second).</summary>
    public const double HitchMs = 33.4;

    private double[] _ms = new double[1 << 14];
    private int _count;
    private double _worst = -1, _worstAt, _worstPlay = -1, _worstPlayGame;
    private int _worstFrame, _worstPlayFrame, _hitches;
    private double _worstStep = -1, _worstStepGame;
    private int _worstStepFrame;

    /// <summary>Seconds from the process's start to the first frame on screen, when known.</summary>
    public double? FirstFrameSeconds { get; set; }

    /// <summary>What the GPU side holds at the end, with the memory then (before the window closes), under --dev.</summary>
    public string GpuLine { get; set; } = "";

    /// <summary>What the host's memory upkeep did, printed under --dev.</summary>
    public string UpkeepLine { get; set; } = "";

    /// <summary>Peak resident memory of the process, in MB, read at the end.</summary>
    public double? PeakResidentMb { get; set; }

    /// <summary>
    /// One frame: its time, the engine step's share of it (the game's own work, where a hitch starts
    /// even when drawing is slow), the seconds since the window opened and the game time at its end.
    /// </summary>
    public void Add(double ms, double stepMs, double realSeconds, double gameSeconds)
    {
        if (_count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        int frame = ++_count;
        _ms[frame - 1] = ms;
        if (ms > _worst) { _worst = ms; _worstFrame = frame; _worstAt = realSeconds; }
        if (gameSeconds >= 1.0)
        {
            if (ms > _worstPlay) { _worstPlay = ms; _worstPlayFrame = frame; _worstPlayGame = gameSeconds; }
            if (ms > HitchMs) _hitches++;
            if (stepMs > _worstStep) { _worstStep = stepMs; _worstStepFrame = frame; _worstStepGame = gameSeconds; }
        }
    }

    private int[] _draws = new int[1 << 14];
    private int _drawFrames;
    private readonly SortedDictionary<int, int> _scales = new();

    /// <summary>One frame's draw calls and the render scale it was drawn at.</summary>
    public void AddRender(int drawCalls, int scalePercent)
    {
        if (_drawFrames == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
        _draws[_drawFrames++] = drawCalls;
        _scales[scalePercent] = _scales.GetValueOrDefault(scalePercent) + 1;
    }

    /// <summary>Draw calls per frame (median and most) and the frames drawn at each render scale, under --dev.</summary>
    public string RenderSummary()
    {
        if (_drawFrames == 0) return "render: no frames";
        var d = _draws.AsSpan(0, _drawFrames).ToArray();
        Array.Sort(d);
        var inv = CultureInfo.InvariantCulture;
        var scales = string.Join(", ", _scales.Reverse().Select(kv => string.Format(inv, "{0} % in {1} frames", kv.Key, kv.Value)));
        return string.Format(inv, "render: draw calls per frame median {0}, most {1}; render scale: {2}", d[(d.Length - 1) / 2], d[^1], scales);
    }

    public string Summary()
    {
        var inv = CultureInfo.InvariantCulture;
        if (_count == 0) return "frame-times: no frames";
        var s = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(s);
        double P(double p) => s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
        string line = string.Format(inv, "frame-times: frames={0} median={1:0.00} ms p95={2:0.00} ms worst={3:0.00} ms at frame {4} ({5:0.00} s after the window opened)",
            _count, P(0.5), P(0.95), _worst, _worstFrame, _worstAt);
        line += _worstPlay < 0
            ? "; play did not run a second"
            : string.Format(inv, "; after the first second of play: worst={0:0.00} ms at frame {1} (game time {2:0.00} s), frames over {3:0} ms: {4}",
                _worstPlay, _worstPlayFrame, _worstPlayGame, HitchMs, _hitches)
              + string.Format(inv, "; slowest engine step {0:0.00} ms at frame {1} (game time {2:0.00} s)", _worstStep, _worstStepFrame, _worstStepGame);
        if (FirstFrameSeconds is double f) line += string.Format(inv, "; first frame {0:0.00} s after the process started", f);
        if (PeakResidentMb is double m) line += string.Format(inv, "; peak resident memory {0:0} MB", m);
        return line;
    }
}
