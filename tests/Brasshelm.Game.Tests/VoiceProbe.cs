using Brasshelm.Platform;

namespace Brasshelm.Game.Tests;

/// <summary>Stands in for the voice object tagged "interactive_sound": records the cues it is sent, in order.</summary>
internal sealed class VoiceProbe : Script
{
    public List<string> cues = new();
    // the mission's cues
    public void play_kill_them_all() => cues.Add("play_kill_them_all");
    public void play_mission_accomplished() => cues.Add("play_mission_accomplished");
    public void play_generic_mission_fail() => cues.Add("play_generic_mission_fail");
    public void play_wave_sound() => cues.Add("play_wave_sound");
    // the player's cues
    public void play_head_shot() => cues.Add("play_head_shot");
    public void play_dont_waste_bulet() => cues.Add("play_dont_waste_bulet");
    public void player_hit_sound() => cues.Add("player_hit_sound");
    public void player_die_play() => cues.Add("player_die_play");
    public void play_golden_shot() => cues.Add("play_golden_shot");
}
