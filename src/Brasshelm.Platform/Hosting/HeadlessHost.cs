namespace Brasshelm.Platform.Hosting;

/// <summary>Steps frames at a fixed 1/60 s (or the times a test gives), as fast as it can, until a stop condition holds.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    private readonly Engine _engine;
    private readonly Func<int, float> _frameTime;

    /// <param name="frameTime">the real seconds of frame n (from 0); 1/60 when not given</param>
    public HeadlessHost(Engine engine, Func<int, float>? frameTime = null)
    {
        _engine = engine;
        _frameTime = frameTime ?? (_ => FrameTime);
    }

    /// <summary>Runs until <paramref name="frames"/> frames, <paramref name="seconds"/> of game time, a quit request, or the stop test.</summary>
    public int Run(int? frames, float? seconds, Func<bool>? stop = null, int safetyFrames = 10_000_000)
    {
        int n = 0;
        while (true)
        {
            if (frames.HasValue && n >= frames.Value) break;
            if (seconds.HasValue && _engine.Time.GameTimeD >= seconds.Value - 1e-6) break;
            if (_engine.QuitRequested) break;
            if (stop != null && stop()) break;
            if (n >= safetyFrames) break;
            _engine.Step(_frameTime(n));
            n++;
        }
        return n;
    }
}
