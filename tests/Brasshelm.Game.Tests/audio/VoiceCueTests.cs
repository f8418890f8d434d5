/*
 * Checks the voice player: which clip and volume scale each cue gives, how cues queue, how muting
 * and paused time affect them, and which captions go with them. A test builds the player through
 * SoundRig.Voice, which fills its clip fields before the object joins the engine, runs a frame,
 * then sends cues by name and reads Started. Waiting is tested by moving game time with Seconds,
 * so clip lengths and the steps between cues belong together. The mute flag is static and is set
 * directly here.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Tests.Audio;

public class VoiceCueTests
{
    private static AudioClip Clip(string name, double seconds = 1.0) => AudioClip.Silent(name, seconds);

    /// <summary>Every handler of the voice's table: which clip it plays and at what volume scale.</summary>
    [Theory]
    [InlineData("play_kill_them_all", "kill_them_all", 0.3f)]
    [InlineData("play_kill_em_all", "kill_them_all", 0.3f)]
    [InlineData("play_wave_sound", "wave_sounds", 0.3f)]
    [InlineData("play_request_air_support", "request_air_support", 1f)]
    [InlineData("play_mission_accomplished", "mission_accom", 0.3f)]
    [InlineData("play_generic_mission_fail", "generic_mission_fail", 0.3f)]
    [InlineData("play_head_shot", "head_shot", 1f)]
    [InlineData("play_dont_waste_bulet", "dont_waste_bullet", 0.3f)]
    [InlineData("play_golden_shot", "golden_bullet", 0.3f)]
    [InlineData("player_hit_sound", "player_bullet_hit", 1f)]
    [InlineData("player_die_play", "player_death_sound", 2f)]
    [InlineData("play_enemy_hit_sound", "enemy_hit_sound", 1f)]
    [InlineData("enemy_die_play", "enemy_die_sound", 2f)]
    [InlineData("barrel_shot_sound", "barrel_blast", 1f)]
    [InlineData("play_you_spotted", "you_are_spotted", 0.3f)]
    [InlineData("play_looser", "looser", 1f)]
    [InlineData("play_random_military_sound", "random_military_sound", 1f)]
    [InlineData("play_open_fire", "open_fire", 0.3f)]
    [InlineData("play_youare_notforjob", "you_not_forjob", 0.3f)]
    [InlineData("play_youare_notgood", "you_are_notgood", 0.3f)]
    [InlineData("play_shoot_for_head", "shoot_for_head", 0.3f)]
    [InlineData("play_try_again", "try_again", 0.3f)]
    [InlineData("try_some_othertime", "try_some_time", 0.3f)]
    public void Each_cue_plays_its_clip_at_its_volume_scale_and_nothing_while_muted(string message, string field, float scale)
    {
        using var r = new SoundRig();
        var p = r.Voice(FillEveryField);
        r.E.Frames(1);
        GameManager1.isSoundMute = true;
        // Send succeeds although nothing is heard, which shows that the handler exists and that
        // the silence comes from the mute, not from a misspelt cue.
        Assert.True(p.Obj.Send(message));
        r.E.Frames(1);
        Assert.Empty(r.Started);

        GameManager1.isSoundMute = false;
        p.Obj.Send(message);
        var v = Assert.Single(r.Started);
        // FillEveryField names each clip after its field, so the clip's name tells which field the
        // handler used.
        Assert.Equal(field, v.Clip.Name);
        // Scales above 1, such as the 2 of the death sounds, reach the voice as they are and are
        // not cut to 1.
        Assert.Equal(scale, v.VolumeScale, 5);
        Assert.True(v.IsOneShot);
        Assert.Same(p.audio_player, v.Source);
    }

    [Fact]
    public void Under_heavy_fire_and_spotted_queue_one_clip_and_play_another_at_once()
    {
        using var r = new SoundRig();
        var p = r.Voice(FillEveryField);
        r.E.Frames(1);
        p.Obj.Send("play_under_heavyfire");
        // Nothing is playing, so the clip that goes through the queue starts straight away at 0.3,
        // and the other starts over it at full scale.
        Assert.Equal(new[] { ("you_not_forjob", 0.3f), ("under_heavy_fire", 1f) }, r.Started.Select(v => (v.Clip.Name, v.VolumeScale)));
        r.Started.Clear();
        // The clips last half a second, so after 1.5 seconds the voice is free and the next cue
        // again finds nothing playing.
        r.E.Seconds(1.5f);
        r.Started.Clear();
        p.Obj.Send("play_spotted_sound");
        // The one list entry serves both ways, so the same clip starts twice and only the scale
        // tells the two apart.
        Assert.Equal(new[] { ("spotted_sound", 0.3f), ("spotted_sound", 1f) }, r.Started.Select(v => (v.Clip.Name, v.VolumeScale)));
    }

    [Fact]
    public void A_second_queued_cue_waits_the_whole_first_clip_from_its_own_request_and_a_third_plays_at_once()
    {
        using var r = new SoundRig();
        var first = Clip("first", 1.0);
        var second = Clip("second", 0.5);
        var third = Clip("third", 0.5);
        var p = r.Voice(v => v.wave_sounds.Add(first));
        r.E.Frames(1);

        p.Obj.Send("play_wave_sound");
        Assert.Equal(new[] { "first" }, r.StartedNames);
        r.E.Seconds(0.3f);
        // The list has one entry, which leaves the cue no choice; replacing it makes the same
        // message ask for a different clip.
        p.wave_sounds[0] = second;
        p.Obj.Send("play_wave_sound");
        Assert.True(p.is_queued);
        Assert.Same(second, p.queued_clip);

        // A third while the first still plays and the second waits: at once, over the first.
        p.generic_player(third);
        Assert.Equal(new[] { "first", "third" }, r.StartedNames);
        // The third clip takes over current_clip but leaves the waiting one in its place, as the
        // later start of the second shows.
        Assert.Same(third, p.current_clip);

        r.E.Seconds(0.95f); // 1.25 s after the start: the second waits on (its wait began at 0.3 s)
        Assert.Equal(new[] { "first", "third" }, r.StartedNames);
        // This is 1.35 s after the start. The second was asked for at 0.3 s and waits the first
        // clip's full 1.0 s from there, until 1.3 s, and not just the 0.7 s the first had left.
        r.E.Seconds(0.1f);
        Assert.Equal(new[] { "first", "third", "second" }, r.StartedNames);
        Assert.False(p.is_queued);
        Assert.Same(second, p.current_clip);
        // The queued cue keeps the scale of its request, 0.3.
        Assert.Equal(0.3f, r.Started[^1].VolumeScale, 5);
    }

    [Fact]
    public void A_cue_queued_before_the_mute_still_plays_when_its_wait_ends_and_the_wait_is_game_time()
    {
        using var r = new SoundRig();
        var p = r.Voice(v => v.wave_sounds.Add(Clip("wave", 1.0)));
        r.E.Frames(1);
        // The first request plays and the second is queued behind it. The two cues sent after the
        // mute are dropped, so one voice has started by then.
        p.Obj.Send("play_wave_sound");
        p.Obj.Send("play_wave_sound");
        Assert.True(p.is_queued);
        GameManager1.isSoundMute = true;
        p.Obj.Send("play_wave_sound");
        p.Obj.Send("play_head_shot");
        Assert.Single(r.Started);

        // Paused game time holds the queued cue back.
        r.E.Time.TimeScale = 0f;
        r.E.Seconds(2f);
        Assert.Single(r.Started);
        r.E.Time.TimeScale = 1f;
        // The two seconds at time scale 0 did not count towards the wait; 1.1 s of running time
        // covers the clip's 1.0 s. The mute is still on, so it is tested when a cue is asked for
        // and not when its wait ends.
        r.E.Seconds(1.1f);
        Assert.Equal(2, r.Started.Count);
        Assert.False(p.is_queued);
    }

    [Fact]
    public void The_golden_shot_cue_is_silent_while_a_head_shot_still_sounds()
    {
        using var r = new SoundRig();
        var p = r.Voice(v => { v.head_shot = Clip("head_shot", 0.8); v.golden_bullet.Add(Clip("golden", 0.5)); });
        r.E.Frames(1);
        p.Obj.Send("play_head_shot");
        r.E.Seconds(0.4f);
        // At 0.4 s the head shot of 0.8 s still sounds. The cue is dropped and not queued: after
        // the second request, at 0.9 s, the list holds one golden clip, not two.
        p.Obj.Send("play_golden_shot");
        Assert.Equal(new[] { "head_shot" }, r.StartedNames);
        r.E.Seconds(0.5f);
        p.Obj.Send("play_golden_shot");
        Assert.Equal(new[] { "head_shot", "golden" }, r.StartedNames);
    }

    [Fact]
    public void About_one_enemy_shot_in_three_is_heard_each_at_its_own_volume()
    {
        // The fixed seed repeats the same random draws in each run, so the ranges below cannot
        // fail by chance.
        using var r = new SoundRig(seed: 7);
        var p = r.Voice(v => v.fire_sound = Clip("shot", 0.05));
        r.E.Frames(1);
        const int shots = 3000;
        for (int i = 0; i < shots; i++) p.Obj.Send("play_fire_sound");
        // A third of 3000 is 1000, so between 900 and 1100 shots may be heard.
        Assert.InRange(r.Started.Count, shots / 3 - 100, shots / 3 + 100);
        var scales = r.Started.Select(v => v.VolumeScale).ToList();
        Assert.All(scales, s => Assert.InRange(s, 0.2f, 0.8f));
        Assert.True(scales.Distinct().Count() > r.Started.Count * 0.9, "the volumes should differ shot by shot");
        // The middle of the range 0.2 to 0.8 is 0.5; the average would move away from it if the
        // draws leaned to one end.
        Assert.InRange(scales.Average(), 0.45f, 0.55f);
    }

    [Fact]
    public void Men_left_plays_its_entry_and_logs_the_problem_for_a_missing_one()
    {
        using var r = new SoundRig();
        // The number of men left is the index into the list: entry 0 is for none, entry 1 for one,
        // and entry 2 is there but holds no clip.
        var p = r.Voice(v => { v.mans_left.Add(Clip("none_left")); v.mans_left.Add(Clip("one_left")); v.mans_left.Add(null); });
        r.E.Frames(1);
        using var log = new LogCapture();
        p.play_mans_left(1);
        Assert.Equal(new[] { "one_left" }, r.StartedNames);
        Assert.Equal(0.3f, r.Started[0].VolumeScale, 5);
        // 2 meets the null entry, 3 lies just past the end and -1 before the start. Each logs the
        // problem once and neither throws nor plays.
        foreach (int no in new[] { 2, 3, -1 }) p.play_mans_left(no);
        Assert.Single(r.Started);
        Assert.Equal(3, log.Count("check mans left array! there is a problem"));
    }

    [Fact]
    public void Empty_lists_and_missing_clips_play_nothing_and_the_player_tags_itself()
    {
        using var r = new SoundRig();
        var p = r.Voice();
        r.E.Frames(1);
        // SoundRig.Voice sets no tag, so the player itself makes the object one that FindWithTag
        // can find.
        Assert.Equal("interactive_sound", p.Obj.Tag);
        Assert.Same(p.Obj, SceneObject.FindWithTag("interactive_sound"));
        foreach (var m in new[] { "play_kill_them_all", "play_wave_sound", "play_head_shot", "enemy_die_play", "play_under_heavyfire" }) p.Obj.Send(m);
        // Two seconds would bring out a cue that had been queued without a clip.
        r.E.Seconds(2f);
        Assert.Empty(r.Started);
    }

    [Fact]
    public void A_spoken_line_shows_its_caption_by_term_unless_captions_are_off_and_a_groan_shows_none()
    {
        using var r = new SoundRig();
        var captions = r.E.Add(VoiceCaptions.Build()).GetScript<VoiceCaptions>()!;
        var p = r.Voice(GameSounds.Fill);
        r.E.Frames(1);
        Assert.Null(captions.Shown);

        p.Obj.Send("play_request_air_support");
        Assert.Equal("Requesting air support!", captions.Shown);
        Assert.Equal("Voice/request_air_support", captions.text!.Term);
        // A caption has gone by MaxSeconds at the latest; the extra 0.1 s steps past that limit.
        r.E.Seconds(VoiceCaptions.MaxSeconds + 0.1f);
        Assert.Null(captions.Shown);

        p.Obj.Send("play_enemy_hit_sound");
        Assert.Null(captions.Shown);

        GameManager1.isSoundMute = true;
        // A cue dropped by the mute leaves no caption either, so the text does not stand in for
        // the muted voice.
        p.Obj.Send("play_head_shot");
        Assert.Null(captions.Shown);
        GameManager1.isSoundMute = false;

        // The setting takes effect at the next cue, with no new object and no frame between.
        Prefs.SetInt(StoredKeys.captions, 0);
        p.Obj.Send("play_head_shot");
        Assert.Null(captions.Shown);
        Prefs.SetInt(StoredKeys.captions, 1);
        p.Obj.Send("play_head_shot");
        Assert.Equal("Headshot!", captions.Shown);
    }

    [Theory]
    [InlineData(Brasshelm.Game.MissionMode.Waiting, false)]
    [InlineData(Brasshelm.Game.MissionMode.Playing, true)]
    [InlineData(Brasshelm.Game.MissionMode.Result, false)]
    public void The_caption_stands_under_the_counters_in_play_and_under_the_panel_while_one_is_up(int mode, bool inPlay)
    {
        using var r = new SoundRig();
        var captions = r.E.Add(VoiceCaptions.Build()).GetScript<VoiceCaptions>()!;
        var p = r.Voice(GameSounds.Fill);
        r.E.Frames(1);
        // The mode must be set before the cue is sent, since the position is checked straight
        // after it without a frame.
        Brasshelm.Game.Mission.InGameGUI.Mode = mode;
        p.Obj.Send("play_head_shot");
        Assert.Equal(inPlay ? VoiceCaptions.InPlay : VoiceCaptions.UnderPanel, captions.panel!.GetScript<Brasshelm.Platform.UI.UiRect>()!.AnchoredPosition);
    }

    /// <summary>Each field gets a clip named after it (lists get one entry), so a test sees which field played.</summary>
    private static void FillEveryField(interactive_sound_player p)
    {
        // GetFields returns the public fields, so a clip field added to the player is filled
        // without a change here. A fill by hand would leave it null and its cue silent.
        foreach (var f in typeof(interactive_sound_player).GetFields())
        {
            // The nullable mark does not exist at run time, so this matches lists of AudioClip
            // with or without it. The two fields named in the next branch are the player's playing
            // state and stay null, as a clip there would look like one already in progress.
            if (f.FieldType == typeof(List<AudioClip?>)) f.SetValue(p, new List<AudioClip?> { Clip(f.Name, 0.5) });
            else if (f.FieldType == typeof(AudioClip) && f.Name is not ("queued_clip" or "current_clip")) f.SetValue(p, Clip(f.Name, 0.5));
        }
    }
}
