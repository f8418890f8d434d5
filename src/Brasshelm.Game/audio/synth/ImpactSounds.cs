/*
 * Synthesises explosion and bullet-hit style impacts by stacking short noise, tone and bell
 * layers. Each method draws its layers on a blank dry canvas and mixes that into the output, then
 * feeds the same dry canvas to the reverb, and in the explosions to the echoes as well. The tail
 * fade runs last so that it also covers what those effects added. Each sound has a single noise
 * source shared by its layers, so adding, removing or reordering a layer that draws from it
 * changes the random values the later ones receive.
 */
namespace Brasshelm.Game.Audio.Synth;

internal static class ImpactSounds
{
    public static void ExplosionSmall(Canvas c)
    {
        var rng = new Noise(21);
        var dry = c.Blank();
        const double at = 0.003;

        Parts.NoiseHit(dry, at, rng, 12000, 1000, 0.0003, 0.007, 0.8f);
        Parts.Blast(dry, at, 1.2, rng, t => Env.Glide(t, 5500, 300, 0.1), t => Env.Perc(t, 0.002, 0.2), 1.2f);
        Parts.Boom(dry, at, 95, 36, 0.07, 0.3, 1.0f, 0.004);
        Parts.NoiseHit(dry, at, rng, 160, 25, 0.01, 0.4, 1.0f);
        Fx.Drive(dry, 2.0f);
        // Added after the drive, so the saturation shapes the blast layers together and leaves the
        // debris untouched.
        Parts.Debris(dry, 0.05, 0.9, 30, rng, 0.45f);

        c.AddFrom(dry);
        Fx.Echoes(c, dry, (0.14, 0.15f, 1200), (0.33, 0.08f, 700));
        Fx.Reverb(c, dry, 0.6f, 1.4, 0.84, 0.5);
        Fx.FadeTail(c, 0.4);
    }

    public static void ExplosionBig(Canvas c)
    {
        var rng = new Noise(22);
        var dry = c.Blank();
        const double at = 0.004;

        Parts.NoiseHit(dry, at, rng, 10000, 800, 0.0005, 0.012, 0.8f);
        Parts.Blast(dry, at, 2.5, rng, t => Env.Glide(t, 4500, 180, 0.18), t => Env.Perc(t, 0.003, 0.35), 1.3f);
        Parts.Boom(dry, at, 70, 24, 0.12, 0.6, 1.2f, 0.006);
        // Rolling rumble: low noise whose level wanders as the shock rolls over terrain.
        var rumble = Biquad.LowPass(120, 0.9);
        var wander = new OnePole(3);
        float[] roll = dry.Voice(at, c.Seconds);
        // Climbs linearly for 0.12 s while already decaying, so it peaks at about 0.88 rather than
        // 1 and is down to 0.37 at 0.9 s.
        float[] swell = Curve.Table(roll.Length, t => Math.Min(1.0, t / 0.12) * Math.Exp(-t / 0.9));
        for (int i = 0; i < roll.Length; i++)
        {
            // The heavily smoothed noise is small, hence the gain of 6 around a resting level of
            // 1. Each pass draws two noise values, this one for the level and the next for the
            // rumble itself.
            float lumps = 1f + 6f * wander.Low(rng.Next());
            roll[i] = swell[i] * lumps * rumble.Process(rng.Next());
        }
        dry.Add(at, roll, 1.6f);
        Parts.NoiseBand(dry, at + 0.02, rng, 380, 0.7, 0.03, 0.5, 0.5f);
        Fx.Drive(dry, 2.2f);
        // Debris raining down for a couple of seconds: clods and stones.
        Parts.Debris(dry, 0.25, 2.6, 70, rng, 0.4f, 500, 4000);
        for (int i = 0; i < 10; i++)
        {
            // Places each clod at random between 0.4 and 2.2 s, in no particular order.
            double t = 0.4 + 1.8 * rng.Next01();
            Parts.NoiseHit(dry, t, rng, 700, 60, 0.002, 0.04, 0.35f * rng.Range(0.5f, 1f));
        }

        c.AddFrom(dry);
        Fx.Echoes(c, dry, (0.21, 0.2f, 900), (0.5, 0.12f, 500), (0.85, 0.06f, 400));
        Fx.Reverb(c, dry, 0.7f, 1.8, 0.88, 0.55);
        Fx.FadeTail(c, 0.8);
    }

