namespace Brasshelm.Platform.Hosting;

/// <summary>Steps frames at a fixed 1/60 s, as fast as it can, until a stop condition holds.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    private readonly Engine _engine;

    public HeadlessHost(Engine engine) { _engine = engine; }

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
            _engine.Step(FrameTime);
            n++;
        }
        return n;
    }
}
