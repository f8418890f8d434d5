using Brasshelm.Game.Stored;
using Brasshelm.Platform;

namespace Brasshelm.Game.Frontend;

/// <summary>One write-if-absent default of the start-up scene.</summary>
public readonly record struct DefaultRow(string Key, object Value)
{
    /// <summary>Writes the value if the key is absent; true when written.</summary>
    public bool Apply() => Value switch
    {
        int i => Prefs.SetIntIfAbsent(Key, i),
        float f => Prefs.SetFloatIfAbsent(Key, f),
        string s => Prefs.SetStringIfAbsent(Key, s),
        _ => throw new InvalidOperationException($"default of {Key} has an unknown type"),
    };
}

/// <summary>The start-up defaults, in the order they are written.</summary>
public static class StartupDefaults
{
    /// <param name="defaultCoins">the start-up script's coin default (10 in a release build)</param>
    /// <param name="canShowDirectRateUs">the scene flag that makes "yes_no_rate_us" start at 1 instead of -1</param>
    public static IReadOnlyList<DefaultRow> Rows(int defaultCoins, bool canShowDirectRateUs) => new DefaultRow[]
    {
        new(StoredKeys.level_start_count, 1),
        new(StoredKeys.consent, -1),
        new(StoredKeys.which_country, ""),
        new(StoredKeys.fake_loading_time_factor, 6.0f),
        new(StoredKeys.total_coins, defaultCoins),
        new(StoredKeys.level_end_total_fps, 30.0f),
        new(StoredKeys.sen_value, 1.0f),
        new(StoredKeys.which_country, ""),
        new(StoredKeys.level_fail_count(1), 1),
        new(StoredKeys.level_fail_count(2), 1),
        new(StoredKeys.level_fail_count(3), 1),
        new(StoredKeys.level_fail_count(4), 1),
        new(StoredKeys.level_fail_count(5), 1),
        new(StoredKeys.Admob_ad_count, 1),
        new(StoredKeys.First_notification_open, 1),
        new(StoredKeys.Second_notification_open, 1),
        new(StoredKeys.Third_notification_open, 1),
        new(StoredKeys.Unity_ad_count, 1),
        new(StoredKeys.Home_ad_count, 1),
        new(StoredKeys.Banner_ad_count, 1),
        new(StoredKeys.Reward_ad_count, 1),
        new(StoredKeys.air_strike_count, 2),
        new(StoredKeys.medic_pack_count, 2),
        new(StoredKeys.yes_no_rate_us, canShowDirectRateUs ? 1 : -1),
        new(StoredKeys.grenade_count, 2),
        new(StoredKeys.rocket_count, 5),
        new(StoredKeys.tut, 0),
        new(StoredKeys.rate_us_pressed, 0),
        new(StoredKeys.music_value, 0.5f),
        new(StoredKeys.sound_value, 1.0f),
    };
}
