/*
 * Listens to the game's sound in two ways. One test plays level 1 with its built-in player, steps
 * it frame by frame and watches the music source, the alarm flag, the captions and the audio
 * sources, then examines the voices that Listening collected. The other instantiates the templates
 * one after another and looks for an AudioPause1 beside each audio source found.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Scenes;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Game.Player.Weapons;

namespace Brasshelm.Game.Tests.Audio;

/// <summary>Level 1 played by the built-in player, listened to through a counting output.</summary>
public class MissionSoundTests
{
    // level one played
    [Trait("Speed", "Slow")]
    [Fact]
    public void Level_one_talks_fires_and_switches_to_the_combat_track_at_the_first_alarm_with_every_source_followed()
    {
        using var scene = new GameScene(GameScene.Level(1, autoplay: true));
        var e = scene.E;
        var started = new List<StartedVoice>();
        // The output is replaced before Open, so sounds started while the scene opens are
        // collected too.
        AudioSystem.Of(e).Output = new Listening(started);
        scene.Open();

        var music = SceneObject.FindWithTag("ingame_music")!;
        var source = music.GetScript<AudioSource>()!;
        var tracks = music.GetScript<ingame_music>()!;
        Assert.NotNull(SceneObject.FindWithTag("interactive_sound")?.GetScript<interactive_sound_player>());
        Assert.All(e.FindScripts<Gun>(includeInactive: true).Where(g => g.Obj.Name != "rifle_0"), g => Assert.Same(music, g.ingame_music));

        var unfollowed = new HashSet<string>();
        bool calmBeforeAlarm = true, combatAfterAlarm = false;
        var captions = new HashSet<string>();
        var voiceCaptions = e.FindScript<VoiceCaptions>(includeInactive: true)!;
        // Runs at most 2400 steps, 40 seconds of game time at 60 steps a second, and stops sooner
        // once the mission reaches its result.
        for (int frame = 0; frame < 60 * 40 && InGameGUI.Mode != MissionMode.Result; frame++)
        {
            // The flag is read before the step and again after it, so the frame in which the alarm
            // is raised is not held against the calm track, whichever of the two changes first.
            bool alarmed = Gun.flag_alarmed;
            e.Step(1f / 60f);
            if (!alarmed && !Gun.flag_alarmed && source.Clip != tracks.clip1) calmBeforeAlarm = false;
            if (Gun.flag_alarmed && source.Clip == tracks.clip2 && source.IsPlaying) combatAfterAlarm = true;
            // Sources are listed anew in each frame because shots and enemies can bring new ones
            // during play; the set keeps each name once.
            foreach (var s in AudioSystem.Of(e).Sources)
                if (s.Obj.GetScript<AudioPause1>() == null) unfollowed.Add(s.Obj.Name);
            if (voiceCaptions.Shown is { } c) captions.Add(c);
        }

        Assert.True(calmBeforeAlarm, "the calm track should play until the first alarm");
        Assert.True(combatAfterAlarm, "the combat track should play after the first alarm");
        Assert.Empty(unfollowed);
        var names = started.Select(v => v.Clip.Name).ToHashSet();
        Assert.Contains("rifle_shot", names);
        Assert.Contains(names, n => n.StartsWith("kill_them_all_", StringComparison.Ordinal));
        Assert.Contains(names, n => n.StartsWith("enemy_die_sound_", StringComparison.Ordinal));
        Assert.Contains(captions, c => c.Length > 0);
        // The stored defaults give full sound and half music.
        Assert.All(started.Where(v => v.Source == source), v => Assert.Equal(0.5f, v.Volume, 4));
    }

    [Fact]
    public void Every_template_with_an_audio_source_gives_it_a_volume_follower()
    {
        using var e = GameFixture.NewEngine();
        var missing = new List<string>();
        int sources = 0;
        // ToList copies the names, so the loop does not depend on the template collection staying
        // unchanged while instances are made.
        foreach (var name in e.Templates.Names.ToList())
        {
            var o = Script.Instantiate(e.Templates.Get(name)!);
            foreach (var s in o.GetScriptsInChildren<AudioSource>(includeInactive: true))
            {
                sources++;
                if (s.Obj.GetScript<AudioPause1>() == null) missing.Add($"{name}: {s.Obj.Name}");
            }
            SceneObject.Destroy(o);
            e.Frames(1);
        }
        Assert.Empty(missing);
        // Without this floor the test would also pass if no source were found, since the missing
        // list would then be empty.
        Assert.True(sources >= 3, $"only {sources} audio sources in all the templates");
    }

    /// <summary>
    /// Update does nothing here, so a StartedVoice keeps the volume it had at Play; the music check
    /// of 0.5 is therefore about the volume at the start of each track.
    /// </summary>
    private sealed class Listening(List<StartedVoice> started) : IAudioOutput
    {
        public void Play(Voice v) => started.Add(new StartedVoice(v));
        public void Update(Voice v) { }
        public void Stop(Voice v) { }
    }
}
