namespace Brasshelm.Game.Audio.Synth;

/// <summary>
/// Mix buffer a recipe draws into. A looping canvas wraps everything written past its end
/// back to the start, so a note or a reverb tail that crosses the seam continues seamlessly
/// into the next repeat instead of being cut.
/// </summary>
internal sealed class Canvas
{
    public Canvas(int length, bool loop)
    {
        Data = new float[length];
        Loop = loop;
    }

    public float[] Data { get; }

    public bool Loop { get; }

    public int Length => Data.Length;

    public double Seconds => Length / (double)Dsp.Rate;

    public Canvas Blank() => new(Length, Loop);

    /// <summary>
    /// Scratch buffer for a voice of <paramref name="duration"/> starting at <paramref name="at"/>;
    /// on a one-shot it is cut where the canvas ends, so no work is spent past it.
    /// </summary>
    public float[] Voice(double at, double duration)
    {
        int n = (int)Math.Ceiling(duration * Dsp.Rate);
        if (!Loop) n = Math.Clamp(Length - Dsp.Samples(at), 0, n);
        return new float[n];
    }

    /// <summary>Mixes a rendered voice in at <paramref name="at"/> seconds.</summary>
    public void Add(double at, ReadOnlySpan<float> voice, float gain = 1f)
    {
        float[] data = Data;
        int index = Dsp.Samples(at);
        if (!Loop)
        {
            int n = Math.Min(voice.Length, data.Length - index);
            for (int i = 0; i < n; i++) data[index + i] += voice[i] * gain;
            return;
        }
        index %= data.Length;
        for (int i = 0; i < voice.Length; i++)
        {
            data[index] += voice[i] * gain;
            if (++index == data.Length) index = 0;
        }
    }

    public void AddFrom(Canvas other, float gain = 1f)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] += other.Data[i] * gain;
    }

    /// <summary>
    /// Runs a stateful stage (filter, reverb, echo) over the buffer in place. On a loop the stage
    /// first runs over the replayed run-up of <see cref="Steady"/>, whose outputs a full pass would
    /// overwrite anyway: that run only carries the stage's state round the seam, so nothing is
    /// written until every sample it reads is still the input.
    /// </summary>
    public void Process(Func<float, float> stage, double settleSeconds = 0)
    {
        if (Length == 0) return;
        int runUp = Settle(settleSeconds);
        for (int k = 0, i = (Length - runUp % Length) % Length; k < runUp; k++)
        {
            stage(Data[i]);
            if (++i == Length) i = 0;
        }
        for (int i = 0; i < Length; i++) Data[i] = stage(Data[i]);
    }

    /// <summary>
    /// Sample indices for running a stateful stage over the canvas. On a loop the indices
    /// first replay the last <paramref name="settleSeconds"/> of the loop, so the stage
    /// arrives at index 0 already carrying the tail that wraps round from the end; then
    /// comes one full pass. A stage that writes <c>output[i] = f(input[i])</c> thus ends up
    /// holding the periodic steady state and the seam stays continuous. Write with '=',
    /// never '+=', as the replayed indices are visited twice.
    /// </summary>
    public SteadyRange Steady(double settleSeconds) => new(Length, Settle(settleSeconds));

    /// <summary>Samples of run-up a stage needs before index 0 (none on a one-shot).</summary>
    public int Settle(double settleSeconds) => Loop ? (int)Math.Ceiling(settleSeconds * Dsp.Rate) : 0;

    /// <summary>
    /// The last <paramref name="runUp"/> samples of the loop (wrapping if need be) followed by the
    /// whole loop: a fresh array the caller may write, except with no run-up, where it is the canvas itself.
    /// </summary>
    public float[] Unrolled(int runUp)
    {
        if (runUp == 0) return Data;
        var unrolled = new float[runUp + Length];
        int start = (Length - runUp % Length) % Length;
        for (int i = 0; i < runUp; i++) unrolled[i] = Data[(start + i) % Length];
        Data.CopyTo(unrolled, runUp);
        return unrolled;
    }

    internal readonly struct SteadyRange(int length, int runUp)
    {
        public Enumerator GetEnumerator() => new(length, runUp);

        internal struct Enumerator(int length, int runUp)
        {
            private int _left = runUp + length;
            private int _index = length == 0 ? 0 : (length - runUp % length) % length - 1;

            public readonly int Current => _index;

            public bool MoveNext()
            {
                if (--_left < 0) return false;
                if (++_index == length) _index = 0;
                return true;
            }
        }
    }

    public float Peak()
    {
        float peak = 0;
        foreach (float x in Data) peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    /// <summary>Scales to the given peak; silence stays silence.</summary>
    public void Scale(float peak)
    {
        float p = Peak();
        if (p < 1e-12f) return;
        float g = peak / p;
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
    }
}

internal static class Master
{
    public const float Peak = 0.9f;

    /// <summary>DC blocker, click-proof edges, then peak normalisation.</summary>
    public static float[] OneShot(Canvas c)
    {
        var dc = new OnePole(15);
        c.Process(dc.High);
        int fadeIn = Math.Min(c.Length / 4, Dsp.Samples(0.001));
        for (int i = 0; i < fadeIn; i++) c.Data[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn));
        Fx.FadeTail(c, Math.Min(0.02, c.Seconds / 4));
        return Finish(c);
    }

    /// <summary>
    /// A loop has no edges to fade; removing its mean is exact DC removal and, being a
    /// constant shift, cannot open a gap at the seam.
    /// </summary>
    public static float[] Loop(Canvas c)
    {
        double mean = 0;
        foreach (float x in c.Data) mean += x;
        mean /= c.Length;
        for (int i = 0; i < c.Length; i++) c.Data[i] -= (float)mean;
        return Finish(c);
    }

    private static float[] Finish(Canvas c)
    {
        if (c.Peak() < 1e-9f) throw new InvalidOperationException("Recipe rendered silence.");
        c.Scale(Peak);
        return c.Data;
    }
}
