using System.Runtime.CompilerServices;

namespace Brasshelm.Game.Audio.Synth;

internal sealed class DelayLine
{
    private readonly float[] _buf;
    private int _write;

    public DelayLine(int maxDelay) => _buf = new float[Math.Max(2, maxDelay + 2)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Push(float x)
    {
        _buf[_write] = x;
        if (++_write == _buf.Length) _write = 0;
    }

    /// <summary>Sample pushed <paramref name="delay"/> pushes ago (1 = the latest).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tap(int delay)
    {
        int i = _write - delay;
        if (i < 0) i += _buf.Length;
        return _buf[i];
    }

    /// <summary>Linearly interpolated tap, for swept delays (flanging, Doppler).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Tap(double delay)
    {
        int d = (int)delay;
        double f = delay - d;
        return (float)(Tap(d) * (1 - f) + Tap(d + 1) * f);
    }
}

/// <summary>
/// Small Schroeder-Moorer reverb: damped combs in parallel into allpasses in series.
/// Returns the wet signal only; callers choose the send level.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];

    private readonly float[][] _comb;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allpass;
    private readonly int[] _allpassPos;
    private readonly float _feedback;
    private readonly float _damp;
    private const float InputGain = 0.06f;

    /// <param name="size">Scales the delay lengths: bigger sounds like a wider space.</param>
    /// <param name="decay">Comb feedback, 0.7 (short) to 0.93 (long hall).</param>
    /// <param name="damping">High-frequency loss per echo, 0 (bright) to 0.9 (dull).</param>
    public Reverb(double size = 1.0, double decay = 0.84, double damping = 0.3)
    {
        _comb = CombTuning.Select(n => new float[Math.Max(8, (int)(n * size))]).ToArray();
        _combPos = new int[_comb.Length];
        _combLow = new float[_comb.Length];
        _allpass = AllpassTuning.Select(n => new float[Math.Max(8, (int)(n * Math.Sqrt(size)))]).ToArray();
        _allpassPos = new int[_allpass.Length];
        _feedback = (float)decay;
        _damp = (float)damping;
    }

    /// <summary>Reverberates a block in one go and returns the wet signal.</summary>
    public float[] Run(float[] input)
    {
        var wet = new float[input.Length];
        // Each comb's damping filter is a serial chain of float ops; four combs per loop let
        // those chains overlap. The combs are independent, so the order of work does not
        // change the result.
        for (int k = 0; k < _comb.Length; k += 4) Combs(input, wet, k);
        Allpasses(wet);
        return wet;
    }

    private void Allpasses(float[] wet)
    {
        float[] b0 = _allpass[0], b1 = _allpass[1], b2 = _allpass[2], b3 = _allpass[3];
        int p0 = _allpassPos[0], p1 = _allpassPos[1], p2 = _allpassPos[2], p3 = _allpassPos[3];
        for (int i = 0; i < wet.Length; i++)
        {
            float x = wet[i];
            float y = b0[p0];
            b0[p0] = x + y * 0.5f;
            x = y - x;
            y = b1[p1];
            b1[p1] = x + y * 0.5f;
            x = y - x;
            y = b2[p2];
            b2[p2] = x + y * 0.5f;
            x = y - x;
            y = b3[p3];
            b3[p3] = x + y * 0.5f;
            wet[i] = y - x;
            if (++p0 == b0.Length) p0 = 0;
            if (++p1 == b1.Length) p1 = 0;
            if (++p2 == b2.Length) p2 = 0;
            if (++p3 == b3.Length) p3 = 0;
        }
        _allpassPos[0] = p0; _allpassPos[1] = p1; _allpassPos[2] = p2; _allpassPos[3] = p3;
    }

