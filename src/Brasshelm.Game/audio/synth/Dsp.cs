using System.Runtime.CompilerServices;

namespace Brasshelm.Game.Audio.Synth;

internal static class Dsp
{
    public const int Rate = SoundBank.SampleRate;
    public const double TwoPi = Math.PI * 2.0;
    public const double Dt = 1.0 / Rate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double MidiHz(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double Cents(double cents) => Math.Pow(2.0, cents / 1200.0);

    /// <summary>
    /// Tanh-like saturation from the (3,2) Pade form, which meets +-1 with zero slope at
    /// |x| = 3; a fraction of the cost of tanh and just as smooth to the ear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x >= 3f) return 1f;
        if (x <= -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }
}

/// <summary>
/// Seeded xorshift64* generator. Every recipe owns its own instance, so renders never share
/// state and stay bit-identical however many run at once.
/// </summary>
internal sealed class Noise
{
    private ulong _state;

    public Noise(ulong seed)
    {
        // One SplitMix round so neighbouring seeds give unrelated streams.
        ulong z = seed + 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        _state = (z ^ (z >> 31)) | 1UL;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        ulong x = _state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _state = x;
        return (uint)((x * 0x2545F4914F6CDD1DUL) >> 32);
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => Next01() * 2f - 1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Range(float lo, float hi) => lo + (hi - lo) * Next01();
}

internal sealed class OnePole
{
    private double _coef;
    private double _z;

    public OnePole(double cutoffHz) => SetCutoff(cutoffHz);

    public void SetCutoff(double hz)
    {
        hz = Math.Clamp(hz, 1.0, 0.45 * Dsp.Rate);
        _coef = Math.Exp(-Dsp.TwoPi * hz / Dsp.Rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        _z = x + _coef * (_z - x);
        return (float)_z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>Cookbook biquad in transposed direct form II; fixed coefficients, cheap per sample.</summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _z1, _z2;

    public static Biquad LowPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.Design(hz, q, out double cos, out double alpha);
        f.Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return f;
    }

    public static Biquad HighPass(double hz, double q = 0.7071)
    {
        var f = new Biquad();
        f.Design(hz, q, out double cos, out double alpha);
        f.Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        return f;
    }

    /// <summary>Band-pass with unity gain at the centre.</summary>
    public static Biquad BandPass(double hz, double q)
    {
        var f = new Biquad();
        f.Design(hz, q, out double cos, out double alpha);
        f.Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
        return f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return (float)y;
    }

    private void Design(double hz, double q, out double cos, out double alpha)
    {
        double w = Dsp.TwoPi * Math.Clamp(hz, 1.0, 0.45 * Dsp.Rate) / Dsp.Rate;
        cos = Math.Cos(w);
        alpha = Math.Sin(w) / (2 * q);
    }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}

/// <summary>
/// Trapezoidal state-variable filter: stays stable while its cutoff moves every sample,
/// which is what sweeps, formants and Doppler need.
/// </summary>
internal sealed class Svf
{
    private double _k, _a1, _a2, _a3;
    private double _hz = -1, _q = -1;
    private double _ic1, _ic2;
    private double _low, _band, _high;

    public Svf(double hz, double q) => Set(hz, q);

    /// <summary>
    /// Retunes the filter. Sweeps call this every sample, so changes under about two cents
    /// are skipped: the stepping is inaudible and saves a tangent per sample.
    /// </summary>
    public void Set(double hz, double q)
    {
        if (q == _q && Math.Abs(hz - _hz) < _hz * 1e-3) return;
        _hz = hz;
        _q = q;
        double g = Math.Tan(Math.PI * Math.Clamp(hz, 10.0, 0.45 * Dsp.Rate) / Dsp.Rate);
        _k = 1.0 / q;
        _a1 = 1.0 / (1.0 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x)
    {
        Tick(x);
        return (float)_low;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Tick(x);
        return (float)_high;
    }

    /// <summary>Band-pass scaled to unity gain at the centre whatever the Q.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Tick(x);
        return (float)(_band * _k);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Tick(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        _low = v2;
        _band = v1;
        _high = x - _k * v1 - v2;
    }
}

/// <summary>
/// Interpolated sine table: oscillators are the innermost loop of every voice, and a
/// 4096-point table is accurate to about 3e-7, far below 16-bit resolution.
/// </summary>
internal static class SineTable
{
    private const int Size = 4096;
    private const double Offset = 1 << 20;
    private static readonly float[] Table = Build();

    /// <summary>sin(2 pi cycles); exact range reduction for |cycles| up to about a million.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float At(double cycles)
    {
        // The offset keeps the argument positive, so truncation is floor and the mask wraps.
        double x = (cycles + Offset) * Size;
        long whole = (long)x;
        float f = (float)(x - whole);
        int i = (int)whole & (Size - 1);
        float a = Table[i];
        return a + (Table[i + 1] - a) * f;
    }

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(Dsp.TwoPi * i / Size);
        return t;
    }
}

/// <summary>Phase-accumulating oscillator; saw and square are band-limited with polyBLEP.</summary>
internal sealed class Osc
{
    private double _phase;

