/*
 * Exercises the game's sound synthesis on two levels: whole sounds rendered by name through
 * SoundBank, and the filters, sine table and canvas they can be built from. The bank tests feed
 * names from SoundBank.Names into theories and measure the returned samples with two helpers, Rms
 * for level and RmsStep for the typical jump between neighbouring samples. Limits are set relative
 * to those measures where loudness differs from sound to sound. The primitive tests compare
 * against known mathematics, a hand-written sequence or a longer reference run.
 */
using Brasshelm.Game.Audio.Synth;

namespace Brasshelm.Game.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Both sides are sorted before they are compared, so the order here is free, but a missing,
    /// extra or repeated name fails. A sound added to the bank has to be added here as well.
    /// </summary>
    private static readonly string[] Expected =
    [
        "rifle_shot", "rifle_shot_silenced", "bolt", "reload", "shell_drop", "rocket_launch", "rocket_fly_loop",
        "explosion_small", "explosion_big", "helicopter_loop", "humvee_loop", "bird_flap", "bird_cry", "click",
        "button_select", "hit_body", "hit_head", "death_grunt", "player_hurt", "enemy_rifle_shot", "bullet_whiz",
        "heartbeat", "slow_motion_whoosh", "golden_impact", "jet_flyby", "coin", "level_success_sting",
        "level_fail_sting", "music_calm_loop", "music_combat_loop",
    ];

    /// <summary>
    /// Each name here must also stand in Expected, since the check filters the bank's own names by
    /// IsLoop.
    /// </summary>
    private static readonly string[] ExpectedLoops =
        ["rocket_fly_loop", "helicopter_loop", "humvee_loop", "heartbeat", "music_calm_loop", "music_combat_loop"];

    /// <summary>
    /// Taken from the bank rather than from Expected, so a new sound is put through the signal
    /// checks without editing the theories.
    /// </summary>
    public static TheoryData<string> AllNames => new(SoundBank.Names);

    /// <summary>
    /// OneShots and Loops split the names by IsLoop. A sound flagged wrongly would be held to the
    /// edge rules of the other kind.
    /// </summary>
    public static TheoryData<string> OneShots => new(SoundBank.Names.Where(n => !SoundBank.IsLoop(n)));

    public static TheoryData<string> Loops => new(SoundBank.Names.Where(SoundBank.IsLoop));

    [Fact]
    public void Bank_offers_exactly_the_game_sounds_and_marks_the_loops()
    {
        Assert.Equal(Expected.Order(), SoundBank.Names.Order());
        Assert.Equal(ExpectedLoops.Order(), SoundBank.Names.Where(SoundBank.IsLoop).Order());
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Renders_a_clean_normalised_signal_of_the_stated_length(string name)
    {
        float[] x = SoundBank.Render(name);

        // The length must be the stated seconds times the sample rate, rounded to the nearest
        // sample, so LengthOf can be relied on without rendering.
        Assert.Equal((int)Math.Round(SoundBank.LengthOf(name) * SoundBank.SampleRate), x.Length);
        Assert.All(x, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
        // The largest absolute sample has to land between 0.85 and 0.95, which leaves headroom
        // below full scale.
        Assert.InRange(x.Max(Math.Abs), 0.85f, 0.95f);
        // Not a lone spike scaled up to the peak, and no DC riding under it.
        Assert.True(Rms(x) > 0.03, $"RMS {Rms(x)}");
        Assert.True(Math.Abs(x.Average(v => (double)v)) < 0.005, $"mean {x.Average(v => (double)v)}");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_in_silence(string name)
    {
        float[] x = SoundBank.Render(name);
        Assert.True(Math.Abs(x[0]) < 1e-3 && Math.Abs(x[^1]) < 1e-3, $"edges {x[0]}, {x[^1]}");
        // The edge fades are short: they must not swallow the sound itself.
        Assert.True(x.Take(x.Length / 3).Max(Math.Abs) > 0.1f, "the first third is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_end_to_start_without_a_click(string name)
    {
        float[] x = SoundBank.Render(name);
        double seam = Math.Abs(x[0] - x[^1]);
        // The jump from the last sample back to the first is what a player hears on repeat. It may
        // be up to four times the RMS step, so a noisy loop is allowed a larger seam than a smooth
        // one.
        Assert.True(seam <= 4 * RmsStep(x), $"seam {seam} vs typical step {RmsStep(x)}");

        // Nor is the seam hidden by fading both ends, which would pump every repeat. The
        // heartbeat alone rests there by design.
        if (name == "heartbeat") return;
        int edge = SoundBank.SampleRate / 500; // 2 ms each side
        // Joins the last and first few samples in playing order, so the level is measured across
        // the seam itself.
        double around = Rms([.. x[^edge..], .. x[..edge]]);
        Assert.True(around > 0.1 * Rms(x), $"level at the seam {around} vs overall {Rms(x)}");
    }

    [Fact]
    public void The_seam_check_does_catch_a_loop_cut_mid_sound()
    {
        // A loop that stops short of its seam: if the bound let this through it would be useless.
        float[] x = SoundBank.Render("music_calm_loop");
        // The first two thirds end at a point the loop was not built to join from, so the same
        // bound of four RMS steps must be exceeded here.
        float[] cut = x[..(x.Length * 2 / 3)];
        Assert.True(Math.Abs(cut[0] - cut[^1]) > 4 * RmsStep(cut));
    }

    /// <summary>
    /// RenderUncached synthesises afresh and is compared sample by sample, with no tolerance, to
    /// what Render returns. Noise in a sound therefore has to come out the same on each run.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Renders_are_deterministic(string name) =>
        Assert.Equal(SoundBank.RenderUncached(name), SoundBank.Render(name));

    [Fact]
    public void Concurrent_renders_share_no_state()
    {
        // Names starting with "music" are left out. The remaining ones are each rendered twice in
        // the same parallel run, at i and at i + names.Length.
        string[] names = SoundBank.Names.Where(n => !n.StartsWith("music", StringComparison.Ordinal)).ToArray();
        var results = new float[names.Length * 2][];
        // Each iteration writes only its own slot of results, so the test needs no lock of its
        // own.
        Parallel.For(0, results.Length, i => results[i] = SoundBank.RenderUncached(names[i % names.Length]));
        for (int i = 0; i < results.Length; i++) Assert.Equal(SoundBank.Render(names[i % names.Length]), results[i]);
    }

    [Fact]
    public void Editing_a_rendered_buffer_leaves_the_cache_intact()
    {
        // Zeroing the returned array must not reach what the next Render call hands out, so
        // callers may edit their buffer.
        float[] first = SoundBank.Render("coin");
        Array.Clear(first);
        Assert.True(SoundBank.Render("coin").Max(Math.Abs) > 0.85f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Rifle_Shot")]
    [InlineData("rifle shot")]
    [InlineData("music_loop")]
    public void Unknown_names_are_rejected(string name)
    {
        // Assert.Throws wants exactly ArgumentException, not a type derived from it. The cases
        // show that names match by case and by underscore, and that a near miss such as
        // "music_loop" finds nothing.
        Assert.Throws<ArgumentException>(() => SoundBank.Render(name));
        Assert.Throws<ArgumentException>(() => SoundBank.LengthOf(name));
        Assert.Throws<ArgumentException>(() => SoundBank.IsLoop(name));
    }

    [Theory]
    [InlineData("rifle_shot", "rifle_shot_silenced")]
    [InlineData("rifle_shot", "enemy_rifle_shot")]
    [InlineData("explosion_small", "explosion_big")]
    [InlineData("hit_head", "hit_body")]
    public void Sounds_keep_their_character(string brighter, string darker)
    {
        // Step-to-level ratio, a cheap stand-in for spectral brightness: the suppressed and
        // the distant shot lose their highs, the big blast is deeper, the helmet rings.
        double a = RmsStep(SoundBank.Render(brighter)) / Rms(SoundBank.Render(brighter));
        double b = RmsStep(SoundBank.Render(darker)) / Rms(SoundBank.Render(darker));
        Assert.True(a > 1.15 * b, $"{brighter} {a:F3} vs {darker} {b:F3}");
    }

    [Fact]
    public void Helicopter_blades_beat_at_five_per_second()
    {
        float[] x = SoundBank.Render("helicopter_loop");
        const int block = 441; // 10 ms
        // Builds a loudness envelope with one RMS value per 10 ms block. The integer division
        // drops an incomplete last block.
        double[] env = Enumerable.Range(0, x.Length / block)
            .Select(b => Math.Sqrt(x.Skip(b * block).Take(block).Average(v => (double)v * v))).ToArray();
        double mean = env.Average();
        // Circular autocorrelation of the envelope with its mean removed. The index wraps because
        // the sound is a loop, so each lag sums the same number of products and the results can be
        // compared directly.
        double Correlation(int lag) => Enumerable.Range(0, env.Length).Sum(i => (env[i] - mean) * (env[(i + lag) % env.Length] - mean));
        // Alternate blades differ a little, so two beats also correlate: search below that.
        int best = Enumerable.Range(12, 19).MaxBy(Correlation); // 120..300 ms
        Assert.InRange(best * 10, 180, 220);
    }

    private static double Rms(float[] x) => Math.Sqrt(x.Average(v => (double)v * v));

    /// <summary>
    /// Root mean square of the differences between neighbours, of which there are Length - 1. For
    /// 0, 1, 1 the steps are 1 and 0, giving sqrt(1/2), about 0.71. It needs at least two samples.
    /// </summary>
    private static double RmsStep(float[] x)
    {
        double sum = 0;
        for (int i = 1; i < x.Length; i++) sum += (double)(x[i] - x[i - 1]) * (x[i] - x[i - 1]);
        return Math.Sqrt(sum / (x.Length - 1));
    }
}

public class SynthPrimitivesTests
{
    private const int Rate = SoundBank.SampleRate;

    /// <summary>
    /// Gains are plain amplitude ratios: 1 passes the tone unchanged, and about 0.707 is the
    /// half-power point expected of a low-pass at its cutoff. The one-pole limits are looser
    /// because its slope is gentler: at ten times the cutoff it still passes about a tenth.
    /// </summary>
    public static TheoryData<string, double, double, double> FilterCases => new()
    {
        // filter, probe Hz, min gain, max gain; every filter is tuned to 1 kHz.
        { "biquad-low", 100, 0.97, 1.03 },
        { "biquad-low", 1000, 0.68, 0.73 },
        { "biquad-low", 8000, 0, 0.03 },
        { "biquad-high", 100, 0, 0.02 },
        { "biquad-high", 8000, 0.97, 1.03 },
        { "biquad-band", 1000, 0.97, 1.03 },
        { "biquad-band", 250, 0, 0.2 },
        { "biquad-band", 4000, 0, 0.2 },
        { "svf-low", 100, 0.97, 1.03 },
        { "svf-low", 8000, 0, 0.03 },
        { "svf-high", 100, 0, 0.02 },
        { "svf-high", 8000, 0.97, 1.03 },
        { "svf-band", 1000, 0.97, 1.03 },
        { "svf-band", 3000, 0, 0.2 },
        { "onepole-low", 1000, 0.68, 0.74 },
        { "onepole-low", 10000, 0, 0.12 },
        { "onepole-high", 30, 0, 0.05 },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Filters_have_the_designed_response(string filter, double hz, double min, double max)
    {
        // The delegate holds on to one filter for the whole run, so its state carries over from
        // sample to sample.
        Func<float, float> f = filter switch
        {
            "biquad-low" => Biquad.LowPass(1000).Process,
            "biquad-high" => Biquad.HighPass(1000).Process,
            "biquad-band" => Biquad.BandPass(1000, 2).Process,
            "svf-low" => new Svf(1000, 0.7071).Low,
            "svf-high" => new Svf(1000, 0.7071).High,
            "svf-band" => new Svf(1000, 4).Band,
            "onepole-low" => new OnePole(1000).Low,
            "onepole-high" => new OnePole(1000).High,
            _ => throw new ArgumentException(filter),
        };
        // Let the filter settle for the first half, then compare levels.
        double inPower = 0, outPower = 0;
        for (int i = 0; i < Rate; i++)
        {
            float x = (float)Math.Sin(2 * Math.PI * hz * i / Rate);
            float y = f(x);
            if (i < Rate / 2) continue;
            inPower += x * x;
            outPower += y * y;
        }
        // The root of the power ratio is the amplitude gain. The measured half second holds a
        // whole number of cycles of each probe tone, so no partial cycle skews it.
        Assert.InRange(Math.Sqrt(outPower / inPower), min, max);
    }

    [Fact]
    public void Sine_table_matches_sine_for_any_phase()
    {
        double worst = 0;
        // Steps of 1/997 cycle from about -50 to +50 cover negative phases and many fractions
        // between table entries; the last value tests a phase many cycles out.
        foreach (double cycles in Enumerable.Range(-50_000, 100_000).Select(k => k / 997.0).Append(123456.789))
        {
            worst = Math.Max(worst, Math.Abs(SineTable.At(cycles) - Math.Sin(2 * Math.PI * cycles)));
        }
        Assert.True(worst < 1e-5, $"worst error {worst}");
    }

    /// <summary>
    /// The run-up ends right at the seam and may be longer than the loop. With length 5 and run-up
    /// 7 it starts at 3, since -7 wraps to 3, gives 3, 4, 0, 1, 2, 3, 4, and then the full pass 0
    /// to 4 follows.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(5, 2, new[] { 3, 4, 0, 1, 2, 3, 4 })]
    [InlineData(5, 5, new[] { 0, 1, 2, 3, 4, 0, 1, 2, 3, 4 })]
    [InlineData(5, 7, new[] { 3, 4, 0, 1, 2, 3, 4, 0, 1, 2, 3, 4 })]
    public void Steady_range_replays_the_loop_tail_then_makes_one_full_pass(int length, int runUp, int[] expected)
    {
        var seen = new List<int>();
        foreach (int i in new Canvas.SteadyRange(length, runUp)) seen.Add(i);
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(true, new[] { 3f, 4f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f })]
    [InlineData(false, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 1f, 2f })]
    public void Voices_past_the_end_wrap_on_loops_and_are_cut_on_one_shots(bool loop, float[] expected)
    {
        var c = new Canvas(10, loop);
        // The start is given in seconds, so 8.0 / Rate is sample 8 of 10. Values 1 and 2 fit at 8
        // and 9; 3 and 4 wrap to 0 and 1 on a loop and are dropped otherwise.
        c.Add(8.0 / Rate, [1f, 2f, 3f, 4f]);
        Assert.Equal(expected, c.Data);
    }

    [Fact]
    public void Filtering_a_loop_in_steady_state_keeps_it_periodic()
    {
        // A tone with a whole number of cycles per loop, through a resonant filter: after the
        // run-up the output at the seam must continue exactly as it does mid-loop.
        var c = new Canvas(Rate / 10, loop: true);
        // 440 Hz over a tenth of a second is 44 whole cycles, so the input itself has no break at
        // the seam.
        for (int i = 0; i < c.Length; i++) c.Data[i] = (float)Math.Sin(2 * Math.PI * 440 * i / Rate);
        var reference = new float[c.Length * 3];
        var f1 = Biquad.LowPass(600, 4);
        // Three passes through one filter; the third, starting at 2 * Length, serves as the
        // settled output. This has to run before c.Process, which overwrites c.Data.
        for (int i = 0; i < reference.Length; i++) reference[i] = f1.Process(c.Data[i % c.Length]);

        // A second filter with the same settings, because f1 already carries state from the
        // reference run.
        var f2 = Biquad.LowPass(600, 4);
        c.Process(f2.Process, 0.05);
        for (int i = 0; i < c.Length; i++) Assert.Equal(reference[2 * c.Length + i], c.Data[i], 1e-4f);
    }

    [Fact]
    public void A_render_the_cache_does_not_hold_is_kept_when_a_clip_lets_go()
    {
        // The tests' bank has no render cache: a sound let go would have to be synthesised again.
        var clip = Brasshelm.Game.Audio.PlayerSounds.Get("click");
        var samples = clip.Samples;
        // False means the clip kept its samples. The same array instance must come back
        // afterwards, not an equal one rendered again.
        Assert.False(clip.ReleaseSamples());
        Assert.True(SoundBank.IsHeld("click"));
        Assert.Same(samples, clip.Samples);
    }
}
