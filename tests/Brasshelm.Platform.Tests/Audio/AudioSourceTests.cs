/*
 * Checks audio sources without a sound device: a silent output records the voices it is told to
 * play, update and stop, while the engine's steps move the playheads. Rig ties an engine to such
 * an output and creates sources in it; a test then starts sounds, steps frames and compares the
 * source's own view with what the output has received. Some settings reach a voice at once and
 * others with the next step, so the place of a Step call matters. The last tests cover clips
 * alone, with samples that are given or rendered on demand.
 */
using System.Numerics;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Tests.Core;

namespace Brasshelm.Platform.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 1f / 16f;

    /// <summary>
    /// Silent clips carry a length, which is what the timing tests need: 16 frames for this one and
    /// 8 for the next.
    /// </summary>
    private static readonly AudioClip OneSecond = AudioClip.Silent("one_second", 1.0);
    private static readonly AudioClip HalfSecond = AudioClip.Silent("half_second", 0.5);

    private sealed class Rig : IDisposable
    {
        public readonly Engine E = Fixture.NewEngine();
        public readonly SilentAudioOutput Out = new();
        public AudioSystem Audio => AudioSystem.Of(E);

        /// <summary>
        /// The output is set before any source exists, so its counters include every voice the
        /// rig's sources start.
        /// </summary>
        public Rig() { Audio.Output = Out; }

        /// <summary>
        /// setUp runs before the object enters the engine, so that settings read on entry, such as
        /// PlayOnAwake, are already in place.
        /// </summary>
        public AudioSource Source(string name = "speaker", Action<AudioSource>? setUp = null, Vector3 at = default)
        {
            var o = new SceneObject(name) { LocalPosition = at };
            var s = o.AddScript(new AudioSource());
            setUp?.Invoke(s);
            E.Add(o);
            return s;
        }

        /// <summary>
        /// Steps until the source falls silent and returns the number of frames that took. A sound
        /// that does not end makes it return cap, so the test fails on the number instead of
        /// hanging.
        /// </summary>
        public int FramesWhilePlaying(AudioSource s, int cap = 1000)
        {
            int n = 0;
            while (s.IsPlaying && n < cap) { E.Step(Dt); n++; }
            return n;
        }

        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// One second is 16 frames, divided by the pitch: 8 at double pitch and 32 at half.
    /// </summary>
    [Theory]
    [InlineData(1f, 16)]
    [InlineData(2f, 8)]
    [InlineData(0.5f, 32)]
    public void Playing_lasts_the_clip_length_divided_by_the_pitch(float pitch, int frames)
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => { a.Clip = OneSecond; a.Pitch = pitch; });
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(frames, r.FramesWhilePlaying(s));
        Assert.Equal(1, r.Out.PlayCount);
        Assert.Equal(1, r.Out.StopCount);
        Assert.Empty(r.Out.Live);
    }

    [Fact]
    public void A_sound_started_during_a_frame_counts_from_the_end_of_that_frame()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => { a.Clip = HalfSecond; a.PlayOnAwake = true; });
        Assert.True(s.IsPlaying);
        r.E.Step(Dt);
        // The sound started when the object was added, outside a frame, so the first step counts
        // in full.
        Assert.Equal(Dt, s.Time, 5);

        s.Stop();
        r.E.Frames(1, Dt);
        var starter = new SceneObject("starter");
        starter.AddScript(new PlayInUpdate { Target = s });
        r.E.Add(starter);
        // Here Play is called from a script's Update. The rest of that frame is not counted, so
        // the time is still 0 afterwards and the clip has its full eight frames to come.
        r.E.Step(Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(8, r.FramesWhilePlaying(s));
    }

    private sealed class PlayInUpdate : Script
    {
        public AudioSource Target = null!;
        private bool _done;
        protected override void Update()
        {
            if (_done) return;
            _done = true;
            Target.Play();
        }
    }

    [Fact]
    public void Game_time_sources_freeze_at_scale_zero_while_real_time_sources_go_on()
    {
        using var r = new Rig();
        // Following game time has to be asked for; the source below leaves the setting alone and
        // runs on real time.
        var game = r.Source("game", a => { a.Clip = OneSecond; a.UseRealTime = false; });
        var real = r.Source("real", a => a.Clip = OneSecond);
        game.Play();
        real.Play();
        r.E.Frames(4, Dt);
        r.E.Time.TimeScale = 0f;
        r.E.Frames(8, Dt);
        Assert.Equal(0.25f, game.Time, 5);
        // Real time has seen all 12 frames, 0.75 s, while the game source kept the four from
        // before the freeze.
        Assert.Equal(0.75f, real.Time, 5);
        var gameVoice = r.Out.Live.Single(v => v.Source == game);
        Assert.True(gameVoice.Paused);
        Assert.Equal(0f, gameVoice.Pitch);
        Assert.False(r.Out.Live.Single(v => v.Source == real).Paused);

        // Slow motion slows the game-time source's playhead and its rate.
        r.E.Time.TimeScale = 0.5f;
        r.E.Frames(4, Dt);
        // Four frames at half speed add 0.125 s to the 0.25 s already played. In real time they
        // add 0.25 s, which brings the other source to the end of its clip.
        Assert.Equal(0.375f, game.Time, 5);
        Assert.Equal(0.5f, gameVoice.Pitch);
        Assert.True(game.IsPlaying);
        Assert.False(real.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_sources_clip()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => { a.Clip = OneSecond; a.Volume = 0.5f; });
        s.Play();
        s.PlayOneShot(HalfSecond);
        r.E.Frames(2, Dt);
        s.PlayOneShot(HalfSecond, 2f);
        r.E.Step(Dt);
        Assert.Equal(3, s.VoiceCount);
        Assert.Equal(3, r.Out.Live.Count);
        // Ordered by Id, which follows the order of starting. Each volume is the source's 0.5
        // times the one-shot's own scale, so the scale of 2 gives 1.
        Assert.Equal(new[] { 0.5f, 0.5f, 1f }, r.Out.Live.OrderBy(v => v.Id).Select(v => v.Volume));
        Assert.All(r.Out.Live.Where(v => v.IsOneShot), v => Assert.False(v.Loop));

        s.Stop();
        Assert.Equal(3, r.Out.StopCount);

        // One-shots alone keep the source playing until the last one ends.
        s.PlayOneShot(HalfSecond);
        r.E.Frames(4, Dt);
        s.PlayOneShot(HalfSecond);
        // The first one-shot was halfway through when the second began, so the source plays on for
        // the second one's full eight frames.
        Assert.Equal(8, r.FramesWhilePlaying(s));
    }

    [Fact]
    public void Stop_ends_every_voice_and_the_output_hears_of_it()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => { a.Clip = OneSecond; a.Loop = true; });
        s.Play();
        s.PlayOneShot(OneSecond);
        r.E.Step(Dt);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.VoiceCount);
        Assert.Empty(r.Out.Live);
        Assert.Equal(0f, s.Time);
        r.E.Frames(3, Dt);
        // Still the two starts from before Stop: the looping clip does not start again by itself.
        Assert.Equal(2, r.Out.PlayCount);
    }

    [Fact]
    public void Loop_keeps_playing_past_the_clip_length_with_the_playhead_wrapped()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => { a.Clip = HalfSecond; a.Loop = true; });
        s.Play();
        r.E.Frames(20, Dt);
        Assert.True(s.IsPlaying);
        // 20 frames are 1.25 s, two full rounds of the 0.5 s clip and 0.25 s of the third.
        Assert.Equal(0.25f, s.Time, 5);
        Assert.True(r.Out.Live.Single().Loop);

        s.Loop = false;
        // Clearing Loop lets the current round finish: 0.25 s, or four frames, are left.
        Assert.Equal(4, r.FramesWhilePlaying(s));
    }

    [Fact]
    public void A_volume_change_reaches_the_playing_voices_at_once()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => a.Clip = OneSecond);
        s.Play();
        s.PlayOneShot(HalfSecond, 0.5f);
        s.Volume = 0.25f;
        // No step lies between the change and this check, so the setter itself has passed the
        // volume on. The one-shot keeps its own scale: 0.25 x 0.5 = 0.125.
        Assert.Equal(new[] { 0.25f, 0.125f }, r.Out.Live.OrderBy(v => v.Id).Select(v => v.Volume));
    }

    [Fact]
    public void Master_volume_and_mute_reach_the_voices()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => { a.Clip = OneSecond; a.Volume = 0.8f; });
        s.Play();
        var v = r.Out.LastPlayed!;
        Assert.Equal(0.8f, v.Volume, 5);

        AudioListener.Volume = 0.5f;
        int updates = r.Out.UpdateCount;
        r.E.Step(Dt);
        // The master volume multiplies the source's own, 0.8 x 0.5 = 0.4, and reaches the voice
        // with the step, in a single update.
        Assert.Equal(0.4f, v.Volume, 5);
        Assert.Equal(updates + 1, r.Out.UpdateCount);

        s.Mute = true;
        r.E.Step(Dt);
        Assert.Equal(0f, v.Volume);
        // Muting only brings the volume to 0; the playhead runs on and the source still counts as
        // playing.
        Assert.True(s.IsPlaying);

        // Unchanged values send no update.
        updates = r.Out.UpdateCount;
        r.E.Frames(3, Dt);
        Assert.Equal(updates, r.Out.UpdateCount);
    }

    [Fact]
    public void A_3D_source_is_attenuated_by_distance_and_panned_towards_its_side()
    {
        using var r = new Rig();
        var ears = new SceneObject("camera");
        ears.AddScript(new AudioListener());
        r.E.Add(ears);
        var full3D = r.Source("right", a => { a.Clip = OneSecond; a.SpatialBlend = 1f; }, at: new Vector3(10, 0, 0));
        var half3D = r.Source("half", a => { a.Clip = OneSecond; a.SpatialBlend = 0.5f; }, at: new Vector3(0, 0, 10));
        var flat = r.Source("flat", a => a.Clip = OneSecond, at: new Vector3(-10, 0, 0));
        full3D.Play(); half3D.Play(); flat.Play();
        Voice Of(AudioSource s) => r.Out.Live.Single(v => v.Source == s);
        // The listener is at the origin, 10 units away, and the volume falls to 1/10. Half
        // blended, the other source lies midway between 1 and 0.1, at 0.55, and is centred because
        // it has no sideways offset. The flat one ignores its position.
        Assert.Equal(0.1f, Of(full3D).Volume, 5);
        Assert.Equal(1f, Of(full3D).Pan, 5);
        Assert.Equal(0.55f, Of(half3D).Volume, 5);
        Assert.Equal(0f, Of(half3D).Pan, 5);
        Assert.Equal((1f, 0f), (Of(flat).Volume, Of(flat).Pan));

        // Moves the listener to within 1 unit of the right-hand source, where it is heard at full
        // volume again.
        ears.LocalPosition = new Vector3(9, 0, 0);
        r.E.Step(Dt);
        Assert.Equal(1f, Of(full3D).Volume, 5);
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_from_there_and_its_object_goes_once_it_has_ended()
    {
        using var r = new Rig();
        var ears = new SceneObject("camera");
        ears.AddScript(new AudioListener());
        r.E.Add(ears);
        var s = AudioSource.PlayAtPoint(HalfSecond, new Vector3(0, 0, 4), 0.5f)!;
        // At a distance of 4 the given volume of 0.5 is divided by 4.
        Assert.Equal(0.125f, r.Out.LastPlayed!.Volume, 5);
        r.E.Frames(8, Dt);
        Assert.False(s.IsPlaying);
        // Eight frames have ended the clip; one more step is made before the object is expected to
        // be gone.
        r.E.Step(Dt);
        Assert.True(s.Obj.IsDestroyed);
        // Without a clip there is nothing to play, and null comes back instead of a source.
        Assert.Null(AudioSource.PlayAtPoint(null, Vector3.Zero));
    }

    [Fact]
    public void Pausing_the_source_or_the_listener_holds_the_playhead()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => a.Clip = OneSecond);
        s.Play();
        r.E.Frames(2, Dt);
        s.Pause();
        r.E.Frames(4, Dt);
        // Pausing the source makes it count as not playing, whereas pausing the listener below
        // holds the playhead but leaves IsPlaying true.
        Assert.False(s.IsPlaying);
        Assert.Equal(0.125f, s.Time, 5);
        Assert.True(r.Out.LastPlayed!.Paused);
        s.UnPause();

        AudioListener.Pause = true;
        r.E.Frames(4, Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, s.Time, 5);
        AudioListener.Pause = false;
        r.E.Frames(2, Dt);
        // Two frames before the pauses and two after them make 0.25 s; the eight paused ones add
        // nothing.
        Assert.Equal(0.25f, s.Time, 5);
        Assert.False(r.Out.LastPlayed!.Paused);
    }

    [Fact]
    public void Switching_the_object_off_stops_its_sounds_and_a_switched_off_source_plays_nothing()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => a.Clip = OneSecond);
        s.Play();
        s.PlayOneShot(OneSecond);
        r.E.Step(Dt);
        s.Obj.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(r.Out.Live);
        s.Play();
        s.PlayOneShot(OneSecond);
        // The count is still that of the two sounds started while the object was on.
        Assert.Equal(2, r.Out.PlayCount);
        Assert.DoesNotContain(s, r.Audio.Sources);
    }

    [Fact]
    public void Seeking_moves_the_playhead_and_tells_the_output_once()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => a.Clip = OneSecond);
        s.Play();
        var seen = new List<bool>();
        // Swapped in after Play, so that the recorder's Update hears of the seek and not of the
        // start.
        r.Audio.Output = new Recording(seen);
        s.Time = 0.75f;
        r.E.Frames(2, Dt);
        // Of the two frames only one sends an update, and it carries the seek mark; an ordinary
        // advance of the playhead is not reported.
        Assert.Equal(new[] { true }, seen);
        Assert.Equal(0.875f, s.Time, 5);
        // From 0.75 the two frames led to 0.875, so 0.125 s, or two frames, are left.
        Assert.Equal(2, r.FramesWhilePlaying(s));
    }

    /// <summary>
    /// Notes the Seeked flag at the moment of each update, since the voice object may have changed
    /// by the time the test looks at it.
    /// </summary>
    private sealed class Recording(List<bool> seeks) : IAudioOutput
    {
        public void Play(Voice v) { }
        public void Update(Voice v) => seeks.Add(v.Seeked);
        public void Stop(Voice v) { }
    }

    [Fact]
    public void A_new_output_takes_over_the_voices_that_are_sounding()
    {
        using var r = new Rig();
        var s = r.Source(setUp: a => a.Clip = OneSecond);
        s.Play();
        s.PlayOneShot(HalfSecond);
        var next = new SilentAudioOutput();
        r.Audio.Output = next;
        // Handing over empties the old output and starts both voices in the new one, so none is
        // left sounding in two places.
        Assert.Empty(r.Out.Live);
        Assert.Equal(2, next.Live.Count);
        Assert.Equal(2, next.PlayCount);
    }

    [Fact]
    public void Generated_clip_renders_once_on_demand_and_keeps_its_length()
    {
        int renders = 0;
        // 0.5 s at 1000 samples a second calls for 500, but the generator returns 400 to show how
        // a wrong count is handled.
        var c = AudioClip.FromGenerator("tone", 0.5, 1000, () => { renders++; return new float[400]; });
        Assert.Equal(0.5f, c.Length);
        // The length comes from the declared duration, so asking for it has not caused a render.
        Assert.False(c.IsRendered);
        using var log = new LogCapture();
        Assert.Equal(500, c.Samples.Length);
        _ = c.Samples;
        Assert.Equal(1, renders);
        Assert.Equal("clip tone: rendered 400 samples, expected 500; fitted to the length", log.Lines.Single().Line);

        var stereo = AudioClip.FromSamples("st", new float[2000], 1000, 2);
        // Samples are counted over both channels: 2000 of them are 1000 frames, or 1 s. Three
        // cannot be shared out between two channels, so they are refused.
        Assert.Equal((1f, 1000), (stereo.Length, stereo.Frames));
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], 1000, 2));
    }

    [Fact]
    public void A_clip_lets_its_samples_go_only_where_they_can_be_made_again()
    {
        int renders = 0;
        // Gives the same values on each call, so the samples can be compared before and after a
        // release, and counts its runs.
        float[] Render() { renders++; return Enumerable.Range(0, 500).Select(i => i / 500f).ToArray(); }
        var made = AudioClip.FromGenerator("made", 0.5, 1000, Render);
        Assert.False(made.ReleaseSamples()); // nothing rendered yet
        var first = made.Samples;
        Assert.True(made.ReleaseSamples());
        Assert.False(made.IsRendered);
        // Reading the samples renders them again; the arrays are compared by content, and the
        // count below shows that the second run took place.
        Assert.Equal(first, made.Samples);
        Assert.Equal(2, renders);

        // the maker may refuse (its copy would cost too much to make again); then both keep theirs
        var kept = AudioClip.FromGenerator("kept", 0.5, 1000, Render, release: () => false);
        var keptSamples = kept.Samples;
        Assert.False(kept.ReleaseSamples());
        // Refusal leaves the very same array in place, so nothing is rendered again.
        Assert.Same(keptSamples, kept.Samples);

        var given = new float[100];
        var plain = AudioClip.FromSamples("plain", given, 1000);
        // A clip made from given samples has no generator to bring them back, so it keeps them.
        Assert.False(plain.ReleaseSamples());
        Assert.Same(given, plain.Samples);
    }
}
