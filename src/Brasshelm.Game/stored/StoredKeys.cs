using System.Globalization;

namespace Brasshelm.Game.Stored;

/// <summary>Every key the game keeps in the stored settings, in one place.</summary>
public static class StoredKeys
{
    // coins and progress
    public const string total_coins = "total_coins";
    public const string levels_unlocked = "levels_unlocked";
    public const string level_start_count = "level_start_count";

    // rifles and upgrades
    public const string weapon_sel_1 = "weapon_sel_1";

    // mission items
    public const string air_strike_count = "air_strike_count";
    public const string medic_pack_count = "medic_pack_count";
    public const string shield_count = "shield_count";
    public const string armour_selected = "armour_selected";
    public const string armour_equipped = "armour_equipped";
    public const string saved_missiles = "saved_missiles";

    // settings
    public const string sen_value = "sen_value";
    public const string music_value = "music_value";
    public const string sound_value = "sound_value";
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string language_selected = "language_selected";
    public const string fake_loading_time_factor = "fake_loading_time_factor";

    // country, consent and the ad gate
    public const string which_country = "which_country";
    public const string dev_rel = "dev_rel";
    public const string consent = "consent";

    // rate-us and share
    public const string yes_no_rate_us = "yes_no_rate_us";
    public const string rate_us_pressed = "rate_us_pressed";
    public const string share_us_propmt = "share_us_propmt";
    public const string video_watched = "video_watched";

    // analytics counters
    public const string Admob_ad_count = "Admob_ad_count";
    public const string Unity_ad_count = "Unity_ad_count";
    public const string Home_ad_count = "Home_ad_count";
    public const string Reward_ad_count = "Reward_ad_count";

    // written only
    public const string Banner_ad_count = "Banner_ad_count";
    public const string First_notification_open = "First_notification_open";
    public const string Second_notification_open = "Second_notification_open";
    public const string Third_notification_open = "Third_notification_open";
    public const string level_end_total_fps = "level_end_total_fps";
    public const string grenade_count = "grenade_count";
    public const string rocket_count = "rocket_count";
    public const string tut = "tut";

    // ---- keys of our own (beyond the stored progress keys above) ----

    /// <summary>Captions of the radio lines: 1 shown (the default), 0 hidden. Shown as a toggle in the settings.</summary>
    public const string captions = "captions";
    /// <summary>string: the interface language's code ("en", "ar"…); absent until the player picks one (English is shown).</summary>
    public const string interface_language = "interface_language";
    /// <summary>string, "mouse_look" (default for new players) or "touch_style": how the desktop mouse aims.</summary>
    public const string control_scheme = "control_scheme";
    /// <summary>int, 1 once the first mission's controls card has been dismissed (it is not shown again).</summary>
    public const string controls_card_seen = "controls_card_seen";
    /// <summary>int, 1 fullscreen (borderless) / 0 window, default 0.</summary>
    public const string display_fullscreen = "display_fullscreen";
    /// <summary>int, 1 on / 0 off, default 1: frames wait for the display's refresh where it reports one.</summary>
    public const string display_vsync = "display_vsync";
    /// <summary>int, frames per second the host aims at: 30, 60 or 120, or 0 for no cap; default 60.</summary>
    public const string display_frame_cap = "display_frame_cap";
    /// <summary>int, 1 on / 0 off, default 0: the frame time is shown in a corner.</summary>
    public const string display_frame_time = "display_frame_time";
    /// <summary>int, 0 automatic (the default) or a percent of the window's size the 3D view is drawn at: 100, 75, 60 or 50.</summary>
    public const string display_render_scale = "display_render_scale";
    /// <summary>int, 1 on / 0 off, default 0: moving up aims down.</summary>
    public const string invert_vertical_aim = "invert_vertical_aim";
    /// <summary>string, "fov" (default) or "same_at_every_zoom": how the aim slows down under the scope (see <see cref="Stored.AimSensitivity"/>).</summary>
    public const string scope_sensitivity_mode = "scope_sensitivity_mode";
    /// <summary>int, 100 to 16000, default 800: the mouse's counts per inch, for the cm-per-turn readout only.</summary>
    public const string mouse_cpi = "mouse_cpi";
    /// <summary>string, "recruit", "regular" (the default) or "veteran": how hard the enemies' fire is.</summary>
    public const string difficulty = "difficulty";
    /// <summary>int, 1 on (the default) / 0 off: every golden-bullet flight is kept in the data folder's "kills/" (see <see cref="Kills.KillGallery"/>).</summary>
    public const string kill_capture = "kill_capture";
    /// <summary>string, a key's name (for example "Space"): the key bound to an action (see <see cref="key_binding"/>).</summary>
    public const string key_prefix = "key_";

    /// <summary>"key_" + action: "key_fire", "key_scope", "key_rocket", "key_switch_weapon", "key_pause", "key_screenshot".</summary>
    public static string key_binding(string action) => key_prefix + action;

    /// <summary>A number as it appears inside a composed key: plain decimal, no leading zeros, no plus sign.</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"level_no_" + n + "_fail_count".</summary>
    public static string level_fail_count(int level) => "level_no_" + Number(level) + "_fail_count";

    /// <summary>"weapons_unlocked_" + n.</summary>
    public static string weapons_unlocked(int weapon) => "weapons_unlocked_" + Number(weapon);

    /// <summary>"weapon_" + n + "_" + stat, with stat one of clipsize, damage, zoom.</summary>
    public static string weapon_stat(int weapon, string stat) => "weapon_" + Number(weapon) + "_" + stat;

    public static string weapon_clipsize(int weapon) => weapon_stat(weapon, "clipsize");
    public static string weapon_damage(int weapon) => weapon_stat(weapon, "damage");
    public static string weapon_zoom(int weapon) => weapon_stat(weapon, "zoom");

    /// <summary>"shield_" + armour type.</summary>
    public static string shield(int armourType) => "shield_" + Number(armourType);
}
