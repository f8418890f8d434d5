namespace Brasshelm.Game.Audio.Synth;

/// <summary>
/// Music loops, written as note lists onto looping canvases: notes and tails that run past
/// the end wrap into the start, and the effects settle around the loop, so the seam is
/// inaudible and nothing needs a crossfade.
/// </summary>
internal static class Music
{
    public const int CalmBeats = 32;  // 8 bars of 4/4 at 96 bpm = 20 s
    public const int CombatBeats = 32; // 8 bars of 4/4 at 140 bpm ~ 13.7 s

    private readonly record struct Note(double Beat, double Pitch, double Beats, float Velocity = 1f);

    public static void Calm(Canvas c)
    {
        var rng = new Noise(61);
        double beat = c.Seconds / CalmBeats;

        // D minor: i9 - VImaj7 - IIImaj7 - VII(add9), two bars each.
        int[][] chords = [[50, 53, 57, 60, 64], [46, 53, 57, 62], [53, 57, 60, 64], [48, 55, 62, 64]];
        int[] roots = [38, 34, 41, 36];

        var pads = c.Blank();
        var bass = c.Blank();
        for (int ch = 0; ch < chords.Length; ch++)
        {
            double at = ch * 8 * beat;
            PadChord(pads, at, 8 * beat, chords[ch], 0.1f, rng);
            SoftBass(bass, at, 3.6 * beat, Dsp.MidiHz(roots[ch]), 0.5f);
            SoftBass(bass, at + 4 * beat, 3.6 * beat, Dsp.MidiHz(roots[ch] + (ch % 2 == 0 ? 7 : 0)), 0.4f);
        }

        Note[] melody =
        [
            new(1, 69, 1), new(2, 72, 1), new(3, 74, 2.5), new(6, 76, 1, 0.8f), new(7, 74, 1, 0.8f),
            new(8, 72, 3), new(11, 69, 1, 0.8f), new(12, 65, 2), new(14, 67, 2, 0.8f),
            new(16, 69, 2), new(18, 72, 1), new(19, 76, 2.5), new(22, 77, 1, 0.8f), new(23, 76, 1, 0.8f),
            new(24, 74, 2), new(26, 72, 1, 0.8f), new(27, 67, 1, 0.8f), new(28, 69, 3.5),
        ];
        var lead = c.Blank();
        foreach (var n in melody) Keys(lead, n.Beat * beat, n.Beats * beat, Dsp.MidiHz(n.Pitch), 0.4f * n.Velocity);
        // Quiet high answers between phrases.
        Note[] sparkles = [new(4.5, 81, 1), new(12.5, 77, 1), new(20.5, 84, 1), new(29.5, 81, 1)];
        foreach (var n in sparkles) Parts.Bell(lead, n.Beat * beat, Dsp.MidiHz(n.Pitch), 0.8, 0.1f, 2.0, 1.2);

        // A slow filter drift over the pads, one sweep per loop; and soft wind behind
        // everything, its noise drawn on the loop itself so it repeats.
        var drifted = c.Blank();
        var drift = new Svf(1000, 0.7);
        var wind = c.Blank();
        var air = new float[c.Length];
        for (int i = 0; i < air.Length; i++) air[i] = rng.Next();
        var gust = new Svf(500, 2);
        foreach (int i in c.Steady(0.1))
        {
            double u = i / (double)c.Length;
            if ((i & 31) == 0)
            {
                drift.Set(900 + 1100 * (0.5 - 0.5 * Math.Cos(Dsp.TwoPi * u)), 0.7);
                gust.Set(450 + 250 * Math.Sin(Dsp.TwoPi * 2 * u) + 120 * Math.Sin(Dsp.TwoPi * 5 * u), 2);
            }
            drifted.Data[i] = drift.Low(pads.Data[i]);
            wind.Data[i] = (0.7f + 0.3f * SineTable.At(3 * u)) * gust.Band(air[i]);
        }
        pads = drifted;

        c.AddFrom(pads, 1.3f);
        c.AddFrom(bass, 0.55f);
        c.AddFrom(lead, 1.0f);
        c.AddFrom(wind, 0.25f);
        Fx.FeedbackEcho(c, lead, 0.75 * beat, 0.4f, 0.35f, 2500);
        // The pads are mixed in already: their buffer becomes the reverb send.
        var send = pads;
        send.AddFrom(lead, 1.2f);
        Fx.Reverb(c, send, 0.9f, 1.7, 0.9, 0.45);
    }

