namespace Brasshelm.Game.Tests;

/// <summary>
/// Messages whose receivers belong to subsystems that are not built yet. The senders send them
/// without requiring a receiver, so they are skipped until then. An entry must go as soon as its
/// receiver exists (a test checks that none of them has a handler yet), so the list only shrinks.
/// </summary>
internal static class AwaitedReceivers
{
    public static readonly Dictionary<string, string> Names = new()
    {
        // voice cues, on the object tagged "interactive_sound"
        ["play_kill_them_all"] = "voice cues",
        ["play_mission_accomplished"] = "voice cues",
        ["play_generic_mission_fail"] = "voice cues",
        ["play_wave_sound"] = "voice cues",
        ["barrel_shot_sound"] = "voice cues",
        ["play_request_air_support"] = "voice cues",
        ["play_enemy_hit_sound"] = "voice cues",
        ["enemy_die_play"] = "voice cues",
        ["play_head_shot"] = "voice cues",
        ["play_dont_waste_bulet"] = "voice cues",
        ["play_golden_shot"] = "voice cues",
        ["player_hit_sound"] = "voice cues",
        ["player_die_play"] = "voice cues",
        // the music player tagged "ingame_music"
        ["change_music"] = "music",
        // interface sounds, on the main camera
        ["play_click_sound"] = "interface sounds",
        ["play_request_air_strike"] = "interface sounds",
        ["play_mission_accomplish_sound"] = "interface sounds",
        ["lock_sound_play"] = "interface sounds",
        // the pictures of the menu's mute buttons
        ["sprite_swap"] = "settings",
        ["sprite_swap2"] = "settings",
        // the item store tagged "store": the page to open
        ["button_clicked"] = "item store",
        // music and sound cues on the main camera
        ["play_under_heavy_fire"] = "music and sound cues",
        ["play_player_killed_sound"] = "music and sound cues",
        // the persistent feed loader tagged "ads_obj"
        ["check_more_inst_images"] = "cross-promotion feed",
        // the tutorial tagged "tut_manager"
        ["custom_start"] = "tutorial hints",
        // the level-complete event on the success panel
        ["push_level_complete_data"] = "analytics events",
    };
}
