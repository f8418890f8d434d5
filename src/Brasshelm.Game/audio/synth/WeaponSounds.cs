namespace Brasshelm.Game.Audio.Synth;

internal static class WeaponSounds
{
    public static void RifleShot(Canvas c)
    {
        var rng = new Noise(11);
        var dry = c.Blank();
        const double at = 0.003;

        // Supersonic crack: a short N-wave under a burst of bright noise.
        float[] wave = dry.Voice(at, 0.0011);
        for (int i = 0; i < wave.Length; i++) wave[i] = (float)((1 - 2.0 * i / wave.Length) * Math.Min(1.0, i / 4.0));
        dry.Add(at, wave, 0.8f);
        Parts.NoiseHit(dry, at, rng, 13000, 1800, 0.0002, 0.005, 0.9f);

        // Muzzle blast: broadband body that darkens within tens of milliseconds.
        Parts.Blast(dry, at, 0.3, rng, t => Env.Glide(t, 7000, 700, 0.025), t => Env.Perc(t, 0.0006, 0.03), 1.1f);

        // Powder boom and a low rumble under it.
        Parts.Boom(dry, at, 140, 46, 0.035, 0.14, 0.9f);
        Parts.NoiseHit(dry, at, rng, 230, 30, 0.004, 0.18, 0.9f);
        Fx.Drive(dry, 1.6f);

        // Outdoors: a couple of distant slaps and a thin diffuse tail.
        c.AddFrom(dry);
        Fx.Echoes(c, dry, (0.118, 0.22f, 2600), (0.29, 0.12f, 1400), (0.47, 0.06f, 900));
        Fx.Reverb(c, dry, 0.55f, 1.3, 0.8, 0.5);
        Fx.FadeTail(c, 0.25);
    }

