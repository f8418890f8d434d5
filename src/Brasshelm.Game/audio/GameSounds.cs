using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Audio;

/// <summary>
/// Which clip goes where: the scene content of the voice, the music and the camera's interface
/// sounds. Radio lines come from <see cref="VoiceClips"/>, effects and music from the synthesised bank.
/// </summary>
public static class GameSounds
{
    private static AudioClip Synth(string name) => PlayerSounds.Get(name);

    /// <summary>Every clip the game can play: the bank's effects and music, then the radio lines.</summary>
    public static IReadOnlyList<AudioClip> Everything() =>
        [.. Brasshelm.Game.Audio.Synth.SoundBank.Names.Select(Synth), .. VoiceClips.All.Values.Select(l => l.Clip)];

    /// <summary>
    /// Makes every effect and the music, and decodes the radio lines, on workers; the task ends with
    /// every clip, rendered, for an output to take its own copies of.
    /// </summary>
    public static Task<IReadOnlyList<AudioClip>> PrepareInBackground() =>
        Task.WhenAll(Brasshelm.Game.Audio.Synth.SoundBank.PrepareInBackground(), VoiceClips.PrepareInBackground())
            .ContinueWith(_ => Everything(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>The mission's voice: tagged "interactive_sound", with its own audio source at the sound volume.</summary>
    public static SceneObject Voice()
    {
        var o = new SceneObject("interactive_sound");
        o.AddScript(new AudioSource());
        o.AddScript(new AudioPause1 { isMusic = false });
        var p = o.AddScript(new interactive_sound_player());
        Fill(p);
        return o;
    }

    public static void Fill(interactive_sound_player p)
    {
        static List<AudioClip?> L(string field, int first = 1) => VoiceClips.List(field, first);
        static AudioClip? V(string id) => VoiceClips.Get(id);
        p.enemy_die_sound = L("enemy_die_sound");
        p.enemy_hit_sound = L("enemy_hit_sound");
        p.player_bullet_hit = L("player_bullet_hit");
        p.player_death_sound = L("player_death_sound");
        p.mans_left = L("mans_left", 0);
        p.dont_waste_bullet = L("dont_waste_bullet");
        p.golden_bullet = L("golden_bullet");
        p.kill_them_all = L("kill_them_all");
        p.mission_accom = L("mission_accom");
        p.you_are_spotted = L("you_are_spotted");
        p.generic_mission_fail = L("generic_mission_fail");
        p.wave_sounds = L("wave_sounds");
        p.head_shot = V("head_shot");
        p.looser = V("looser");
        p.open_fire = V("open_fire");
        p.random_military_sound = V("random_military_sound");
        p.request_air_support = V("request_air_support");
        p.shoot_for_head = V("shoot_for_head");
        p.try_again = V("try_again");
        p.try_some_time = V("try_some_time");
        p.under_heavy_fire = V("under_heavy_fire");
        p.you_are_notgood = V("you_are_notgood");
        p.you_not_forjob = V("you_not_forjob");
        p.spotted_sound = V("spotted_sound");
        p.fire_sound = Synth("enemy_rifle_shot");
        p.barrel_blast = Synth("explosion_big");
    }

    /// <summary>The mission music, tagged "ingame_music": calm from the start, combat after the first alarm.</summary>
    public static SceneObject Music()
    {
        var o = new SceneObject("ingame_music") { Tag = Tags.IngameMusic };
        o.AddScript(new AudioSource { Clip = Synth("music_calm_loop"), Loop = true });
        o.AddScript(new AudioPause1 { isMusic = true });
        o.AddScript(new ingame_music { clip1 = Synth("music_calm_loop"), clip2 = Synth("music_combat_loop") });
        return o;
    }

    /// <summary>
    /// The interface sounds on a main camera: <see cref="PlayFX"/> everywhere; in the mission also
    /// <see cref="play_fx"/> (whose click is then the one "Click" plays), in the menus a click on every button.
    /// </summary>
    public static void Camera(SceneObject camera, bool mission)
    {
        if (camera.GetScript<AudioListener>() == null) camera.AddScript(new AudioListener());
        AudioPause1.AddTo(camera);
        camera.AddScript(new PlayFX
        {
            // In the mission the camera's play_fx clicks; a second click of PlayFX would double it.
            click = mission ? null : Synth("click"),
            lock_sound = Synth("button_select"),
            play_sound = Synth("button_select"),
            air_strike_sound = Synth("jet_flyby"),
            request_air_strike = VoiceClips.Get("air_strike_request"),
            open_fire = VoiceClips.Get("open_fire"),
            mission_accomplish = Synth("level_success_sting"),
            under_heavy_fire = VoiceClips.Get("under_heavy_fire"),
            player_killed = { Synth("level_fail_sting") },
        });
        if (mission) camera.AddScript(new play_fx { click_sound = Synth("click") });
        else camera.AddScript(new ButtonClickSounds());
    }
}
