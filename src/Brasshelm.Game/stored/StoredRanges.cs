using Brasshelm.Platform.Settings;

namespace Brasshelm.Game.Stored;

/// <summary>
/// What the game can use of each stored key it reads: its type and a sane range, with the default
/// read instead when a file (edited, damaged in a way the checksum cannot see, or from another
/// build) holds something else. Keys not listed here are read as they are.
/// </summary>
public static class StoredRanges
{
    /// <summary>The highest level plus one: "levels_unlocked" is raised past the last level won.</summary>
    public const int MaxLevelsUnlocked = Content.MissionContent.LevelCount + 1;

    /// <summary>
    /// The longest country name the game stores from the geo-IP answer (the longest in use is under
    /// 60 characters); a longer answer is not a country name, and a stored one reads as empty.
    /// </summary>
    public const int MaxCountryChars = 64;

    private static readonly SettingRule Count = SettingRule.Int(0, int.MaxValue, 0);

    private static Dictionary<string, SettingRule> Build()
    {
        var rules = new Dictionary<string, SettingRule>(Fixed, StringComparer.Ordinal);
        for (int level = 1; level <= 5; level++) rules[StoredKeys.level_fail_count(level)] = SettingRule.Int(0, int.MaxValue, 1);
        foreach (var rifle in Content.StoreContent.Load().Rifles)
        {
            int weapon = rifle.Number;
            rules[StoredKeys.weapons_unlocked(weapon)] = SettingRule.Int(0, 1, weapon == 1 ? 1 : 0);
            // Upgrade bars run from their initial value to their final value (rifles.json).
            foreach (var bar in rifle.Bars) rules[StoredKeys.weapon_stat(weapon, bar.InventoryName)] = SettingRule.Int(bar.InitialValue, bar.FinalValue, bar.InitialValue);
        }
        return rules;
    }

    private static readonly Dictionary<string, SettingRule> Fixed = new(StringComparer.Ordinal)
    {
        [StoredKeys.levels_unlocked] = SettingRule.Int(1, MaxLevelsUnlocked, 1),
        [StoredKeys.total_coins] = SettingRule.Int(0, int.MaxValue, 10 /* the release build's start-up coins */),
        [StoredKeys.level_start_count] = SettingRule.Int(0, int.MaxValue, 1),
        [StoredKeys.weapon_sel_1] = SettingRule.Int(1, Content.StoreContent.RifleCount, 1),
        [StoredKeys.air_strike_count] = SettingRule.Int(0, int.MaxValue, 2),
        [StoredKeys.medic_pack_count] = SettingRule.Int(0, int.MaxValue, 2),
        [StoredKeys.shield_count] = Count,
        [StoredKeys.saved_missiles] = Count,
        [StoredKeys.grenade_count] = SettingRule.Int(0, int.MaxValue, 2),
        [StoredKeys.rocket_count] = SettingRule.Int(0, int.MaxValue, 5),
        [StoredKeys.Admob_ad_count] = SettingRule.Int(0, int.MaxValue, 1),
        [StoredKeys.Unity_ad_count] = SettingRule.Int(0, int.MaxValue, 1),
        [StoredKeys.Home_ad_count] = SettingRule.Int(0, int.MaxValue, 1),
        [StoredKeys.Reward_ad_count] = SettingRule.Int(0, int.MaxValue, 1),
        [StoredKeys.yes_no_rate_us] = SettingRule.Int(-1, 1, -1),
        [StoredKeys.rate_us_pressed] = SettingRule.Int(0, 1, 0),
        [StoredKeys.dev_rel] = SettingRule.Int(0, 1, 0),
        [StoredKeys.sen_value] = SettingRule.Float(0.1f, 2.0f, 1.0f),
        [StoredKeys.mouse_cpi] = SettingRule.Int(PlayerSettings.MinMouseCpi, PlayerSettings.MaxMouseCpi, PlayerSettings.DefaultMouseCpi),
        [StoredKeys.music_value] = SettingRule.Float(0f, 1f, 0.5f),
        [StoredKeys.sound_value] = SettingRule.Float(0f, 1f, 1.0f),
        // The start-up bar lasts this many seconds: a huge or negative value would hold it for ever.
        [StoredKeys.fake_loading_time_factor] = SettingRule.Float(0f, 60f, 6.0f),
        [StoredKeys.difficulty] = SettingRule.OneOf(Difficulties.DefaultWord, Difficulties.Words),
        [StoredKeys.which_country] = SettingRule.Text(MaxCountryChars, ""),
    };

    // After Fixed: static fields are set in the order they are written.
    private static readonly Dictionary<string, SettingRule> Rules = Build();

    /// <summary>The rule of a key, composed keys included; null for keys read as they are.</summary>
    public static SettingRule? For(string key)
    {
        if (Rules.TryGetValue(key, out var rule)) return rule;
        // Per-type armour stock, "shield_" + a: only ever lowered to 0.
        if (key.StartsWith("shield_", StringComparison.Ordinal)) return Count;
        return null;
    }
}
