namespace Brasshelm.Platform;

/// <summary>
/// A share of the way written for one frame at 60 a second, taken over this frame's game time
/// instead: the same approach in game time at every frame rate, and drawn every frame (a turn
/// moved on ticks would step at 60 a second on a faster display).
/// </summary>
public static class PerFrame
{
    /// <summary>The share of the remaining way for this frame: <paramref name="share"/> per sixtieth of a second, compounded.</summary>
    public static float Share(float share) => Share(share, Clock.DeltaTime);

    public static float Share(float share, float deltaTime)
    {
        if (share >= 1f) return 1f;
        if (deltaTime <= 0f || share <= 0f) return 0f;
        return 1f - MathF.Pow(1f - share, deltaTime / GameClock.TickStep);
    }
}
