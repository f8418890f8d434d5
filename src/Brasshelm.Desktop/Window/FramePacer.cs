using System.Diagnostics;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// The frame cap, kept by the host instead of raylib so that a frame's busy time (its work up to the
/// end of the swap) is known apart from the wait: the automatic render scale judges that. Each frame
/// ends at the previous one's deadline plus the cap's period (a late frame starts the count afresh), so
/// the rate holds on average; the wait sleeps to within a couple of milliseconds and spins the rest.
/// </summary>
internal sealed class FramePacer
{
    private const double SpinMs = 2.0;
    private long _frameStart = Stopwatch.GetTimestamp();
    private double _deadline = double.NaN;

    /// <summary>The busy time of the last frame, in milliseconds.</summary>
    public double BusyMs { get; private set; }

    /// <summary>Call when the frame is on screen: notes its busy time, then waits out the cap (0: none).</summary>
    public void EndFrame(int cap)
    {
        long now = Stopwatch.GetTimestamp();
        BusyMs = Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        double nowMs = now * 1000.0 / Stopwatch.Frequency;
        if (cap > 0)
        {
            double period = 1000.0 / cap;
            _deadline = double.IsNaN(_deadline) ? nowMs + period - BusyMs : _deadline + period;
            if (_deadline < nowMs) _deadline = nowMs;
            else Wait(_deadline);
        }
        else _deadline = double.NaN;
        _frameStart = Stopwatch.GetTimestamp();
    }

    private static void Wait(double untilMs)
    {
        while (true)
        {
            double left = untilMs - Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
            if (left <= 0) return;
            if (left - SpinMs >= 1) Thread.Sleep((int)(left - SpinMs));
            else Thread.SpinWait(64);
        }
    }
}
