namespace Brasshelm.Platform.Animation;

/// <summary>
/// What the renderer needs to pose a character this frame: the pose now playing and, during a
/// blend, the pose it is leaving. Times are clip seconds already wrapped (loop), reflected
/// (ping-pong) or held at the end (one-shot), so the renderer never needs the state machine.
/// </summary>
public readonly record struct PoseSample(
    string Pose,
    float Time,
    float Phase,
    string? FromPose,
    float FromTime,
    float FromPhase,
    float Weight)
{
    /// <summary>Nothing to draw: the renderer keeps its rest pose.</summary>
    public static readonly PoseSample None = new("", 0f, 0f, null, 0f, 0f, 1f);

    /// <summary>Seconds into a clip of <paramref name="length"/> for an unbounded play time.</summary>
    internal static float Sample(double time, float length, bool loop, bool pingPong = false)
    {
        if (length <= 0f) return 0f;
        if (time <= 0) return 0f;
        if (pingPong)
        {
            double m = time % (2.0 * length);
            return (float)(m <= length ? m : 2.0 * length - m);
        }
        if (loop) return (float)(time % length);
        return (float)Math.Min(time, length);
    }
}

/// <summary>Something that poses a model from named poses (an animator or a clip animation).</summary>
public interface IAnimationPose
{
    PoseSample CurrentPose { get; }
}
