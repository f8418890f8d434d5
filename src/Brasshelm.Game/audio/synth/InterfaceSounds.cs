/*
 * Synthesises interface clicks and chimes, level-end stings and a slow-motion whoosh. The short
 * sounds draw straight onto the output canvas, while the stings and the whoosh build a dry canvas,
 * mix it in, use it again as the reverb source and fade the tail last. The private voices each
 * play one note: they take a buffer from the canvas, fill it with an enveloped wave, and add it
 * back at the same start time. Nothing they compute reaches the canvas until that final add.
 */
namespace Brasshelm.Game.Audio.Synth;

internal static class InterfaceSounds
{
    public static void Click(Canvas c)
    {
        var rng = new Noise(51);
        const double at = 0.002;
        Parts.Ring(c, at, [3200, 1450, 5200], [0.004, 0.008, 0.0025], [0.7, 0.5, 0.3], 1.0f);
        Parts.NoiseHit(c, at, rng, 12000, 2500, 0.0002, 0.0012, 0.5f);
    }

    public static void ButtonSelect(Canvas c)
    {
        // Two soft rising blips, a fifth apart.
        Blip(c, 0.003, Dsp.MidiHz(79), 0.05, 0.7f);
        // Starts 5 ms before the first blip ends at 0.053 s, so the two join without a gap.
        Blip(c, 0.048, Dsp.MidiHz(86), 0.09, 1.0f);
    }