    public Osc(double phase = 0) => _phase = phase - Math.Floor(phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine(double hz) => SineTable.At(Step(hz));

    /// <summary>Sine with phase modulation in radians: the two-operator FM voice.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float PhaseMod(double hz, double modulation) => SineTable.At(Step(hz) + modulation * (1 / Dsp.TwoPi));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw(double hz)
    {
        double dt = Math.Abs(hz) * Dsp.Dt;
        double p = Step(hz);
        return (float)(2 * p - 1 - Blep(p, dt));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Square(double hz, double width = 0.5)
    {
        double dt = Math.Abs(hz) * Dsp.Dt;
        double p = Step(hz);
        double v = p < width ? 1 : -1;
        v += Blep(p, dt);
        double q = p - width;
        v -= Blep(q < 0 ? q + 1 : q, dt);
        return (float)v;
    }

    /// <summary>Triangle that starts at zero and rises, like a sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle(double hz)
    {
        double q = Step(hz) + 0.25;
        if (q >= 1) q -= 1;
        return (float)(1 - 4 * Math.Abs(q - 0.5));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double Step(double hz)
    {
        double p = _phase;
        _phase += hz * Dsp.Dt;
        if (_phase >= 1) _phase -= 1;
        else if (_phase < 0) _phase += 1;
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>
/// Slow curves (envelopes, glides, sweeps) tabulated per sample: the shape is evaluated
/// every 16 samples and interpolated in between, which is smooth enough for anything but a
/// transient and far cheaper than exp() per sample. Voices then read the table by index.
/// </summary>
internal static class Curve
{
    private const int Block = 16;

    public static float[] Table(int length, Func<double, double> shape)
    {
        var table = new float[length];
        double a = shape(0);
        for (int start = 0; start < length; start += Block)
        {
            double b = shape((start + Block) * Dsp.Dt);
            double step = (b - a) / Block;
            int end = Math.Min(length, start + Block);
            double v = a;
            for (int i = start; i < end; i++)
            {
                table[i] = (float)v;
                v += step;
            }
            a = b;
        }
        return table;
    }
}

/// <summary>
/// Fixed-pitch oscillators rendered over a whole buffer at once. The phase lives in a local,
/// which makes these several times cheaper per sample than an <see cref="Osc"/>; pads and
/// drones, which hold one pitch for seconds, use them.
/// </summary>
internal static class Wave
{
    public static void AddSaw(float[] dst, double hz, double phase, float gain)
    {
        double dt = hz * Dsp.Dt;
        double p = phase - Math.Floor(phase);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += gain * (float)(2 * p - 1 - Osc.Blep(p, dt));
            p += dt;
            if (p >= 1) p -= 1;
        }
    }

    /// <summary>Sine by the two-term recurrence s[n+1] = 2cos(w)s[n] - s[n-1]; stable in double over minutes.</summary>
    public static void AddSine(float[] dst, double hz, double phase, float gain)
    {
        double w = Dsp.TwoPi * hz * Dsp.Dt;
        double k = 2 * Math.Cos(w);
        double s0 = Math.Sin(Dsp.TwoPi * phase - w);
        double s1 = Math.Sin(Dsp.TwoPi * phase);
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += gain * (float)s1;
            double next = k * s1 - s0;
            s0 = s1;
            s1 = next;
        }
    }
}

internal static class Env
{
    /// <summary>Linear attack into an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Perc(double t, double attack, double decay)
    {
        if (t < 0) return 0f;
        if (t < attack) return (float)(t / attack);
        return (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Gate-driven ADSR. The attack is an S-curve, the decay an exponential approach to the
    /// sustain level and the release a cosine fade, so nothing has a corner.
    /// </summary>
    public static float Adsr(double t, double attack, double decay, double sustain, double release, double gate)
    {
        if (t < 0) return 0f;
        if (t < gate) return (float)Held(t, attack, decay, sustain);
        double r = (t - gate) / release;
        if (r >= 1) return 0f;
        return (float)(Held(gate, attack, decay, sustain) * 0.5 * (1 + Math.Cos(Math.PI * r)));
    }

    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0.0, 1.0);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Exponential glide: the pitch drop of kicks and booms, closing filters.</summary>
    public static double Glide(double t, double from, double to, double tau) => to + (from - to) * Math.Exp(-t / tau);

    /// <summary>Raised-cosine bump over [0, length].</summary>
    public static float Hann(double t, double length) =>
        t <= 0 || t >= length ? 0f : (float)(0.5 - 0.5 * Math.Cos(Dsp.TwoPi * t / length));

    private static double Held(double t, double attack, double decay, double sustain) =>
        t < attack ? Smooth(t / attack) : sustain + (1 - sustain) * Math.Exp(-(t - attack) / decay);
}