    public static void Combat(Canvas c)
    {
        var rng = new Noise(62);
        double beat = c.Seconds / CombatBeats;
        double step = beat / 4;

        // E minor, one chord a bar: i i VI VII i i VI V.
        int[] roots = [40, 40, 36, 38, 40, 40, 36, 35];
        int[][] triads = [[52, 55, 59], [52, 55, 59], [52, 55, 60], [54, 57, 62], [52, 55, 59], [52, 55, 59], [52, 55, 60], [51, 54, 59]];

        var drums = c.Blank();
        var bass = c.Blank();
        var pad = c.Blank();
        var plucks = c.Blank();

        // Drum-machine style: each drum is synthesised once (two takes of the busy ones, so
        // repeats are not identical) and retriggered; bass and pluck notes likewise.
        float[] Take(double length, Action<Canvas> draw)
        {
            var take = new Canvas(Dsp.Samples(length), false);
            draw(take);
            return take.Data;
        }
        float[] kick = Take(0.6, k => Parts.Kick(k, 0, rng, 1f));
        float[][] snare = [Take(0.55, k => Parts.Snare(k, 0, rng, 1f)), Take(0.55, k => Parts.Snare(k, 0, rng, 1f))];
        float[][] hat = [Take(0.16, k => Parts.Hat(k, 0, rng, 1f, 0.022)), Take(0.16, k => Parts.Hat(k, 0, rng, 1f, 0.022))];
        float[] openHat = Take(0.85, k => Parts.Hat(k, 0, rng, 1f, 0.12));
        float[] taiko = Take(2.7, k => Parts.Taiko(k, 0, rng, 1f));
        double[] tomPitch = [110, 98, 87, 73];
        float[][] toms = tomPitch.Select(hz => Take(1.45, k => Parts.Tom(k, 0, rng, hz, 1f))).ToArray();
        var notes = new Dictionary<(string, int, float), float[]>();
        float[] Note(string voice, int midi, float accent, Action<Canvas, double, float> draw)
        {
            if (!notes.TryGetValue((voice, midi, accent), out var take))
            {
                take = Take(0.4, k => draw(k, Dsp.MidiHz(midi), accent));
                notes[(voice, midi, accent)] = take;
            }
            return take;
        }

        // Gallop ostinato: eighth + two sixteenths, octave jumps at the ends of each half bar.
        int[] gallop = [0, 2, 3, 4, 6, 7, 8, 10, 11, 12, 14, 15];
        for (int bar = 0; bar < 8; bar++)
        {
            double barAt = bar * 4 * beat;
            foreach (int s in gallop)
            {
                int note = roots[bar] + (s == 7 || s == 15 ? 12 : 0);
                if (bar == 7 && s >= 12) note = roots[bar] + (s - 12);
                float accent = s % 4 == 0 ? 1f : 0.75f;
                bass.Add(barAt + s * step, Note("bass", note, accent, (k, hz, a) => Bass(k, 0, step * 0.85, hz, a)));
            }

            DarkPad(pad, barAt, 4 * beat - 0.05, triads[bar], 0.09f);

            // Kick, snare and hats; the second half of the loop drives harder.
            bool drive = bar >= 4;
            int[] kicks = bar % 2 == 0 ? [0, 6, 8, 14] : [0, 3, 8, 10];
            foreach (int s in kicks) drums.Add(barAt + s * step, kick, 0.9f);
            if (bar == 7)
            {
                drums.Add(barAt + 4 * step, snare[0], 0.8f);
                for (int s = 8; s < 12; s++) drums.Add(barAt + s * step, toms[s - 8], 0.7f);
                for (int s = 12; s < 16; s++) drums.Add(barAt + s * step, snare[s % 2], 0.45f + 0.12f * (s - 12));
            }
            else
            {
                drums.Add(barAt + 4 * step, snare[0], 0.8f);
                drums.Add(barAt + 12 * step, snare[1], 0.8f);
            }
            for (int s = 0; s < 16; s += drive ? 1 : 2)
            {
                bool open = s == 14 && bar % 4 == 3;
                float level = s % 4 == 2 ? 0.32f : s % 2 == 1 ? 0.14f : 0.2f;
                drums.Add(barAt + s * step, open ? openHat : hat[(s / 2) % 2], level);
            }
            if (bar % 2 == 0) drums.Add(barAt, taiko, bar % 4 == 0 ? 0.9f : 0.6f);

            // Pizzicato arpeggio over the driving half.
            if (drive)
            {
                int[] t = triads[bar];
                int[] arp = [t[0] + 12, t[2] + 12, t[1] + 24, t[2] + 12, t[0] + 12, t[2] + 12, t[1] + 12, t[2] + 12];
                for (int k = 0; k < 8; k++)
                {
                    plucks.Add(barAt + k * 2 * step, Note("pluck", arp[k], 1f, (p, hz, _) => Pluck(p, 0, hz, 1f)), k % 2 == 0 ? 0.22f : 0.15f);
                }
            }
        }
        Parts.Crash(drums, 0, rng, 0.35f);
        // Low brass "braams" on the two big downbeats.
        foreach (double at in new[] { 0.0, 16 * beat })
        {
            foreach (int n in new[] { 28, 40, 47 }) Braam(pad, at, 5 * beat, Dsp.MidiHz(n), n == 28 ? 0.2f : 0.14f);
        }

        c.AddFrom(drums, 0.8f);
        c.AddFrom(bass, 0.9f);
        c.AddFrom(pad, 1.3f);
        c.AddFrom(plucks, 2.0f);
        Fx.FeedbackEcho(c, plucks, 3 * step, 0.35f, 0.6f, 3000);
        // The pad is mixed in already: its buffer becomes the reverb send.
        var send = pad;
        send.AddFrom(drums, 0.35f);
        send.AddFrom(plucks, 0.5f);
        Fx.Reverb(c, send, 0.55f, 1.3, 0.84, 0.45);
        // Glue: gentle saturation of the whole mix.
        Fx.Drive(c, 1.3f);
    }

