namespace Brasshelm.Game.Audio.Synth;

/// <summary>
/// Engines and projectiles. The loops keep every periodic part at a whole number of cycles
/// per loop and draw their noise on the looping canvas, so the seam needs no crossfade.
/// </summary>
internal static class VehicleSounds
{
    public static void RocketLaunch(Canvas c)
    {
        var rng = new Noise(31);
        var dry = c.Blank();
        const double at = 0.004;

        // Ignition pop.
        Parts.NoiseHit(dry, at, rng, 9000, 900, 0.0004, 0.006, 0.7f);
        Parts.Boom(dry, at, 110, 45, 0.03, 0.09, 0.8f, 0.002);

        // Motor roar through a band that climbs as it lights, then falls away as the
        // rocket leaves (Doppler and distance together).
        const double leaves = 0.35;
        var roar = new Svf(500, 0.9);
        var hiss = Biquad.BandPass(6500, 0.7);
        var rumble = Biquad.LowPass(160);
        var crackle = Biquad.BandPass(2200, 1.5);
        float[] v = dry.Voice(at + 0.01, c.Seconds);
        float[] away = Curve.Table(v.Length, t => t < leaves ? 1 : Math.Exp(-(t - leaves) / 0.3));
        float[] rise = Curve.Table(v.Length, t => 1 - Math.Exp(-t / 0.08));
        float[] onset = Curve.Table(v.Length, t => Math.Min(1.0, t / 0.04));
        float[] lowEnv = Curve.Table(v.Length, t => (1 - Math.Exp(-t / 0.08)) * Math.Exp(-t / 0.4));
        for (int i = 0; i < v.Length; i++)
        {
            double gone = away[i];
            roar.Set(400 + 2200 * rise[i] * (0.35 + 0.65 * gone), 0.9);
            float body = 1.1f * roar.Band(rng.Next()) + 0.35f * (float)gone * hiss.Process(rng.Next());
            // Sparse pops in the exhaust.
            float pop = rng.Next01() < 0.004 ? rng.Next() * 6f : 0f;
            float crack = 0.25f * crackle.Process(pop);
            v[i] = (float)(onset[i] * gone) * (body + crack) + lowEnv[i] * 1.2f * rumble.Process(rng.Next());
        }
        dry.Add(at + 0.01, v);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.35f, 1.4, 0.84, 0.5);
        Fx.FadeTail(c, 0.25);
    }

    public static void RocketFlyLoop(Canvas c)
    {
        var rng = new Noise(32);
        var source = new float[c.Length];
        for (int i = 0; i < source.Length; i++) source[i] = rng.Next();
        // Exhaust pops, placed on the loop so they wrap.
        var pops = new float[c.Length];
        for (int i = 0; i < 14; i++) pops[(int)(rng.Next01() * c.Length)] = rng.Range(2f, 5f) * (rng.Next01() < 0.5 ? -1 : 1);

        var roar = Biquad.BandPass(1100, 0.6);
        var low = Biquad.LowPass(180);
        var hiss = Biquad.BandPass(6000, 0.7);
        var pop = Biquad.BandPass(1800, 2);
        foreach (int i in c.Steady(0.2))
        {
            double t = i * Dsp.Dt;
            // Flutter at whole-Hz rates, so it repeats exactly once per loop.
            double flutter = 1 + 0.12 * Math.Sin(Dsp.TwoPi * 13 * t) + 0.07 * Math.Sin(Dsp.TwoPi * 29 * t + 1.3);
            float x = source[i];
            c.Data[i] = (float)flutter * (roar.Process(x) + 0.9f * low.Process(x) + 0.25f * hiss.Process(x))
                + 0.3f * pop.Process(pops[i]);
        }
    }

    public static void HelicopterLoop(Canvas c)
    {
        var rng = new Noise(33);
        double loop = c.Seconds;
        const int blades = 10; // 5 Hz over two seconds
        double period = loop / blades;

        for (int k = 0; k < blades; k++)
        {
            double at = k * period;
            float amp = k % 2 == 0 ? 1f : 0.88f;
            Parts.NoiseHit(c, at, rng, 320, 25, 0.014, 0.05, 1.1f * amp);
            Parts.Boom(c, at, 85, 52, 0.03, 0.055, 0.9f * amp, 0.012);
            // Blade slap as the tip cuts through the wake: the "whop" that carries.
            Parts.NoiseBand(c, at + 0.006, rng, 700, 0.9, 0.004, 0.025, 0.9f * amp);
            Parts.NoiseBand(c, at + 0.008, rng, 1900, 1.1, 0.002, 0.012, 0.35f * amp);
        }
        // Tail rotor buzz: faster, lighter chop, five per main-rotor beat.
        for (int k = 0; k < blades * 5; k++)
        {
            Parts.NoiseBand(c, k * period / 5 + 0.003, rng, 2400, 1.2, 0.002, 0.008, 0.1f);
        }

        // Rotor wash and engine bed, breathing with the blades.
        var air = new float[c.Length];
        for (int i = 0; i < air.Length; i++) air[i] = rng.Next();
        var wash = Biquad.BandPass(600, 0.7);
        var bed = Biquad.LowPass(110);
        var whoosh = Biquad.BandPass(4000, 0.8);
        var bedOut = new float[c.Length];
        foreach (int i in c.Steady(0.2))
        {
            double beat = 0.55 + 0.45 * Math.Pow(0.5 + 0.5 * Math.Cos(Dsp.TwoPi * i * Dsp.Dt / period), 3);
            float x = air[i];
            bedOut[i] = (float)beat * (0.3f * wash.Process(x) + 0.04f * whoosh.Process(x)) + 0.7f * bed.Process(x);
        }
        c.Add(0, bedOut);

        // Turbine whine; every partial and the slow drift complete whole cycles per loop.
        var w1 = new Osc();
        var w2 = new Osc();
        var w3 = new Osc();
        for (int i = 0; i < c.Length; i++)
        {
            double drift = 1 + 0.002 * Math.Sin(Dsp.TwoPi * i / c.Length);
            c.Data[i] += 0.035f * w1.Sine(1650 * drift) + 0.02f * w2.Sine(3300 * drift) + 0.012f * w3.Sine(5115 * drift);
        }
    }

    public static void HumveeLoop(Canvas c)
    {
        var rng = new Noise(34);
        double loop = c.Seconds;
        // Diesel V8 at a cruising idle: 60 firings a second, 15 full cycles per loop.
        const int firings = 120;
        double[] cylinder = [1.0, 0.74, 0.93, 0.68, 0.97, 0.77, 0.86, 0.71];
        var pulses = c.Blank();
        float[] pulse = pulses.Voice(0, 0.003);
        for (int i = 0; i < pulse.Length; i++) pulse[i] = (float)Math.Sin(Math.PI * i / pulse.Length);
        for (int k = 0; k < firings; k++)
        {
            double at = k * loop / firings + 0.0005 * Math.Sin(Dsp.TwoPi * 3 * k / firings);
            float amp = (float)cylinder[k % 8] * rng.Range(0.85f, 1.1f);
            pulses.Add(at, pulse, amp);
            // Diesel knock: a hard tick in each combustion.
            float[] knock = pulses.Voice(0, 0.001);
            for (int i = 0; i < knock.Length; i++) knock[i] = rng.Next();
            pulses.Add(at + 0.0004, knock, amp * 0.4f);
        }

        var res = Biquad.LowPass(200, 2.2);
        var res2 = Biquad.LowPass(400, 0.7);
        var bark = Biquad.BandPass(720, 2.5);
        var clatterBand = Biquad.BandPass(1600, 0.8);
        var spread = new OnePole(300);
        var roadLp = Biquad.LowPass(90);
        // Noise comes from tables drawn once on the loop: the settling pass must see the same
        // input as the final one.
        var road = new float[c.Length];
        var grain = new float[c.Length];
        for (int i = 0; i < road.Length; i++)
        {
            road[i] = rng.Next();
            grain[i] = rng.Next();
        }
        var gear = new Osc();
        foreach (int i in c.Steady(0.2))
        {
            float x = pulses.Data[i];
            float body = res2.Process(res.Process(x));
            float clatter = clatterBand.Process(x + 0.4f * Math.Abs(spread.Low(x)) * grain[i]);
            // Road and drivetrain: tyre rumble and a faint transmission whine.
            float whine = 0.012f * gear.Sine(523.5) * (float)(1 + 0.3 * Math.Sin(Dsp.TwoPi * i / c.Length));
            c.Data[i] = body + 0.5f * bark.Process(x) + 0.25f * clatter + 1.5f * roadLp.Process(road[i]) + whine;
        }
        Fx.Drive(c, 1.4f);
    }

    public static void JetFlyby(Canvas c)
    {
        var rng = new Noise(35);
        const double pass = 1.9;
        var roar = new Svf(800, 0.7);
        var rumble = Biquad.LowPass(140);
        var turbine = new Osc();
        var turbine2 = new Osc();
        // Closeness: quiet far away, louder behind the jet than in front of it.
        float[] near = Curve.Table(c.Length, t =>
        {
            double x = t < pass ? (pass - t) / 0.45 : (t - pass) / 0.85;
            return 1 / Math.Sqrt(1 + x * x);
        });
        // Doppler: the whine sits high on approach and drops through the pass.
        float[] doppler = Curve.Table(c.Length, t => 1 + 0.28 * Math.Tanh(-(t - pass) / 0.3));
        // The ground reflection sweeps a comb through the roar, the classic flyby phasing;
        // its extra path is longest overhead and shrinks with distance.
        float[] reflection = Curve.Table(c.Length, t =>
        {
            double x = t < pass ? (pass - t) / 0.6 : (t - pass) / 0.9;
            return 12 + 420 / (1 + x * x);
        });
        float[] fade = Curve.Table(c.Length, t => Env.Smooth(t / 0.6) * Env.Smooth((c.Seconds - t) / 0.8));
        var ground = new DelayLine(600);
        var dry = c.Blank();
        for (int i = 0; i < c.Length; i++)
        {
            double n = near[i];
            double d = doppler[i];
            roar.Set(500 + 6500 * n * n, 0.7);
            float body = roar.Low(rng.Next()) + 0.8f * (float)n * rumble.Process(rng.Next());
            float whine = (float)(n * n) * (0.12f * turbine.Sine(2300 * d) + 0.05f * turbine2.Sine(4100 * d));
            float v = (float)n * (body + whine);
            ground.Push(v);
            dry.Data[i] = fade[i] * (v + 0.7f * ground.Tap(reflection[i]));
        }
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.3f, 1.8, 0.85, 0.6);
        Fx.FadeTail(c, 0.5);
    }
}
