using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Promo;

/// <summary>
/// Decides once whether the release date has passed, which opens the gated interstitials. Once
/// passed outside the excluded country, the stored "dev_rel" keeps it passed in later runs.
/// </summary>
public class read_date : Script
{
    public static bool dev_release { get => MissionState.Current.dev_release; set => MissionState.Current.dev_release = value; }

    public int date, month, year;
    public int expected_date = 28, expected_month = 5, expected_year = 2016;
    /// <summary>Today in UTC (tests fix the day).</summary>
#pragma warning disable RS0030 // the release date is a calendar date, compared with today's
    public Func<DateTime> utc_now = static () => DateTime.UtcNow;
#pragma warning restore RS0030

    protected override void OnCreate() => Check_For_Release();

    public void Check_For_Release()
    {
        Prefs.SetIntIfAbsent(StoredKeys.dev_rel, 0);
        if (Prefs.GetInt(StoredKeys.dev_rel) != 0) { dev_release = true; return; }
        var today = utc_now().ToUniversalTime();
        date = today.Day;
        month = today.Month;
        year = today.Year;
        if (!compare_to_release()) { dev_release = false; return; }
        if (AdRequests.country_closes_gate()) return;
        dev_release = true;
        Prefs.SetInt(StoredKeys.dev_rel, 1);
    }

    /// <summary>Whether today (<see cref="date"/>, <see cref="month"/>, <see cref="year"/>) is on or after the release date.</summary>
    public bool compare_to_release() =>
        year > expected_year
        || (year == expected_year && month > expected_month)
        || (year == expected_year && month == expected_month && date >= expected_date);
}
