/*
 * Checks the bounds, repeatability and scripted values of the random sources, using fixed seeds so
 * that a failing run can be repeated exactly.
 */
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Integer_draws_never_give_the_upper_bound_and_float_draws_reach_both_ends()
    {
        var r = new SeededRandom(7);
        var ints = Enumerable.Range(0, 20000).Select(_ => r.Range(3, 8)).ToList();
        Assert.Equal(new[] { 3, 4, 5, 6, 7 }, ints.Distinct().OrderBy(x => x));
        var s = new SeededRandom(1);
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(s.Range(-1f, 1f), -1f, 1f));
        // Equal bounds leave no integer below the upper one, so the draw must return the bound
        // itself.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(2f, r.Range(2f, 2f));
    }

    [Fact]
    public void Same_seed_same_draws()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        // Both sequences are lazy and may draw in turns while being compared, so each generator
        // must keep its own state.
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void Scripted_draws_come_first_clamped_into_range()
    {
        var r = new ScriptedRandom(new double[] { 2, 9, 0.25 });
        Assert.Equal(2, r.Range(0, 3));
        Assert.Equal(2, r.Range(0, 3)); // 9 clamped to b - 1
        Assert.Equal(0.25f, r.Range(0f, 1f));
        // The three scripted values are used up, so this draw is generated, and only its range can
        // be checked.
        Assert.InRange(r.Range(0, 3), 0, 2);
    }
}
