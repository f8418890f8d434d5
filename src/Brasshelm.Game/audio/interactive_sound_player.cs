using System.Collections;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// The mission's radio voice. Every part of the game asks for a cue by a named message to the
/// object tagged "interactive_sound"; each plays once on this object's own audio source. A few go
/// through a one-place queue so that they do not talk over each other; the rest play at once and
/// may overlap. Nothing starts while sound is muted. Spoken lines show their caption.
/// </summary>
public class interactive_sound_player : Script
{
    public AudioSource? audio_player;
    /// <summary>Volume scale of the queued cues and of several direct ones.</summary>
    public float generic_vol = 0.3f;
    public bool is_queued;
    public AudioClip? queued_clip;
    public AudioClip? current_clip;

    public List<AudioClip?> enemy_die_sound = new();
    public List<AudioClip?> enemy_hit_sound = new();
    public List<AudioClip?> player_bullet_hit = new();
    public List<AudioClip?> player_death_sound = new();
    public List<AudioClip?> mans_left = new();
    public List<AudioClip?> dont_waste_bullet = new();
    public List<AudioClip?> golden_bullet = new();
    public List<AudioClip?> kill_them_all = new();
    public List<AudioClip?> mission_accom = new();
    public List<AudioClip?> you_are_spotted = new();
    public List<AudioClip?> generic_mission_fail = new();
    public List<AudioClip?> wave_sounds = new();

    public AudioClip? head_shot, looser, open_fire, random_military_sound, request_air_support, shoot_for_head,
        try_again, try_some_time, under_heavy_fire, you_are_notgood, you_not_forjob, spotted_sound, fire_sound, barrel_blast;

    private static bool muted => GameManager1.isSoundMute;

    protected override void OnCreate()
    {
        Tag = Tags.InteractiveSound;
        // Taken now as well as before the first frame, so a cue sent by another script's first step is not lost.
        audio_player = GetScript<AudioSource>();
    }

    protected override void Start() => audio_player = GetScript<AudioSource>();

    // ---- handlers ----

    private void play_kill_them_all() { if (!muted) direct(random_from(kill_them_all), generic_vol); }
    private void play_wave_sound() { if (!muted) generic_player(random_from(wave_sounds)); }
    private void play_request_air_support() { if (!muted) direct(request_air_support, 1f); }
    private void play_mission_accomplished() { if (!muted) direct(random_from(mission_accom), generic_vol); }
    private void play_generic_mission_fail() { if (!muted) direct(random_from(generic_mission_fail), generic_vol); }
    private void play_head_shot() { if (!muted) direct(head_shot, 1f); }
    private void play_dont_waste_bulet() { if (!muted) direct(random_from(dont_waste_bullet), generic_vol); }

    private void play_golden_shot()
    {
        if (muted || audio_player == null || audio_player.IsPlaying) return;
        direct(random_from(golden_bullet), generic_vol);
    }

    private void player_hit_sound() { if (!muted) direct(random_from(player_bullet_hit), 1f); }
    private void player_die_play() { if (!muted) direct(random_from(player_death_sound), 2f); }
    private void play_enemy_hit_sound() { if (!muted) direct(random_from(enemy_hit_sound), 1f); }
    private void enemy_die_play() { if (!muted) direct(random_from(enemy_die_sound), 2f); }

    /// <summary>One shot of an attacking soldier in three is heard, each at a volume of its own.</summary>
    private void play_fire_sound()
    {
        if (muted || SoundDraws.Range(0, 3) != 0) return;
        direct(fire_sound, SoundDraws.Range(0.2f, 0.8f));
    }

    private void barrel_shot_sound() { if (!muted) direct(barrel_blast, 1f); }
    private void play_kill_em_all() { if (!muted) direct(random_from(kill_them_all), generic_vol); }
    private void play_you_spotted() { if (!muted) direct(random_from(you_are_spotted), generic_vol); }
    private void play_looser() { if (!muted) direct(looser, 1f); }
    private void play_random_military_sound() { if (!muted) direct(random_military_sound, 1f); }
    private void play_open_fire() { if (!muted) generic_player(open_fire); }
    private void play_youare_notforjob() { if (!muted) generic_player(you_not_forjob); }
    private void play_youare_notgood() { if (!muted) generic_player(you_are_notgood); }
    private void play_shoot_for_head() { if (!muted) generic_player(shoot_for_head); }
    private void play_try_again() { if (!muted) generic_player(try_again); }
    private void try_some_othertime() { if (!muted) generic_player(try_some_time); }

    private void play_under_heavyfire()
    {
        if (muted) return;
        generic_player(you_not_forjob);
        direct(under_heavy_fire, 1f);
    }

    private void play_spotted_sound()
    {
        if (muted) return;
        generic_player(spotted_sound);
        direct(spotted_sound, 1f);
    }

    /// <summary>Entry <paramref name="no"/> of <see cref="mans_left"/>: how many men are left.</summary>
    public void play_mans_left(int no)
    {
        if (muted) return;
        // A negative number is refused like one past the end, rather than failing on the index.
        if (no >= 0 && no < mans_left.Count && mans_left[no] != null) direct(mans_left[no], generic_vol);
        else Log.Warn("check mans left array! there is a problem");
    }

    // ---- the queue ----

    /// <summary>Plays a cue, or holds it for the full length of the running one when that is still sounding and nothing waits.</summary>
    public void generic_player(AudioClip? c)
    {
        if (muted) return;
        if (current_clip != null && audio_player != null && audio_player.IsPlaying && !is_queued)
        {
            is_queued = true;
            queued_clip = c;
            StartRoutine(play_queued(current_clip.Length));
        }
        else
        {
            // Also when a cue already waits: this one then plays at once over the running one.
            current_clip = c;
            direct(c, generic_vol);
        }
    }

    /// <summary>Waits in game time, then plays the held cue; the mute flag is not asked again.</summary>
    private IEnumerator play_queued(float wait)
    {
        yield return new WaitSeconds(wait);
        is_queued = false;
        current_clip = queued_clip;
        direct(queued_clip, generic_vol);
    }

    // ---- playing ----

    private void direct(AudioClip? clip, float scale)
    {
        if (clip == null || audio_player == null) return;
        audio_player.PlayOneShot(clip, scale);
        VoiceCaptions.Show(clip);
    }

    private static AudioClip? random_from(List<AudioClip?> list) => list.Count == 0 ? null : list[SoundDraws.Range(0, list.Count)];
}