    public static void HitBody(Canvas c)
    {
        var rng = new Noise(23);
        var dry = c.Blank();
        const double at = 0.002;
        Parts.Boom(dry, at, 150, 62, 0.025, 0.06, 1.0f, 0.0015);
        Parts.NoiseHit(dry, at, rng, 700, 60, 0.001, 0.035, 0.8f);
        // Wet slap on top of the thud.
        Parts.NoiseBand(dry, at, rng, 1800, 1.5, 0.0005, 0.009, 0.6f);
        Parts.NoiseHit(dry, at + 0.012, rng, 3000, 700, 0.004, 0.02, 0.15f);
        // Runs once all four layers are in place, so they saturate as one hit.
        Fx.Drive(dry, 1.5f);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.12f, 0.6, 0.6, 0.6);
        Fx.FadeTail(c, 0.08);
    }

    public static void HitHead(Canvas c)
    {
        var rng = new Noise(24);
        var dry = c.Blank();
        const double at = 0.002;
        // Steel helmet: a bright crack and a ringing shell over a short thud.
        Parts.NoiseHit(dry, at, rng, 12000, 2500, 0.0002, 0.003, 0.7f);
        // The three lists are matched by position, so keep them the same length: 1180 goes with
        // 0.16 and 0.7, and the higher entries get smaller values.
        Parts.Ring(dry, at,
            [1180, 2215, 3390, 4830, 6610],
            [0.16, 0.11, 0.08, 0.05, 0.03],
            [0.7, 0.55, 0.45, 0.3, 0.2], 0.7f);
        Parts.Boom(dry, at + 0.002, 140, 60, 0.025, 0.05, 0.7f, 0.0015);
        Parts.NoiseHit(dry, at + 0.002, rng, 600, 60, 0.001, 0.03, 0.5f);
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.2f, 0.7, 0.7, 0.4);
        Fx.FadeTail(c, 0.1);
    }

    /// <summary>The kill-cam payoff: a heavy hit blooming into a bright chord of bells.</summary>
    public static void GoldenImpact(Canvas c)
    {
        var rng = new Noise(25);
        var dry = c.Blank();
        const double at = 0.003;
        Parts.NoiseHit(dry, at, rng, 12000, 2000, 0.0002, 0.004, 0.6f);
        Parts.Boom(dry, at, 160, 48, 0.03, 0.13, 1.0f, 0.0015);
        Parts.NoiseHit(dry, at, rng, 500, 50, 0.002, 0.05, 0.5f);

        // C major spread over three octaves, struck in a quick roll.
        double[] notes = [72, 79, 84, 88, 91];
        for (int i = 0; i < notes.Length; i++)
        {
            // Strikes run from 0.023 to 0.163 s. The 0.45 shrinks by 0.05 per note and would reach
            // zero at a tenth, so a longer chord needs a gentler step.
            Parts.Bell(dry, at + 0.02 + 0.035 * i, Dsp.MidiHz(notes[i]), 0.45 - 0.05 * i, 0.28f, 1.0 + 0.4 * (i % 2), 1.6);
        }
        // Sparkles: tiny high pings trailing off.
        int[] sparkle = [91, 96, 100, 103];
        for (int i = 0; i < 9; i++)
        {
            // The random part stays within 0.03 s, less than the 0.07 s spacing, so the pings keep
            // their order.
            double t = at + 0.12 + 0.07 * i + 0.03 * rng.Next01();
            // Nine pings go twice round the four pitches and end on the first; the last has about
            // 0.27 of the opening level.
            Parts.Bell(dry, t, Dsp.MidiHz(sparkle[i % 4]), 0.08, 0.1f * (float)Math.Pow(0.85, i), 2.0, 0.6);
        }
        c.AddFrom(dry);
        Fx.Reverb(c, dry, 0.6f, 1.5, 0.86, 0.25);
        Fx.FadeTail(c, 0.3);
    }
}
