namespace Brasshelm.Platform;

/// <summary>The engine's clocks. Game time follows the game-time scale; real time does not.</summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameTime = 0.1f;
    /// <summary>Game seconds between two ticks (60 a second).</summary>
    public const float TickStep = 1f / 60f;

    private float _scale = 1f;

    /// <summary>Seconds of game time of this frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame, capped at 0.1.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTimeD { get; internal set; }
    public double RealTimeD { get; internal set; }
    public float GameTime => (float)GameTimeD;
    public float RealTime => (float)RealTimeD;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Time gathered towards the next physics step.</summary>
    internal double Accumulator;
    /// <summary>Physics steps run so far; step n stands at game time n × 0.02.</summary>
    public long FixedStepCount { get; internal set; }
    /// <summary>Game time of the physics step being run (or of the latest one), the same at every frame rate.</summary>
    public double FixedTimeD => FixedStepCount * (double)FixedStep;
    /// <summary>How many physics steps this frame runs, and which of them is running (from 0): a step can take its share of what the frame gathered.</summary>
    public int FixedStepsThisFrame { get; internal set; }
    public int FixedStepIndex { get; internal set; }
    /// <summary>Game time gathered beyond the latest tick (-1/60 to 0: the latest tick runs a little ahead of the frame).</summary>
    internal double TickAccumulator;
    /// <summary>Ticks run so far; tick n stands at game time n / 60.</summary>
    public long TickCount { get; internal set; }
    public bool InTick { get; internal set; }
    /// <summary>Game time of the latest tick, the same at every frame rate.</summary>
    public double TickTimeD => TickCount * (double)TickStep;
    /// <summary>How far this frame stands between the last physics step and the next (0 to 1), for drawing between steps.</summary>
    public float FixedAlpha => (float)Math.Clamp(Accumulator / FixedStep, 0.0, 1.0);
    /// <summary>How far this frame stands from the tick before the latest to the latest (0 to 1), for drawing between ticks.</summary>
    public float TickAlpha => (float)Math.Clamp(1.0 + TickAccumulator / TickStep, 0.0, 1.0);

    public float TimeScale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Every value of the clock, to start another engine at the same point (a demo's replay).</summary>
    public ClockState Capture() => new(DeltaTime, UnscaledDeltaTime, GameTimeD, RealTimeD, FrameCount, Accumulator, FixedStepCount,
        FixedStepsThisFrame, FixedStepIndex, TickAccumulator, TickCount, _scale);

    public void Restore(in ClockState s)
    {
        DeltaTime = s.DeltaTime; UnscaledDeltaTime = s.UnscaledDeltaTime; GameTimeD = s.GameTime; RealTimeD = s.RealTime;
        FrameCount = s.FrameCount; Accumulator = s.Accumulator; FixedStepCount = s.FixedStepCount;
        FixedStepsThisFrame = s.FixedStepsThisFrame; FixedStepIndex = s.FixedStepIndex;
        TickAccumulator = s.TickAccumulator; TickCount = s.TickCount; _scale = s.TimeScale;
        InFixedStep = false; InTick = false;
    }
}

/// <summary>A copy of every value of a <see cref="GameClock"/>.</summary>
public readonly record struct ClockState(float DeltaTime, float UnscaledDeltaTime, double GameTime, double RealTime, int FrameCount,
    double Accumulator, long FixedStepCount, int FixedStepsThisFrame, int FixedStepIndex, double TickAccumulator, long TickCount, float TimeScale);

/// <summary>Static access to the current engine's clock, for scripts.</summary>
public static class Clock
{
    private static GameClock C => Engine.Current.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    public static float TickDeltaTime => GameClock.TickStep;
    public static float TickTime => (float)C.TickTimeD;
    public static float TickAlpha => C.TickAlpha;
    public static float FixedTime => (float)C.FixedTimeD;
    public static int FixedStepsLeft => Math.Max(1, C.FixedStepsThisFrame - C.FixedStepIndex);
    public static float FixedAlpha => C.FixedAlpha;
    public static float Time => C.GameTime;
    public static float RealTime => C.RealTime;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