    private void Combs(float[] input, float[] wet, int k)
    {
        float[] b0 = _comb[k], b1 = _comb[k + 1], b2 = _comb[k + 2], b3 = _comb[k + 3];
        int p0 = _combPos[k], p1 = _combPos[k + 1], p2 = _combPos[k + 2], p3 = _combPos[k + 3];
        float l0 = _combLow[k], l1 = _combLow[k + 1], l2 = _combLow[k + 2], l3 = _combLow[k + 3];
        float damp = _damp, feedback = _feedback;
        for (int i = 0; i < input.Length; i++)
        {
            float x = input[i] * InputGain;
            float y0 = b0[p0], y1 = b1[p1], y2 = b2[p2], y3 = b3[p3];
            l0 = y0 + (l0 - y0) * damp;
            l1 = y1 + (l1 - y1) * damp;
            l2 = y2 + (l2 - y2) * damp;
            l3 = y3 + (l3 - y3) * damp;
            b0[p0] = x + l0 * feedback;
            b1[p1] = x + l1 * feedback;
            b2[p2] = x + l2 * feedback;
            b3[p3] = x + l3 * feedback;
            if (++p0 == b0.Length) p0 = 0;
            if (++p1 == b1.Length) p1 = 0;
            if (++p2 == b2.Length) p2 = 0;
            if (++p3 == b3.Length) p3 = 0;
            wet[i] += y0 + y1 + y2 + y3;
        }
        _combPos[k] = p0; _combPos[k + 1] = p1; _combPos[k + 2] = p2; _combPos[k + 3] = p3;
        _combLow[k] = l0; _combLow[k + 1] = l1; _combLow[k + 2] = l2; _combLow[k + 3] = l3;
    }
}

internal static class Fx
{
    /// <summary>Adds the reverberated <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static void Reverb(Canvas target, Canvas source, float gain, double size, double decay, double damping)
    {
        var reverb = new Reverb(size, decay, damping);
        // Comb feedback d loses 60 dB after ln(1e-3)/ln(d) trips round the longest comb.
        double tail = Math.Log(1e-3) / Math.Log(decay) * 1617 * size / Dsp.Rate;
        int runUp = source.Settle(tail);
        float[] dry = source.Unrolled(runUp);
        // The send is band-limited: lows would only build into mud, and tails lose their
        // top end in air anyway. It is filtered in place where the unrolled copy is our own.
        var lowCut = Biquad.HighPass(120);
        var highCut = Biquad.LowPass(8000);
        float[] send = runUp > 0 ? dry : new float[dry.Length];
        for (int i = 0; i < send.Length; i++) send[i] = highCut.Process(lowCut.Process(dry[i]));
        float[] wet = reverb.Run(send);
        target.Add(0, wet.AsSpan(runUp), gain);
    }

    /// <summary>Discrete, progressively duller copies: slap-back from distant walls and hills.</summary>
    public static void Echoes(Canvas target, Canvas source, params (double Delay, float Gain, double ToneHz)[] taps)
    {
        // Every index is written on each tap, so one buffer serves them all.
        var copy = new float[source.Length];
        foreach (var (delay, gain, tone) in taps)
        {
            var lp = Biquad.LowPass(tone);
            var hp = new OnePole(120);
            foreach (int i in source.Steady(0.05)) copy[i] = hp.High(lp.Process(source.Data[i]));
            target.Add(delay, copy, gain);
        }
    }

    /// <summary>Recirculating echo with a darkening feedback path.</summary>
    public static void FeedbackEcho(Canvas target, Canvas source, double delay, float feedback, float gain, double toneHz)
    {
        int d = Dsp.Samples(delay);
        var line = new DelayLine(d);
        var tone = new OnePole(toneHz);
        var wet = new float[source.Length];
        double tail = Math.Log(1e-3) / Math.Log(feedback) * delay;
        foreach (int i in source.Steady(tail))
        {
            float y = line.Tap(d);
            line.Push(source.Data[i] + tone.Low(y) * feedback);
            wet[i] = y;
        }
        target.Add(0, wet, gain);
    }

    /// <summary>Fades the last <paramref name="seconds"/> out along a cosine.</summary>
    public static void FadeTail(Canvas c, double seconds)
    {
        int n = Math.Min(c.Length, Dsp.Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            c.Data[c.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
        }
    }

    /// <summary>Soft saturation after scaling to unit peak, so the amount means the same on any level.</summary>
    public static void Drive(Canvas c, float amount)
    {
        c.Scale(1f);
        float norm = 1f / Dsp.SoftClip(amount);
        for (int i = 0; i < c.Length; i++) c.Data[i] = Dsp.SoftClip(c.Data[i] * amount) * norm;
    }
}
