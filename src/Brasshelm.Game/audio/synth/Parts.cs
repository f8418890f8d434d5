namespace Brasshelm.Game.Audio.Synth;

/// <summary>Building blocks shared by the recipes: thumps, noise bursts, metal, voices, bells, drums.</summary>
internal static class Parts
{
    /// <summary>Pitch-swept sine thump: the low body of shots, hits and explosions.</summary>
    public static void Boom(Canvas c, double at, double fromHz, double toHz, double sweep, double decay, float gain, double attack = 0.002)
    {
        float[] v = c.Voice(at, attack + decay * 7);
        var osc = new Osc();
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, attack, decay));
        float[] pitch = Curve.Table(v.Length, t => Env.Glide(t, fromHz, toHz, sweep));
        for (int i = 0; i < v.Length; i++) v[i] = env[i] * osc.Sine(pitch[i]);
        c.Add(at, v, gain);
    }

    /// <summary>Noise burst through a low-pass and/or high-pass (0 Hz disables either).</summary>
    public static void NoiseHit(Canvas c, double at, Noise rng, double lowHz, double highHz, double attack, double decay, float gain)
    {
        float[] v = c.Voice(at, attack + decay * 7);
        var lp = Biquad.LowPass(lowHz > 0 ? lowHz : 0.45 * Dsp.Rate);
        var hp = Biquad.HighPass(highHz > 0 ? highHz : 1);
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, attack, decay));
        for (int i = 0; i < v.Length; i++) v[i] = env[i] * hp.Process(lp.Process(rng.Next()));
        c.Add(at, v, gain);
    }

    /// <summary>Noise burst through a resonant band-pass.</summary>
    public static void NoiseBand(Canvas c, double at, Noise rng, double centerHz, double q, double attack, double decay, float gain)
    {
        float[] v = c.Voice(at, attack + decay * 7);
        var bp = Biquad.BandPass(centerHz, q);
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, attack, decay));
        for (int i = 0; i < v.Length; i++) v[i] = env[i] * bp.Process(rng.Next());
        c.Add(at, v, gain);
    }

    /// <summary>Noise through a low-pass whose cutoff follows a curve: blasts that darken as they die.</summary>
    public static void Blast(Canvas c, double at, double duration, Noise rng, Func<double, double> cutoff,
        Func<double, double> envelope, float gain, double q = 0.8)
    {
        float[] v = c.Voice(at, duration);
        var lp = new Svf(cutoff(0), q);
        float[] hz = Curve.Table(v.Length, cutoff);
        float[] env = Curve.Table(v.Length, envelope);
        for (int i = 0; i < v.Length; i++)
        {
            lp.Set(hz[i], q);
            v[i] = env[i] * lp.Low(rng.Next());
        }
        c.Add(at, v, gain);
    }

    /// <summary>Bank of exponentially damped sine modes: struck metal, glass, shells.</summary>
    public static void Ring(Canvas c, double at, double[] hz, double[] decay, double[] amp, float gain)
    {
        float[] v = c.Voice(at, decay.Max() * 7);
        for (int k = 0; k < hz.Length; k++)
        {
            // Two-pole recursion y[n] = r^n sin(wn): an exact damped sine, no exp or sin per sample.
            double w = Dsp.TwoPi * hz[k] / Dsp.Rate;
            double r = Math.Exp(-1.0 / (decay[k] * Dsp.Rate));
            double c1 = 2 * r * Math.Cos(w);
            double c2 = -r * r;
            double y0 = 0;
            double y1 = amp[k] * r * Math.Sin(w);
            for (int i = 1; i < v.Length; i++)
            {
                v[i] += (float)y1;
                double y = c1 * y1 + c2 * y0;
                y0 = y1;
                y1 = y;
            }
        }
        // A few samples of ramp keep the highest modes from starting on an edge.
        for (int i = 0; i < Math.Min(6, v.Length); i++) v[i] *= i / 6f;
        c.Add(at, v, gain);
    }

    /// <summary>
    /// Steel-on-steel clack: a bright tick, a few inharmonic ringing modes and a dull knock.
    /// <paramref name="pitch"/> scales the modes, <paramref name="ring"/> their length.
    /// </summary>
    public static void Clack(Canvas c, double at, Noise rng, float gain, double pitch = 1, double ring = 1)
    {
        NoiseHit(c, at, rng, 11000, 1800, 0.0002, 0.0025, gain);
        Ring(c, at,
            [1870 * pitch, 2990 * pitch, 4410 * pitch, 6230 * pitch, 8150 * pitch],
            [0.030 * ring, 0.022 * ring, 0.016 * ring, 0.011 * ring, 0.007 * ring],
            [0.55, 0.6, 0.4, 0.3, 0.2], gain * 0.45f);
        Boom(c, at, 520 * pitch, 260 * pitch, 0.01, 0.012, gain * 0.55f, 0.0005);
    }

    /// <summary>Metal sliding on metal: gritty band-passed noise under a smooth swell.</summary>
    public static void Scrape(Canvas c, double at, double duration, Noise rng, double centerHz, float gain)
    {
        float[] v = c.Voice(at, duration);
        var bp = Biquad.BandPass(centerHz, 1.4);
        var grit = new OnePole(90);
        float[] env = Curve.Table(v.Length, t => Env.Hann(t, duration));
        for (int i = 0; i < v.Length; i++)
        {
            float g = Math.Abs(grit.Low(rng.Next())) * 5f;
            v[i] = env[i] * (0.4f + g) * bp.Process(rng.Next());
        }
        c.Add(at, v, gain);
    }

    /// <summary>Scatter of small debris hits, thinning out over time.</summary>
    public static void Debris(Canvas c, double from, double to, int count, Noise rng, float gain, double lowHz = 900, double highHz = 5000)
    {
        for (int i = 0; i < count; i++)
        {
            // Squared spread bunches the hits early, as debris lands soon after the blast.
            double u = rng.Next01();
            double at = from + (to - from) * u * u;
            float amp = gain * (float)(1 - 0.8 * u) * rng.Range(0.3f, 1f);
            double center = lowHz * Math.Pow(highHz / lowHz, rng.Next01());
            NoiseBand(c, at, rng, center, 2.5, 0.0005, rng.Range(0.004f, 0.02f), amp);
        }
    }

    public readonly record struct Vowel(double F1, double F2, double F3, double F4)
    {
        public double this[int k] => k switch { 0 => F1, 1 => F2, 2 => F3, _ => F4 };
    }

    /// <summary>
    /// Source-filter voice: a jittery saw for the glottis plus breath noise, through four
    /// parallel formant resonators that glide from one vowel to another.
    /// </summary>
    public static void Voice(Canvas c, double at, double duration, Noise rng, Func<double, double> pitch,
        Vowel from, Vowel to, Func<double, double> envelope, float breath, float gain)
    {
        float[] v = c.Voice(at, duration);
        var glottis = new Osc();
        var tilt = new OnePole(2200);
        var jitter = new OnePole(25);
        double[] bandwidth = [90, 110, 150, 220];
        double[] level = [1.0, 0.55, 0.3, 0.12];
        var formants = new Svf[4];
        for (int k = 0; k < 4; k++) formants[k] = new Svf(from[k], from[k] / bandwidth[k]);
        float[] f0 = Curve.Table(v.Length, pitch);
        float[] env = Curve.Table(v.Length, envelope);
        for (int i = 0; i < v.Length; i++)
        {
            if ((i & 31) == 0)
            {
                double u = Env.Smooth(i * Dsp.Dt / duration);
                for (int k = 0; k < 4; k++)
                {
                    double f = from[k] + (to[k] - from[k]) * u;
                    formants[k].Set(f, f / bandwidth[k]);
                }
            }
            double hz = f0[i] * (1 + 0.6 * jitter.Low(rng.Next()));
            float src = tilt.Low(glottis.Saw(hz)) + breath * rng.Next();
            double y = 0;
            for (int k = 0; k < 4; k++) y += level[k] * formants[k].Band(src);
            v[i] = (float)(env[i] * y);
        }
        c.Add(at, v, gain);
    }

    /// <summary>Two-operator FM bell; the index decays faster than the tone, so it mellows as it rings.</summary>
    public static void Bell(Canvas c, double at, double hz, double decay, float gain, double ratio = 1.4, double index = 2.0)
    {
        float[] v = c.Voice(at, decay * 6);
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, 0.0015, decay));
        float[] depth = Curve.Table(v.Length, t => index * Math.Exp(-t / (decay * 0.35)) / Dsp.TwoPi);
        double pc = 0, pm = 0;
        double sc = hz * Dsp.Dt, sm = hz * ratio * Dsp.Dt;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = env[i] * SineTable.At(pc + depth[i] * SineTable.At(pm));
            pc += sc;
            pm += sm;
            if (pc >= 1) pc -= 1;
            if (pm >= 1) pm -= 1;
        }
        c.Add(at, v, gain);
    }

    public static void Kick(Canvas c, double at, Noise rng, float gain)
    {
        float[] v = c.Voice(at, 0.6);
        var osc = new Osc();
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, 0.0008, 0.15));
        float[] pitch = Curve.Table(v.Length, t => Env.Glide(t, 170, 47, 0.03));
        for (int i = 0; i < v.Length; i++) v[i] = Dsp.SoftClip(1.8f * env[i] * osc.Sine(pitch[i]));
        c.Add(at, v, gain);
        NoiseHit(c, at, rng, 9000, 2500, 0.0003, 0.003, gain * 0.3f);
    }

    public static void Snare(Canvas c, double at, Noise rng, float gain)
    {
        Boom(c, at, 260, 190, 0.015, 0.045, gain * 0.6f, 0.0008);
        Boom(c, at, 380, 330, 0.015, 0.025, gain * 0.25f, 0.0008);
        NoiseHit(c, at, rng, 9500, 1400, 0.0008, 0.075, gain * 0.75f);
    }

    private static readonly double[] HatPartials = [317, 465, 563, 797, 824, 1219];

    /// <summary>Hi-hat: a cluster of inharmonic squares for the metal, plus noise for the sizzle.</summary>
    public static void Hat(Canvas c, double at, Noise rng, float gain, double decay)
    {
        float[] v = c.Voice(at, 0.0005 + decay * 7);
        // Naive squares: their aliasing only adds to the clang.
        var phase = new double[HatPartials.Length];
        var step = HatPartials.Select(f => f / Dsp.Rate).ToArray();
        for (int k = 0; k < phase.Length; k++) phase[k] = rng.Next01();
        var hp = Biquad.HighPass(7200, 0.9);
        var hp2 = Biquad.HighPass(7200, 0.9);
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, 0.0005, decay));
        for (int i = 0; i < v.Length; i++)
        {
            float metal = 0;
            for (int k = 0; k < phase.Length; k++)
            {
                metal += phase[k] < 0.5 ? 1f : -1f;
                phase[k] += step[k];
                if (phase[k] >= 1) phase[k] -= 1;
            }
            v[i] = env[i] * hp2.Process(hp.Process(0.12f * metal + 0.8f * rng.Next()));
        }
        c.Add(at, v, gain);
    }

    public static void Tom(Canvas c, double at, Noise rng, double hz, float gain)
    {
        Boom(c, at, hz * 1.5, hz, 0.03, 0.2, gain, 0.001);
        NoiseHit(c, at, rng, 2500, 150, 0.001, 0.03, gain * 0.3f);
    }

    /// <summary>Big low drum: long pitch-dropping skin, a soft thump and a stick click.</summary>
    public static void Taiko(Canvas c, double at, Noise rng, float gain)
    {
        Boom(c, at, 115, 56, 0.05, 0.38, gain, 0.003);
        NoiseHit(c, at, rng, 450, 50, 0.003, 0.08, gain * 0.6f);
        NoiseHit(c, at, rng, 4000, 900, 0.0004, 0.006, gain * 0.15f);
    }

    public static void Crash(Canvas c, double at, Noise rng, float gain)
    {
        Hat(c, at, rng, gain * 0.6f, 0.4);
        NoiseHit(c, at, rng, 12000, 3500, 0.001, 0.28, gain * 0.5f);
    }
}
