namespace Brasshelm.Game.Audio.Synth;

internal static class CreatureSounds
{
    public static void BirdFlap(Canvas c)
    {
        var rng = new Noise(41);
        var dry = c.Blank();
        // Take-off: a few quick wing beats, each a feathery swish over a soft air push.
        double[] beats = [0.01, 0.105, 0.195, 0.285, 0.37];
        for (int i = 0; i < beats.Length; i++)
        {
            float amp = (float)Math.Pow(0.8, i);
            var band = new Svf(700, 0.9);
            var flutter = new OnePole(180);
            const double dur = 0.085;
            // Downstroke sweeps the band up; feathers rustle as grit on the amplitude.
            float[] v = dry.Voice(beats[i], dur);
            float[] sweep = Curve.Table(v.Length, t => 700 + 1800 * t / dur);
            float[] env = Curve.Table(v.Length, t => Math.Pow(Env.Hann(t, dur), 1.5));
            for (int n = 0; n < v.Length; n++)
            {
                band.Set(sweep[n], 0.9);
                float grit = 0.5f + 4f * Math.Abs(flutter.Low(rng.Next()));
                v[n] = env[n] * grit * band.Band(rng.Next());
            }
            dry.Add(beats[i], v, amp);
            Parts.NoiseHit(dry, beats[i] + 0.01, rng, 260, 40, 0.012, 0.025, 0.7f * amp);
        }
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.15f, 1.0, 0.7, 0.5);
        Fx.FadeTail(c, 0.06);
    }

    public static void BirdCry(Canvas c)
    {
        var rng = new Noise(42);
        var dry = c.Blank();
        // Hawk-like "kee... keee-er": a short call, then a long one sliding down.
        Call(dry, rng, 0.02, 0.17, t => 2500 + 500 * Math.Sin(Math.PI * Math.Min(1, t / 0.17)), 0.7f);
        Call(dry, rng, 0.25, 0.5, t => t < 0.06 ? 2300 + 700 * t / 0.06 : 3000 - 1150 * Env.Smooth((t - 0.06) / 0.44), 1.0f);
        c.AddFrom(dry);
        Fx.Echoes(c, dry, (0.2, 0.12f, 2500));
        Fx.Reverb(c, dry, 0.3f, 1.5, 0.8, 0.4);
        Fx.FadeTail(c, 0.05);
    }

    private static void Call(Canvas c, Noise rng, double at, double duration, Func<double, double> pitch, float gain)
    {
        var carrier = new Osc();
        var mod = new Osc();
        var rasp = new Osc();
        var breathBand = Biquad.BandPass(3000, 1.5);
        var vibrato = new Osc();
        float[] v = c.Voice(at, duration);
        float[] f0 = Curve.Table(v.Length, pitch);
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.02, 0.2, 0.8, 0.08, duration - 0.08));
        for (int i = 0; i < v.Length; i++)
        {
            double f = f0[i] * (1 + 0.012 * vibrato.Sine(23));
            // A little FM for harmonics, a rough amplitude wobble for the harsh edge.
            float tone = carrier.PhaseMod(f, 0.9 * mod.Sine(f));
            float rough = 0.8f + 0.2f * rasp.Sine(f / 22);
            v[i] = env[i] * (rough * tone + 0.15f * breathBand.Process(rng.Next()));
        }
        c.Add(at, v, gain);
    }

    public static void DeathGrunt(Canvas c)
    {
        var rng = new Noise(43);
        var dry = c.Blank();
        var uh = new Parts.Vowel(650, 1150, 2450, 3400);
        var oh = new Parts.Vowel(470, 900, 2350, 3300);
        double dur = 0.56;
        // A strained "ugh" that sags in pitch and ends in a creaky exhale.
        Parts.Voice(dry, 0.01, dur, rng,
            t => (t < 0.05 ? 135 + 200 * t : 145 - 60 * Env.Smooth((t - 0.05) / 0.45)) * (t > 0.32 ? 1 + 0.15 * Math.Sin(Dsp.TwoPi * 40 * t) : 1),
            uh, oh,
            t => Env.Adsr(t, 0.025, 0.25, 0.55, 0.2, dur - 0.2) * (t > 0.3 ? 0.7f + 0.3f * Math.Abs(MathF.Sin((float)(Math.PI * 45 * t))) : 1f),
            0.25f, 1.0f);
        Fx.Drive(dry, 1.8f);
        // Breath out through the mouth after the voice gives.
        Parts.NoiseBand(dry, 0.32, rng, 1100, 1.0, 0.08, 0.07, 0.12f);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.12f, 0.7, 0.7, 0.5);
        Fx.FadeTail(c, 0.05);
    }

    public static void PlayerHurt(Canvas c)
    {
        var rng = new Noise(44);
        var dry = c.Blank();
        // Muffled impact felt more than heard, a clipped grunt, and a thin ring in the ears.
        Parts.Boom(dry, 0.003, 110, 45, 0.03, 0.08, 1.0f, 0.002);
        Parts.NoiseHit(dry, 0.003, rng, 380, 40, 0.002, 0.05, 0.8f);
        var eh = new Parts.Vowel(600, 1700, 2600, 3500);
        var uh = new Parts.Vowel(620, 1200, 2450, 3400);
        double dur = 0.2;
        Parts.Voice(dry, 0.025, dur, rng, t => 185 - 70 * (t / dur), eh, uh,
            t => Env.Adsr(t, 0.012, 0.06, 0.5, 0.08, dur - 0.08), 0.3f, 0.45f);
        var ring = new Osc();
        float[] tinnitus = dry.Voice(0.02, 0.37);
        float[] ringEnv = Curve.Table(tinnitus.Length, t => Env.Hann(t, 0.37));
        for (int i = 0; i < tinnitus.Length; i++) tinnitus[i] = ringEnv[i] * ring.Sine(3700);
        dry.Add(0.02, tinnitus, 0.05f);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.1f, 0.6, 0.7, 0.6);
        Fx.FadeTail(c, 0.06);
    }

    public static void Heartbeat(Canvas c)
    {
        var rng = new Noise(45);
        var dry = c.Blank();
        // Lub-dub at sixty beats a minute; the loop is exactly one beat.
        Beat(dry, rng, 0.03, 1.0f, 52);
        Beat(dry, rng, 0.3, 0.7f, 61);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.08f, 0.6, 0.6, 0.7);
    }

    private static void Beat(Canvas c, Noise rng, double at, float gain, double hz)
    {
        Parts.Boom(c, at, hz * 1.4, hz, 0.02, 0.055, gain, 0.012);
        Parts.Boom(c, at + 0.005, hz * 2.1, hz * 1.7, 0.02, 0.03, gain * 0.3f, 0.008);
        Parts.NoiseHit(c, at, rng, 140, 20, 0.015, 0.05, gain * 0.7f);
    }
}
