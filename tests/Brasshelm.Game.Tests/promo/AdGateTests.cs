/*
 * Checks the two conditions on a gated interstitial: the release date has passed and the stored
 * country does not close the gate. Check adds a read_date script with a fixed clock, and its
 * result is read straight after, without running a frame. The engine must exist first, because
 * Check adds to Engine.Current, and stored values must be set before Check for the script to see
 * them.
 */
using Brasshelm.Game.Frontend;
using Brasshelm.Game.Promo;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Ads;

namespace Brasshelm.Game.Tests.Promo;

public class AdGateTests
{
    private static read_date Check(DateTime today)
    {
        var o = new SceneObject("date_checker");
        var checker = o.AddScript(new read_date { utc_now = () => today });
        Engine.Current.Add(o);
        return checker;
    }

    /// <summary>
    /// The network has an interstitial ready, so a count of zero is the gate's doing and not a lack
    /// of ads.
    /// </summary>
    private static TestAdNetwork Unity()
    {
        var unity = new TestAdNetwork("unity") { InterstitialReady = true };
        AdService.Current.AddNetwork(unity);
        return unity;
    }

    /// <summary>
    /// The clock stands at 23:59 UTC, so 27 May fails even in its last minute. The year rows catch
    /// a comparison of month and day alone: 31 December 2015 is too early, 1 January 2017 is not.
    /// </summary>
    [Theory]
    [InlineData(2016, 5, 27, false)]
    [InlineData(2016, 5, 28, true)]
    [InlineData(2017, 1, 1, true)]
    [InlineData(2015, 12, 31, false)]
    public void The_release_date_passes_on_28_May_2016(int y, int m, int d, bool passed)
    {
        using var e = PromoFixture.NewEngine(null);
        Check(new DateTime(y, m, d, 23, 59, 0, DateTimeKind.Utc));
        Assert.Equal(passed, read_date.dev_release);
        Assert.Equal(passed ? 1 : 0, Prefs.GetInt(StoredKeys.dev_rel));
        var unity = Unity();
        AdRequests.show_ad_with_date_checker(null);
        Assert.Equal(passed ? 1 : 0, unity.InterstitialsShown);
    }

    [Fact]
    public void Once_passed_the_date_is_not_looked_at_again()
    {
        using var e = PromoFixture.NewEngine(null);
        // Stored before Check, whose clock gives the earliest possible date: dev_release can then
        // be true only because of this value.
        Prefs.SetInt(StoredKeys.dev_rel, 1);
        Check(DateTime.MinValue).utc_now = () => throw new InvalidOperationException("the date was read");
        Assert.True(read_date.dev_release);
        Assert.Equal(0, e.FaultCount);
    }

    [Fact]
    public void Pakistan_closes_the_gated_interstitials_and_never_stores_dev_rel_but_ungated_ones_show()
    {
        using var e = PromoFixture.NewEngine(null);
        Prefs.SetString(StoredKeys.which_country, "Pakistan");
        Check(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.False(read_date.dev_release);
        Assert.Equal(0, Prefs.GetInt(StoredKeys.dev_rel));
        var unity = Unity();
        read_date.dev_release = true; // even with the date passed, the country closes the gate
        AdRequests.show_ad_with_date_checker(null);
        Assert.Equal(0, unity.InterstitialsShown);
        AdRequests.show_ad_without_date_checker(null);
        Assert.Equal(1, unity.InterstitialsShown);
        // a debug build ignores the country
        preloadingscene.ignore_country = true;
        AdRequests.show_ad_with_date_checker("unity");
        // The count is cumulative: one from the ungated call, one from this gated call, which
        // needs dev_release still true from above.
        Assert.Equal(2, unity.InterstitialsShown);
    }
}
