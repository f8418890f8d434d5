using System.Numerics;

namespace Brasshelm.Platform;

/// <summary>Where random draws come from. Integer draws from a to b never give b; float draws include both ends.</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float min, float max);
    /// <summary>A stream of its own for one user, made from this source's state without drawing from it.</summary>
    SeededRandom Fork(int salt) => new(salt);
}

/// <summary>A seeded source (xorshift-style, the same numbers on every machine for a seed).</summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong _state;

    public SeededRandom(int seed) { Reseed(seed); }

    public void Reseed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 1;
        for (int i = 0; i < 4; i++) Next();
    }

    public SeededRandom Fork(int salt) => new((int)(_state >> 32) ^ (int)_state ^ salt);

    /// <summary>The whole state of the stream: set back, the same numbers follow.</summary>
    public ulong State { get => _state; set => _state = value == 0 ? 1 : value; }

    private ulong Next()
    {
        // splitmix64
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // 24 bits, divided by 2^24 - 1 so that both ends can come up.
        float t = (Next() >> 40) / 16777215f;
        return min + (max - min) * t;
    }
}

/// <summary>
/// A source that hands out scripted values first (for tests), then falls back to a seeded source.
/// A scripted integer outside the asked range is clamped into it; a scripted float likewise.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> _values;
    private readonly IRandomSource _fallback;

    public ScriptedRandom(IEnumerable<double> values, IRandomSource? fallback = null)
    {
        _values = new Queue<double>(values);
        _fallback = fallback ?? new SeededRandom(1);
    }


    public int Range(int minInclusive, int maxExclusive)
    {
        if (_values.Count == 0) return _fallback.Range(minInclusive, maxExclusive);
        int v = (int)_values.Dequeue();
        return maxExclusive <= minInclusive ? minInclusive : Math.Clamp(v, minInclusive, maxExclusive - 1);
    }

    public float Range(float min, float max)
    {
        if (_values.Count == 0) return _fallback.Range(min, max);
        float v = (float)_values.Dequeue();
        return max <= min ? min : Math.Clamp(v, min, max);
    }
}

/// <summary>Random draws from the current engine's one source.</summary>
public static class Rand
{
    private static IRandomSource S => Engine.Current.Random;

    /// <summary>An integer from a to b - 1 (b itself never comes).</summary>
    public static int Range(int minInclusive, int maxExclusive) => S.Range(minInclusive, maxExclusive);
    /// <summary>A float from a to b, both ends included.</summary>
    public static float Range(float min, float max) => S.Range(min, max);
    public static float Value => S.Range(0f, 1f);

    /// <summary>A stream of its own (the same for a seed, whatever else draws in between).</summary>
    public static SeededRandom Fork(int salt) => S.Fork(salt);

}