    /// <summary>
    /// Warm pad chord: two detuned saws and a sine per note, under one shared envelope and
    /// two-pole low-pass (the same for every note, so one filter serves the whole chord).
    /// </summary>
    private static void PadChord(Canvas c, double at, double gate, int[] notes, float gain, Noise rng)
    {
        const double release = 2.2;
        double detune = Dsp.Cents(7);
        float[] v = c.Voice(at, gate + release);
        foreach (int note in notes)
        {
            double hz = Dsp.MidiHz(note);
            Wave.AddSaw(v, hz * detune, rng.Next01(), 0.45f);
            Wave.AddSaw(v, hz / detune, rng.Next01(), 0.45f);
            Wave.AddSine(v, hz, 0, 0.5f);
        }
        var lp1 = new OnePole(1900);
        var lp2 = new OnePole(1900);
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 1.6, 1.5, 0.85, release, gate));
        for (int i = 0; i < v.Length; i++) v[i] = env[i] * lp2.Low(lp1.Low(v[i]));
        c.Add(at, v, gain);
    }

    private static void SoftBass(Canvas c, double at, double gate, double hz, float gain)
    {
        float[] v = c.Voice(at, gate + 0.6);
        Wave.AddSine(v, hz, 0, 0.8f);
        Wave.AddSine(v, hz * 2, 0, 0.15f);
        Wave.AddSine(v, hz * 3, 0, 0.05f);
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.06, 0.8, 0.6, 0.6, gate));
        for (int i = 0; i < v.Length; i++) v[i] *= env[i];
        c.Add(at, v, gain);
    }

    /// <summary>Electric-piano-like FM voice: bright on the strike, mellowing as it sustains.</summary>
    private static void Keys(Canvas c, double at, double gate, double hz, float gain)
    {
        const double release = 0.7;
        float[] v = c.Voice(at, gate + release);
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.004, 0.9, 0.3, release, gate));
        float[] index = Curve.Table(v.Length, t => (0.4 + 2.0 * Math.Exp(-t / 0.25)) / Dsp.TwoPi);
        float[] shimmer = Curve.Table(v.Length, t => 0.12 * Math.Exp(-t / 0.5));
        // Carrier, modulator and octave all run at multiples of one phase.
        double phase = 0;
        double step = hz * Dsp.Dt;
        for (int i = 0; i < v.Length; i++)
        {
            float tone = SineTable.At(phase + index[i] * SineTable.At(phase));
            v[i] = env[i] * (tone + shimmer[i] * SineTable.At(2 * phase));
            phase += step;
            if (phase >= 1) phase -= 1;
        }
        c.Add(at, v, gain);
    }

    /// <summary>Driven saw-and-sub bass with a snappy filter envelope.</summary>
    private static void Bass(Canvas c, double at, double gate, double hz, float accent)
    {
        var saw = new Osc();
        var sub = new Osc();
        var filter = new Svf(800, 1.3);
        const double release = 0.015;
        float[] v = c.Voice(at, gate + release);
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.002, 0.08, 0.6, release, gate));
        float[] cutoff = Curve.Table(v.Length, t => 260 + 1500 * accent * Math.Exp(-t / 0.045));
        for (int i = 0; i < v.Length; i++)
        {
            filter.Set(cutoff[i], 1.3);
            float x = saw.Saw(hz) + 0.5f * sub.Square(hz / 2);
            v[i] = env[i] * Dsp.SoftClip(1.5f * filter.Low(x));
        }
        c.Add(at, v, 0.5f);
    }

    private static void DarkPad(Canvas c, double at, double gate, int[] notes, float gain)
    {
        const double release = 0.35;
        double detune = Dsp.Cents(9);
        float[] v = c.Voice(at, gate + release);
        for (int k = 0; k < notes.Length; k++)
        {
            double hz = Dsp.MidiHz(notes[k]);
            Wave.AddSaw(v, hz * detune, 0.25 + 0.2 * k, 0.5f);
            Wave.AddSaw(v, hz / detune, 0.7 + 0.2 * k, 0.5f);
        }
        var filter = new Svf(900, 0.8);
        float[] cutoff = Curve.Table(v.Length, t => 600 + 400 * Math.Sin(Math.PI * Math.Min(1, t / gate)));
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.25, 1.0, 0.8, release, gate));
        for (int i = 0; i < v.Length; i++)
        {
            filter.Set(cutoff[i], 0.8);
            v[i] = env[i] * filter.Low(v[i]);
        }
        c.Add(at, v, gain);
    }

    private static void Pluck(Canvas c, double at, double hz, float gain)
    {
        var saw = new Osc();
        var filter = new Svf(3000, 1.0);
        float[] v = c.Voice(at, 0.35);
        float[] cutoff = Curve.Table(v.Length, t => Env.Glide(t, 3500, 400, 0.05));
        float[] env = Curve.Table(v.Length, t => Env.Perc(t, 0.001, 0.07));
        for (int i = 0; i < v.Length; i++)
        {
            filter.Set(cutoff[i], 1.0);
            v[i] = env[i] * filter.Low(saw.Saw(hz));
        }
        c.Add(at, v, gain);
    }

    /// <summary>Huge low brass swell that opens and closes its filter over a couple of seconds.</summary>
    private static void Braam(Canvas c, double at, double gate, double hz, float gain)
    {
        double detune = Dsp.Cents(10);
        const double release = 0.8;
        float[] v = c.Voice(at, gate + release);
        Wave.AddSaw(v, hz * detune, 0.1, 1 / 3f);
        Wave.AddSaw(v, hz, 0.45, 1 / 3f);
        Wave.AddSaw(v, hz / detune, 0.8, 1 / 3f);
        var filter = new Svf(300, 1.1);
        float[] cutoff = Curve.Table(v.Length, t => 180 + 1300 * Math.Exp(-t / 0.5) * Math.Min(1, t / 0.08));
        float[] env = Curve.Table(v.Length, t => Env.Adsr(t, 0.04, 0.9, 0.6, release, gate));
        for (int i = 0; i < v.Length; i++)
        {
            filter.Set(cutoff[i], 1.1);
            v[i] = env[i] * Dsp.SoftClip(2f * filter.Low(v[i]));
        }
        c.Add(at, v, gain);
    }
}
