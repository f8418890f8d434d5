namespace Brasshelm.Desktop.Window;

/// <summary>
/// Rounds the window's frame times to whole units of 2^-14 s (61 µs), carrying what is rounded off
/// into the next frame so no time is lost or gained: the engine sees the same time within a unit,
/// and a demo holds each frame's time as a small change from the last one's instead of the full
/// 32 bits of its noise (about 2 bytes a frame at 60 frames a second instead of 5).
/// </summary>
internal sealed class FrameTimeSteps
{
    public const float Unit = Brasshelm.Platform.Demo.DemoCodec.StepUnit;
    private double _carry;

    public float Next(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return 0f;
        double want = seconds + _carry;
        float step = (float)(Math.Round(Math.Min(want, Brasshelm.Platform.GameClock.MaxFrameTime) / Unit) * Unit);
        _carry = Math.Clamp(want - step, -Unit, Unit);
        return step;
    }
}
