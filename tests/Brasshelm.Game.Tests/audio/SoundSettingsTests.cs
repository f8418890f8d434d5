/*
 * Checks how the stored music and sound settings reach what is heard: the mute flags of
 * GameManager1, the volume followers, the camera's click and alert messages, the music switch and
 * the menu buttons. The flags are static and filled from Prefs when a GameManager1 is created,
 * while a follower reacts when a setting is stored. Tests create their SoundRig before they write
 * a setting, then send messages to objects and read the started voices back from the rig.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.UI;

namespace Brasshelm.Game.Tests.Audio;

public class SoundSettingsTests
{
    /// <summary>
    /// Silent clips are enough, because the tests compare only names, volumes and playing times.
    /// </summary>
    private static AudioClip Clip(string name, double seconds = 0.5) => AudioClip.Silent(name, seconds);

    /// <summary>
    /// Creating the GameManager1 reads the stored switches, so a test that wants sound muted must
    /// store that before it calls this. The object joins the engine only when its scripts are
    /// complete.
    /// </summary>
    private static SceneObject Camera(SoundRig r, bool mission)
    {
        var cam = new SceneObject("camera") { Tag = "MainCamera" };
        cam.AddScript(new GameManager1());
        GameSounds.Camera(cam, mission);
        r.E.Add(cam);
        return cam;
    }

    [Fact]
    public void The_mute_flags_are_read_from_the_stored_settings_when_the_switches_are_created()
    {
        using var r = new SoundRig();
        Prefs.SetString(StoredKeys.Music, "yes");
        r.E.Add(new SceneObject("a")).AddScript(new GameManager1());
        // A stored "yes" means muted; the sound key, not yet written, leaves its flag false. The
        // second object reads both keys again, so the flags change although the first object is
        // still there.
        Assert.True(GameManager1.isMusicMute);
        Assert.False(GameManager1.isSoundMute);
        Prefs.SetString(StoredKeys.Music, "no");
        Prefs.SetString(StoredKeys.Sound, "yes");
        r.E.Add(new SceneObject("b")).AddScript(new GameManager1());
        Assert.False(GameManager1.isMusicMute);
        Assert.True(GameManager1.isSoundMute);
    }

    [Fact]
    public void With_sound_muted_the_hud_click_still_starts_but_click_on_play_fx_camera_does_not()
    {
        using var r = new SoundRig();
        Prefs.SetString(StoredKeys.Sound, "yes");
        Prefs.SetFloat(StoredKeys.sound_value, 0.8f);
        var mission = Camera(r, mission: true);
        r.E.Frames(1);
        mission.Send("play_click_sound");
        Assert.Equal(new[] { "click" }, r.StartedNames);
        // The toggle silences it all the same: the follower holds a muted sound source at 0.
        Assert.Equal(0f, r.Started[0].Volume);

        var menu = Camera(r, mission: false);
        // Clears the mission camera's click, so that the empty list below speaks for the menu
        // camera alone.
        r.Started.Clear();
        menu.Send("Click");
        menu.Send("lock_sound_play");
        menu.Send("play_under_heavy_fire");
        Assert.Empty(r.Started);

        Prefs.SetString(StoredKeys.Sound, "no");
        // Another GameManager1 is created to bring the changed switch into the static flags, and
        // the frame after it lets the followers act on it.
        r.E.Add(new SceneObject("switches")).AddScript(new GameManager1());
        r.E.Frames(1);
        menu.Send("Click");
        var v = Assert.Single(r.Started);
        Assert.Equal(("click", 0.8f), (v.Clip.Name, v.VolumeScale));
        // The sound setting and the scale of the message multiply: 0.8 for the source times 0.8
        // for the one-shot gives 0.64.
        Assert.Equal(0.8f * 0.8f, v.Volume, 4);
    }

    [Fact]
    public void Every_camera_message_plays_its_clip_at_its_scale()
    {
        using var r = new SoundRig();
        Prefs.SetFloat(StoredKeys.sound_value, 1f);
        var cam = Camera(r, mission: false);
        r.E.Frames(1);
        var expected = new (string Message, string Clip, float Scale)[]
        {
            ("Click", "click", 0.8f), ("lock_sound_play", "button_select", 0.8f), ("play_btn_pressed", "button_select", 0.3f),
            ("play_request_air_strike", "air_strike_request", 1f), ("play_mission_accomplish_sound", "level_success_sting", 1f),
            ("play_under_heavy_fire", "under_heavy_fire", 1f), ("play_player_killed_sound", "level_fail_sting", 1f),
            ("play_air_strike_sound", "jet_flyby", 1f), ("play_open_fire_sound", "open_fire", 1f),
        };
        foreach (var (m, clip, scale) in expected)
        {
            // The list is emptied for each message, so Single proves that one message starts
            // exactly one voice.
            r.Started.Clear();
            Assert.True(cam.Send(m), m);
            var v = Assert.Single(r.Started);
            Assert.Equal((clip, scale), (v.Clip.Name, v.VolumeScale));
        }
    }

    [Fact]
    public void A_music_source_is_silent_without_a_stored_music_value_and_follows_its_changes_when_they_are_stored()
    {
        using var r = new SoundRig();
        var o = new SceneObject("music");
        // The clip loops, so a single voice stays live through the whole test and Started.Single()
        // goes on showing its current volume.
        var source = o.AddScript(new AudioSource { Clip = Clip("tune", 4), Loop = true, PlayOnAwake = true });
        o.AddScript(new AudioPause1 { isMusic = true });
        r.E.Add(o);
        r.E.Frames(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
        Assert.Equal(0f, r.Started.Single().Volume);

        // heard at once, without waiting for a frame; the sound volume is not the music's
        Prefs.SetFloat(StoredKeys.music_value, 0.7f);
        Prefs.SetFloat(StoredKeys.sound_value, 0.2f);
        Assert.Equal(0.7f, source.Volume, 5);
        Assert.Equal(0.7f, r.Started.Single().Volume, 5);

        // Mended: the music toggle silences the music that plays, not only new starts (the menu sets
        // the flag, then stores the switch).
        GameManager1.isMusicMute = true;
        Prefs.SetString(StoredKeys.Music, "yes");
        Assert.Equal(0f, source.Volume);

        // a follower switched off is not told; switched on again it catches up
        GameManager1.isMusicMute = false;
        Prefs.SetString(StoredKeys.Music, "no");
        o.SetActive(false);
        // The unmute above brought the volume back to 0.7, as muting leaves music_value alone.
        // This write reaches no active follower, so 0.7 stands until the object is switched on.
        Prefs.SetFloat(StoredKeys.music_value, 0.4f);
        Assert.Equal(0.7f, source.Volume, 5);
        o.SetActive(true);
        Assert.Equal(0.4f, source.Volume, 5);
    }

    [Fact]
    public void A_sound_follower_keeps_the_source_own_volume_as_a_scale_and_music_ignores_the_sound_volume()
    {
        using var r = new SoundRig();
        Prefs.SetFloat(StoredKeys.sound_value, 0.5f);
        Prefs.SetFloat(StoredKeys.music_value, 1f);
        var quiet = new SceneObject("shell");
        var q = quiet.AddScript(new AudioSource { Volume = 0.6f });
        quiet.AddScript(new AudioPause1());
        var tune = new SceneObject("tune");
        var t = tune.AddScript(new AudioSource());
        tune.AddScript(new AudioPause1 { isMusic = true });
        r.E.Add(quiet);
        r.E.Add(tune);
        r.E.Frames(1);
        // The source's own 0.6 times the sound setting 0.5 gives 0.3. The tune has full volume of
        // its own and a music setting of 1, so it would show 0.5 if the sound setting reached it.
        Assert.Equal(0.3f, q.Volume, 5);
        Assert.Equal(1f, t.Volume, 5);
    }

    [Fact]
    public void Change_music_switches_to_the_combat_track_from_its_start_and_a_second_call_restarts_it()
    {
        using var r = new SoundRig();
        Prefs.SetFloat(StoredKeys.music_value, 1f);
        var o = r.E.Add(GameSounds.Music());
        var source = o.GetScript<AudioSource>()!;
        var music = o.GetScript<ingame_music>()!;
        r.E.Frames(1);
        Assert.Same(SceneObject.FindWithTag("ingame_music"), o);
        Assert.Equal("music_calm_loop", source.Clip!.Name);
        Assert.True(source.IsPlaying && source.Loop);

        // The calm track is given a second to run, so a time of 0 after the change shows that the
        // position was not carried over.
        r.E.Seconds(1f);
        o.Send("change_music", 2);
        Assert.Same(music.clip2, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        r.E.Seconds(0.5f);
        // Half a second in, the same request puts the track back to 0, so code that repeats the
        // message keeps starting it over.
        o.Send("change_music", 2);
        Assert.Equal(0f, source.Time);
        o.Send("change_music", 1);
        Assert.Same(music.clip1, source.Clip);
    }

    [Fact]
    public void A_menu_button_clicks_once_whether_or_not_its_own_handler_asks_for_the_click()
    {
        using var r = new SoundRig();
        Prefs.SetFloat(StoredKeys.sound_value, 1f);
        var cam = Camera(r, mission: false);
        var canvas = r.E.Add(Ui.Canvas("menu"));
        var plain = Ui.Button(canvas, "plain", UiAnchor.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40), "Plain");
        var clicking = Ui.Button(canvas, "clicking", UiAnchor.Top, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 40), "Own");
        // This handler asks for a click on top of the one a button gives by itself, as the plain
        // button shows.
        clicking.OnClick.Add(() => cam.Send("Click"));
        r.E.Frames(1);

        plain.Click();
        Assert.Equal(new[] { "click" }, r.StartedNames);
        r.E.Frames(1);
        clicking.Click();
        // Two presses give two clicks, not three: the handler's request and the button's own click
        // count as one. The frame between the presses keeps them from being taken for the same
        // click.
        Assert.Equal(new[] { "click", "click" }, r.StartedNames);
    }
}
