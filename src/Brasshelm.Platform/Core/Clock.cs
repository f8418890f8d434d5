namespace Brasshelm.Platform;

/// <summary>The engine's clocks. Game time follows the game-time scale; real time does not.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;

    private float _scale = 1f;

    /// <summary>Seconds of game time of this frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame, capped at 0.1.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime => FixedStep;
    public double GameTimeD { get; internal set; }
    public double RealTimeD { get; internal set; }
    public float GameTime => (float)GameTimeD;
    public float RealTime => (float)RealTimeD;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Time gathered towards the next physics step.</summary>
    internal double Accumulator;

    public float TimeScale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0; GameTimeD = RealTimeD = 0; FrameCount = 0; Accumulator = 0; _scale = 1f;
    }
}

/// <summary>Static access to the current engine's clock, for scripts.</summary>
public static class Clock
{
    private static GameClock C => Engine.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    public static float Time => C.GameTime;
    public static float RealTime => C.RealTime;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
