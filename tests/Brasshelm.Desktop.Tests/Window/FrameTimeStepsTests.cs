/*
 * Feeds 100,000 jittered frame times through one FrameTimeSteps, whose running total must stay
 * within one unit of real time after every frame.
 */
using Brasshelm.Desktop.Window;

namespace Brasshelm.Desktop.Tests;

public class FrameTimeStepsTests
{
    [Fact]
    public void Frame_times_become_whole_units_and_lose_no_time_over_a_run()
    {
        var steps = new FrameTimeSteps();
        var rng = new Random(4);
        double real = 0, stepped = 0;
        for (int n = 0; n < 100_000; n++)
        {
            // Frames last about 14.7 to 18.7 ms, with a 70 ms hitch every 500th.
            float dt = n % 500 == 0 ? 0.07f : (float)(1.0 / 60 + (rng.NextDouble() - 0.5) * 0.004);
            float s = steps.Next(dt);
            Assert.Equal(Math.Round(s / FrameTimeSteps.Unit), s / FrameTimeSteps.Unit);
            real += dt;
            stepped += s;
            Assert.True(Math.Abs(real - stepped) <= FrameTimeSteps.Unit, $"frame {n}: {real - stepped} s apart");
        }
        Assert.Equal((0f, 0f), (steps.Next(float.NaN), steps.Next(-1f)));
    }
}
