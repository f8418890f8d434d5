using Brasshelm.Desktop.Window;

namespace Brasshelm.Desktop.Tests;

/// <summary>The automatic render scale driven by scripted busy times (ms), frame by frame.</summary>
public class AutoRenderScaleTests
{
    /// <summary>Runs frames whose busy time follows the scale they are drawn at; returns the scale after each.</summary>
    private static List<int> Run(AutoRenderScale auto, int frames, Func<int, int, double> busy, int cap = 60)
    {
        var scales = new List<int>(frames);
        for (int i = 0; i < frames; i++) scales.Add(auto.Frame(busy(i, auto.Scale), cap));
        return scales;
    }

    [Theory]
    [InlineData(60, 16.0)]  // under the period every frame
    [InlineData(30, 32.0)]
    [InlineData(0, 80.0)]   // no cap: nothing is missed, however slow
    public void Stays_at_full_size_while_the_frames_keep_up(int cap, double ms)
    {
        var scales = Run(new AutoRenderScale(), 3000, (_, _) => ms, cap);
        Assert.All(scales, s => Assert.Equal(100, s));
    }

    [Fact]
    public void Lowers_step_by_step_on_misses_and_never_below_half()
    {
        var auto = new AutoRenderScale();
        var scales = Run(auto, 2000, (_, _) => 40.0);
        Assert.Equal(AutoRenderScale.Steps, scales.Distinct().ToArray());
        Assert.Equal(AutoRenderScale.Least, scales[^1]);
    }

    [Theory]
    // misses among every 60 frames -> lowered
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_few_misses_are_borne_and_more_lower_it(int missesPerWindow, bool lowers)
    {
        var scales = Run(new AutoRenderScale(), 600, (i, _) => i % AutoRenderScale.LowerWindow < missesPerWindow ? 25.0 : 10.0);
        Assert.Equal(lowers, scales.Min() < 100);
    }

    [Fact]
    public void Frames_missed_for_a_slow_engine_step_leave_it_alone()
    {
        var auto = new AutoRenderScale();
        // 30 ms frames, 20 of them the engine's: drawing at any scale would not have kept the cap.
        for (int i = 0; i < 600; i++) auto.Frame(30.0, 60, stepMs: 20.0);
        Assert.Equal(100, auto.Scale);
        // The drawing's own 13 ms over a 5 ms step does count.
        for (int i = 0; i < 600; i++) auto.Frame(18.0, 60, stepMs: 5.0);
        Assert.True(auto.Scale < 100);
    }

    [Fact]
    public void Comes_back_to_full_size_once_the_frames_are_light_again()
    {
        var auto = new AutoRenderScale();
        Run(auto, 400, (_, _) => 30.0);
        Assert.True(auto.Scale < 100);
        Run(auto, 2000, (_, _) => 6.0);
        Assert.Equal(100, auto.Scale);
    }

    [Fact]
    public void Settles_where_the_next_step_up_would_not_fit()
    {
        // A fixed part and a part by the pixels: 17 ms at full size (a miss at 60), 12.2 at 75 %, where
        // the guess for full size (16.9 ms) leaves too little room.
        var scales = Run(new AutoRenderScale(), 5000, (_, s) => 6.0 + 11.0 * s * s / 10000.0);
        Assert.All(scales.Skip(200), s => Assert.Equal(75, s));
    }

    [Fact]
    public void A_step_up_that_fails_waits_longer_before_the_next_try()
    {
        // Full size misses; any smaller scale is light enough to look as if full size would fit.
        var auto = new AutoRenderScale();
        var scales = Run(auto, 20000, (_, s) => s == 100 ? 20.0 : 5.0);
        Assert.Equal(AutoRenderScale.LongestQuiet, auto.QuietNeeded);
        int raises = 0;
        for (int i = 10000; i < scales.Count; i++) if (scales[i] > scales[i - 1]) raises++;
        Assert.InRange(raises, 1, 10000 / AutoRenderScale.LongestQuiet + 1);
        Assert.Equal(AutoRenderScale.Steps[1], scales.Skip(10000).Min());
    }

    [Fact]
    public void A_new_cap_starts_again_from_full_size()
    {
        var auto = new AutoRenderScale();
        Run(auto, 400, (_, _) => 30.0);
        Assert.True(auto.Scale < 100);
        Assert.Equal(100, auto.Frame(30.0, 30));
    }
}