    private static void Blip(Canvas c, double at, double hz, double length, float gain)
    {
        var tri = new Osc();
        var carrier = new Osc();
        var mod = new Osc();
        float[] v = c.Voice(at, length);
        // Gate and release are 0.6 and 0.4 of the length, so the note closes just as its buffer
        // ends: a 0.05 s blip holds for 0.03 s and releases over 0.02 s.
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.002, length * 0.4, 0.3, length * 0.4, length * 0.6));
        float[] depth = Curve.Table(v.Length, t => 0.8 * Math.Exp(-t / 0.02));
        for (int i = 0; i < v.Length; i++)
        {
            // Carrier and modulator both run an octave above the triangle; as the depth dies away,
            // the sheen settles into a plain sine.
            float sheen = carrier.PhaseMod(hz * 2, depth[i] * mod.Sine(hz * 2));
            v[i] = env[i] * (0.7f * tri.Triangle(hz) + 0.3f * sheen);
        }
        c.Add(at, v, gain);
    }

    public static void Coin(Canvas c)
    {
        // Short low note then a ringing high one, a fourth up.
        Chime(c, 0.002, Dsp.MidiHz(83), 0.075, 0.6f);
        // Begins exactly where the low note's buffer ends, 0.002 + 0.075 s, so a change to that
        // length must be carried over here and to the bell.
        Chime(c, 0.077, Dsp.MidiHz(88), 0.31, 0.8f);
        Parts.Bell(c, 0.077, Dsp.MidiHz(100), 0.08, 0.12f, 3.0, 1.0);
    }

    private static void Chime(Canvas c, double at, double hz, double length, float gain)
    {
        var sq = new Osc();
        var sine = new Osc();
        var lp = new OnePole(7000);
        float[] v = c.Voice(at, length);
        // Capping the release at 0.05 s matters only for the long note. The 0.075 s note releases
        // over 0.0225 s and fills its buffer, while the 0.31 s one ends at about 0.267 s.
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.002, length * 0.45, 0.2, Math.Min(0.05, length * 0.3), length * 0.7));
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = env[i] * lp.Low(0.35f * sq.Square(hz, 0.3) + 0.65f * sine.Sine(hz));
        }
        c.Add(at, v, gain);
    }

    /// <summary>Brassy voice: detuned saws behind a filter that opens with the attack.</summary>
    private static void Brass(Canvas c, double at, double gate, double hz, float gain, double release = 0.5)
    {
        // A frequency ratio: multiplying and dividing by it puts the saws 6 cents above and below
        // the sine.
        double detune = Dsp.Cents(6);
        float[] v = c.Voice(at, gate + release);
        Wave.AddSaw(v, hz * detune, 0.1, 0.5f);
        Wave.AddSaw(v, hz / detune, 0.6, 0.5f);
        Wave.AddSine(v, hz, 0, 0.3f);
        var filter = new Svf(800, 0.8);
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.03, 0.3, 0.75, release, gate));
        float[] bite = Curve.Table(v.Length, t => 0.6 + 0.4 * Math.Exp(-t / 0.15));
        for (int i = 0; i < v.Length; i++)
        {
            double e = env[i];
            // The cutoff follows loudness. It nears 3750 at the top of the attack, settles towards
            // 2075 at the 0.75 sustain, and falls back to 500 as the note releases.
            filter.Set(500 + 3500 * e * bite[i], 0.8);
            v[i] = (float)e * filter.Low(v[i]);
        }
        c.Add(at, v, gain);
    }

    public static void LevelSuccessSting(Canvas c)
    {
        var rng = new Noise(52);
        var dry = c.Blank();
        // Rising arpeggio into a held major chord, with bells on top.
        double[] arp = [60, 64, 67];
        for (int i = 0; i < arp.Length; i++)
        {
            Brass(dry, 0.01 + 0.14 * i, 0.12, Dsp.MidiHz(arp[i]), 0.35f, 0.12);
            Parts.Bell(dry, 0.01 + 0.14 * i, Dsp.MidiHz(arp[i] + 12), 0.3, 0.12f);
        }
        // One more 0.14 s step after the last arpeggio note at 0.29 s, so the chord lands on the
        // beat.
        double chordAt = 0.43;
        foreach (double n in new double[] { 48, 60, 64, 67, 72 })
        {
            Brass(dry, chordAt, 1.2, Dsp.MidiHz(n), n < 55 ? 0.3f : 0.22f, 0.7);
        }
        foreach (double n in new double[] { 84, 88, 91, 96 })
        {
            // The delay grows with pitch, giving 0, 0.02, 0.035 and 0.06 s; n is a double, so the
            // division keeps its fraction.
            Parts.Bell(dry, chordAt + 0.02 * (n - 84) / 4, Dsp.MidiHz(n), 0.6, 0.1f);
        }
        Parts.Taiko(dry, chordAt, rng, 0.6f);
        Parts.Hat(dry, chordAt, rng, 0.12f, 0.25);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.5f, 1.5, 0.87, 0.35);
        Fx.FadeTail(c, 0.5);
    }

    public static void LevelFailSting(Canvas c)
    {
        var rng = new Noise(53);
        var dry = c.Blank();
        // Three falling notes, then a dark minor chord that sags as it fades.
        double[] fall = [67, 66, 65];
        for (int i = 0; i < fall.Length; i++)
        {
            // Each note lasts 0.39 s with its release but the next comes after 0.3 s, so they
            // overlap slightly.
            Brass(dry, 0.01 + 0.3 * i, 0.24, Dsp.MidiHz(fall[i]), 0.3f, 0.15);
        }
        double chordAt = 0.92;
        foreach (double n in new double[] { 40, 52, 55, 59, 64 })
        {
            Sag(dry, chordAt, 0.9, Dsp.MidiHz(n), n < 45 ? 0.35f : 0.2f);
        }
        Parts.Taiko(dry, chordAt, rng, 0.8f);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.5f, 1.6, 0.87, 0.5);
        Fx.FadeTail(c, 0.5);
    }

    /// <summary>Brass note whose pitch droops a semitone after the gate, like a tired sigh.</summary>
    private static void Sag(Canvas c, double at, double gate, double hz, float gain)
    {
        var a = new Osc(0.3);
        var b = new Osc(0.8);
        var filter = new Svf(900, 0.9);
        double detune = Dsp.Cents(8);
        double release = 0.9;
        float[] v = c.Voice(at, gate + release);
        // Holds the pitch until the gate closes, then slides to 0.94 of it over the same time as
        // the release. The pitch varies per sample, which is why this voice steps its oscillators
        // inside the loop.
        float[] droop = Curve.Table(v.Length, t => t < gate ? 1 : 1 - 0.06 * Env.Smooth((t - gate) / release));
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.05, 0.4, 0.7, release, gate));
        for (int i = 0; i < v.Length; i++)
        {
            double e = env[i];
            double f = hz * droop[i];
            filter.Set(300 + 1400 * e, 0.9);
            v[i] = (float)e * filter.Low(0.5f * (a.Saw(f * detune) + b.Saw(f / detune)));
        }
        c.Add(at, v, gain);
    }

    public static void SlowMotionWhoosh(Canvas c)
    {
        var rng = new Noise(54);
        var dry = c.Blank();
        // Turning point for the level and filter curves and the start of the boom; the sub's fall
        // is timed from it too.
        const double peak = 0.6;
        double len = c.Seconds;
        var band = new Svf(300, 1.6);
        var sub = new Osc();
        var flange = new DelayLine(400);
        // Swells in like time is stretching, then sinks and dulls.
        float[] swell = Curve.Table(dry.Length, t => t < peak ? Math.Pow(t / peak, 2.2) : Math.Exp(-(t - peak) / 0.35));
        // Both branches meet at 1950 at the peak. Keep the sums 250 + 1700 and 200 + 1750 equal,
        // or the filter will jump there.
        float[] center = Curve.Table(dry.Length, t => t < peak ? 250 + 1700 * Env.Smooth(t / peak) : 200 + 1750 * Math.Exp(-(t - peak) / 0.25));
        // Half a cosine cycle, rising once from 40 to 240 over the canvas and staying under the
        // 400 given to the delay line.
        float[] sweep = Curve.Table(dry.Length, t => 40 + 200 * (0.5 - 0.5 * Math.Cos(Math.PI * t / len)));
        // Clamping the time at zero holds the starting pitch until 0.42 s, so the sub begins to
        // sink before the peak.
        float[] pitch = Curve.Table(dry.Length, t => Env.Glide(Math.Max(0, t - peak * 0.7), 160, 38, 0.25));
        for (int i = 0; i < dry.Length; i++)
        {
            band.Set(center[i], 1.6);
            float n = band.Band(rng.Next());
            // Only the filtered noise enters the delay, not the mixed result, so the flange adds
            // one delayed copy and does not feed back.
            flange.Push(n);
            float air = n + 0.8f * flange.Tap(sweep[i]);
            // Assigns rather than adds, so anything drawn on this canvas earlier would be lost;
            // the boom has to follow the loop.
            dry.Data[i] = swell[i] * (0.9f * air + 0.55f * sub.Sine(pitch[i]));
        }
        Parts.Boom(dry, peak, 70, 30, 0.15, 0.3, 0.6f, 0.02);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.6f, 1.8, 0.88, 0.5);
        Fx.FadeTail(c, 0.3);
    }
}
