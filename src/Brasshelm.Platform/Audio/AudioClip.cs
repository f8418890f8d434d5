namespace Brasshelm.Platform.Audio;

/// <summary>
/// A sound: its length is known up front, its samples (interleaved, -1 to 1) either given or
/// rendered the first time an output asks for them. The model itself only needs the length.
/// A rendered clip can let its samples go once an output holds its own copy (<see cref="ReleaseSamples"/>).
/// </summary>
public sealed class AudioClip
{
    private Lazy<float[]> _samples;
    // Makes a fresh render for a generated clip whose samples were let go; null for given samples.
    private readonly Func<Lazy<float[]>>? _remake;
    private readonly Func<bool>? _release;

    private AudioClip(string name, int frames, int sampleRate, int channels, Lazy<float[]> samples, Func<Lazy<float[]>>? remake = null, Func<bool>? release = null)
    {
        Name = name; Frames = frames; SampleRate = sampleRate; Channels = channels; _samples = samples;
        _remake = remake;
        _release = release;
        Length = (float)((double)frames / sampleRate);
    }

    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }
    public bool IsRendered => Volatile.Read(ref _samples).IsValueCreated;
    /// <summary>
    /// Interleaved samples; renders a generated clip on first use (safe from any thread). The array may
    /// be shared with whoever made the clip (the sound bank): read it, never write to it.
    /// </summary>
    public float[] Samples => Volatile.Read(ref _samples).Value;

    /// <summary>
    /// Lets go of a generated clip's rendered samples, for an output that has made its own copy of
    /// them: the next read of <see cref="Samples"/> renders them again. Clips made from given samples
    /// keep them, and so does a clip whose maker says it could not give them again cheaply. True when
    /// the samples were let go.
    /// </summary>
    public bool ReleaseSamples()
    {
        var current = Volatile.Read(ref _samples);
        if (_remake == null || !current.IsValueCreated) return false;
        if (_release != null && !_release()) return false;
        return Interlocked.CompareExchange(ref _samples, _remake(), current) == current;
    }

    public static AudioClip FromSamples(string name, float[] mono, int sampleRate) => FromSamples(name, mono, sampleRate, 1);

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, sampleRate, channels);
        if (samples.Length == 0) throw new ArgumentException($"clip {name} has no samples");
        if (samples.Length % channels != 0) throw new ArgumentException($"clip {name}: {samples.Length} samples do not divide into {channels} channels");
        return new AudioClip(name, samples.Length / channels, sampleRate, channels, new Lazy<float[]>(samples));
    }

    /// <summary>
    /// A clip of <paramref name="seconds"/> whose samples <paramref name="render"/> makes when first
    /// needed. A render of the wrong size is padded with silence or cut, so the length stays the one
    /// the game has been timing with. <paramref name="release"/>, when given, is asked before the clip
    /// lets its samples go: it lets go of the maker's own copy and says whether the samples can be made
    /// again cheaply (false keeps them).
    /// </summary>
    public static AudioClip FromGenerator(string name, double seconds, int sampleRate, Func<float[]> render, int channels = 1, Func<bool>? release = null)
    {
        ArgumentNullException.ThrowIfNull(render);
        Check(name, sampleRate, channels);
        if (!double.IsFinite(seconds) || seconds <= 0) throw new ArgumentOutOfRangeException(nameof(seconds), $"clip {name} needs a length above 0");
        int frames = Math.Max(1, (int)Math.Round(seconds * sampleRate));
        int expected = frames * channels;
        Lazy<float[]> Make() => new(() =>
        {
            var s = render() ?? Array.Empty<float>();
            if (s.Length == expected) return s;
            Log.Warn($"clip {name}: rendered {s.Length} samples, expected {expected}; fitted to the length");
            Array.Resize(ref s, expected);
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        return new AudioClip(name, frames, sampleRate, channels, Make(), Make, release);
    }

    /// <summary>A silent clip of a given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, double seconds, int sampleRate = 22050) =>
        FromGenerator(name, seconds, sampleRate, () => new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))]);

    private static void Check(string name, int sampleRate, int channels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
    }

    public override string ToString() => $"clip {Name} ({Length:0.###} s)";
}