    public static void RifleShotSilenced(Canvas c)
    {
        var rng = new Noise(12);
        var dry = c.Blank();
        const double at = 0.002;

        // The can turns the crack into a dull "thup": a soft mid burst and a puff of gas.
        Parts.Blast(dry, at, 0.2, rng, t => Env.Glide(t, 2600, 500, 0.02), t => Env.Perc(t, 0.001, 0.022), 1f, 0.9);
        Parts.NoiseBand(dry, at + 0.001, rng, 1100, 1.2, 0.002, 0.03, 0.5f);
        Parts.Boom(dry, at, 180, 80, 0.02, 0.05, 0.6f);
        // What is left audible: the action cycling right after.
        Parts.Clack(dry, at + 0.028, rng, 0.35f, 1.15, 0.8);
        Parts.Clack(dry, at + 0.06, rng, 0.22f, 0.95, 0.7);

        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.25f, 0.8, 0.7, 0.6);
        Fx.FadeTail(c, 0.15);
    }

    public static void Bolt(Canvas c)
    {
        var rng = new Noise(13);
        var dry = c.Blank();
        // Handle up, bolt back: a lift click then the slide ending in a hard stop.
        Parts.Clack(dry, 0.01, rng, 0.45f, 1.2, 0.6);
        Parts.Scrape(dry, 0.03, 0.11, rng, 3200, 0.22f);
        Parts.Clack(dry, 0.14, rng, 1.0f, 1.0, 1.2);
        // Forward and down: the slide back, the lug locking, the handle seating.
        Parts.Scrape(dry, 0.27, 0.1, rng, 2800, 0.2f);
        Parts.Clack(dry, 0.37, rng, 0.9f, 0.85, 1.3);
        Parts.Clack(dry, 0.43, rng, 0.5f, 1.25, 0.7);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.18f, 0.5, 0.6, 0.5);
        Fx.FadeTail(c, 0.1);
    }

    public static void Reload(Canvas c)
    {
        var rng = new Noise(14);
        var dry = c.Blank();
        // Release pressed, magazine drops out.
        Parts.Clack(dry, 0.04, rng, 0.55f, 1.3, 0.5);
        Parts.Scrape(dry, 0.07, 0.16, rng, 1900, 0.25f);
        Parts.Clack(dry, 0.2, rng, 0.4f, 0.8, 0.6);
        // Fresh magazine slides along the well, seats with a chunk, latch snaps.
        Parts.Scrape(dry, 0.62, 0.2, rng, 2300, 0.3f);
        Parts.Boom(dry, 0.83, 240, 120, 0.02, 0.04, 0.7f, 0.001);
        Parts.NoiseHit(dry, 0.83, rng, 1500, 100, 0.001, 0.03, 0.6f);
        Parts.Clack(dry, 0.835, rng, 0.9f, 0.75, 1.0);
        Parts.Clack(dry, 0.93, rng, 0.75f, 1.35, 0.9);
        // A tap on the floor plate to be sure.
        Parts.NoiseHit(dry, 1.03, rng, 900, 80, 0.002, 0.03, 0.35f);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.18f, 0.5, 0.6, 0.5);
        Fx.FadeTail(c, 0.1);
    }

    public static void ShellDrop(Canvas c)
    {
        var rng = new Noise(15);
        var dry = c.Blank();
        // A brass case bouncing: each bounce lower, sooner, and with the case turned a
        // little, so its modes shift.
        double[] bounces = [0.005, 0.115, 0.19, 0.24, 0.272, 0.293, 0.307];
        for (int i = 0; i < bounces.Length; i++)
        {
            float amp = (float)Math.Pow(0.72, i);
            double shift = 1 + 0.03 * rng.Next();
            Parts.Ring(dry, bounces[i],
                [3150 * shift, 5480 * shift, 7920 * shift, 10350 * shift, 4600 * shift],
                [0.05, 0.035, 0.025, 0.018, 0.012],
                [0.6, 0.5, 0.35, 0.25, 0.3 * rng.Next01()], amp);
            Parts.NoiseHit(dry, bounces[i], rng, 12000, 3000, 0.0002, 0.0015, amp * 0.5f);
        }
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.15f, 0.6, 0.6, 0.4);
        Fx.FadeTail(c, 0.06);
    }

    /// <summary>A shot from far away: air has eaten the highs, the valley keeps the echoes.</summary>
    public static void EnemyRifleShot(Canvas c)
    {
        var rng = new Noise(16);
        var dry = c.Blank();
        const double at = 0.004;

        Parts.NoiseHit(dry, at, rng, 3200, 600, 0.0004, 0.006, 0.7f);
        Parts.Blast(dry, at, 0.3, rng, t => Env.Glide(t, 2600, 450, 0.03), t => Env.Perc(t, 0.0015, 0.035), 1f, 0.7);
        Parts.Boom(dry, at + 0.002, 95, 42, 0.04, 0.12, 0.6f, 0.004);
        Parts.NoiseHit(dry, at, rng, 180, 30, 0.008, 0.15, 0.6f);

        c.AddFrom(dry, 0.8f);
        Fx.Echoes(c, dry, (0.16, 0.35f, 1500), (0.34, 0.25f, 1000), (0.52, 0.12f, 700));
        Fx.Reverb(c, dry, 0.9f, 1.6, 0.82, 0.6);
        Fx.FadeTail(c, 0.2);
    }

    /// <summary>A round passing close by: a Doppler-falling whistle around the snap of the pass.</summary>
    public static void BulletWhiz(Canvas c)
    {
        var rng = new Noise(17);
        const double pass = 0.09;
        var band = new Svf(4000, 6);
        var tone = new Osc();
        // Pitch slides down across the pass; the round comes in fast and leaves slower.
        float[] v = c.Voice(0, c.Seconds);
        float[] pitch = Curve.Table(v.Length, t => 1300 + 3300 * (0.5 - 0.5 * Math.Tanh((t - pass) / 0.03)));
        float[] env = Curve.Table(v.Length, t => t < pass ? Math.Exp(-(pass - t) / 0.03) : Math.Exp(-(t - pass) / 0.05));
        for (int i = 0; i < v.Length; i++)
        {
            double f = pitch[i];
            band.Set(f, 6);
            v[i] = env[i] * (0.8f * band.Band(rng.Next()) + 0.25f * tone.Sine(f * 0.85));
        }
        c.Add(0, v);
        Parts.NoiseHit(c, pass, rng, 12000, 2500, 0.0002, 0.0015, 0.5f);
        Fx.FadeTail(c, 0.08);
    }
}
