using System.Runtime.InteropServices;
using Brasshelm.Desktop.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Desktop.Tests;

/// <summary>
/// The device is the process's own, so the tests that open it live in this one class (run one at a
/// time); the one with a device reaches the tests' sound server through the native environment.
/// </summary>
// a sound server
[Trait("Speed", "Slow")]
public partial class AudioOutputTests : IClassFixture<SoundServer>
{
    private readonly SoundServer _sound;

    public AudioOutputTests(SoundServer sound) { _sound = sound; }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);

    [SkippableFact]
    public void A_clip_gets_only_the_form_it_is_played_in()
    {
        WithDevice((outputs, device) =>
        {
            var shot = AudioClip.FromSamples("shot", Tone(4410), 44100);
            var loop = AudioClip.FromSamples("loop", Tone(22050), 44100);
            var late = AudioClip.FromSamples("late", Tone(44100), 44100);
            using (var e = new Engine(new SeededRandom(1)))
            {
                AudioSystem.Of(e).Output = device;
                var o = new SceneObject("speaker");
                var s = o.AddScript(new AudioSource { Clip = loop, Loop = true });
                e.Add(o);
                s.Play();
                s.PlayOneShot(shot);
                e.Step(1 / 60f);
                outputs.Tick();
                Assert.Equal((true, false), device.FormsOf(shot));
                Assert.Equal((false, true), device.FormsOf(loop));
                Assert.Equal((false, false), device.FormsOf(late));

                // Played from the start it is a sound; a jump of its playhead moves it to a stream.
                s.Clip = late;
                s.Loop = false;
                s.Play();
                e.Step(1 / 60f);
                Assert.Equal((true, false), device.FormsOf(late));
                s.Time = 0.5f;
                e.Step(1 / 60f);
                outputs.Tick();
                Assert.Equal((true, true), device.FormsOf(late));
            }
        });
    }

    [SkippableFact]
    public void Clips_taken_ahead_of_play_let_their_samples_go_and_long_ones_stream()
    {
        WithDevice((outputs, device) =>
        {
            var shot = AudioClip.FromGenerator("shot", 0.1, 44100, () => Tone(4410));
            var line = AudioClip.FromGenerator("line", 3.0, 44100, () => Tone(3 * 44100));
            var plain = AudioClip.FromSamples("plain", Tone(4410), 44100);
            var clips = new AudioClip[] { shot, line, plain };
            foreach (var c in clips) _ = c.Samples;
            outputs.TakeWhenRendered(Task.FromResult<IReadOnlyList<AudioClip>>(clips));
            for (int i = 0; i < 200 && !outputs.TookClips; i++) { Thread.Sleep(10); outputs.Tick(); }
            Assert.True(outputs.TookClips);
            foreach (var c in clips) Assert.Equal((false, true), device.FormsOf(c));
            Assert.False(shot.IsRendered);
            Assert.False(line.IsRendered);
            Assert.True(plain.IsRendered); // given samples are never let go

            using var e = new Engine(new SeededRandom(1));
            AudioSystem.Of(e).Output = device;
            var o = new SceneObject("speaker");
            var s = o.AddScript(new AudioSource());
            e.Add(o);
            s.PlayOneShot(shot);
            s.PlayOneShot(line);
            e.Step(1 / 60f);
            outputs.Tick();
            // the short one becomes a sound made from the WAV, the long one streams it; neither renders again
            Assert.Equal((true, true), device.FormsOf(shot));
            Assert.Equal((false, true), device.FormsOf(line));
            Assert.False(shot.IsRendered);
            Assert.False(line.IsRendered);
        });
    }

    /// <summary>Runs <paramref name="body"/> with the device of the tests' sound server.</summary>
    private void WithDevice(Action<AudioOutputs, RaylibAudioOutput> body)
    {
        Skip.If(_sound.Unavailable != null, _sound.Unavailable);
        SetEnv("PULSE_SERVER", _sound.Environment["PULSE_SERVER"], 1);
        try
        {
            using var outputs = AudioOutputs.Open();
            Skip.IfNot(outputs.HasDevice, "the tests' sound server gave no device");
            body(outputs, (RaylibAudioOutput)outputs.Output);
        }
        finally { UnsetEnv("PULSE_SERVER"); }
    }

    private static float[] Tone(int n) => Enumerable.Range(0, n).Select(i => 0.2f * MathF.Sin(i * 0.05f)).ToArray();

    /// <summary>
    /// Without a sound card (as on a build machine or under a virtual display) the window plays
    /// silently and says so once. Where a device does exist, the real output is what it should get.
    /// </summary>
    [SkippableFact]
    public void Without_a_device_the_output_is_silent_and_says_so_once()
    {
        using var capture = new LogCapture(anyThread: true);
        using var outputs = AudioOutputs.Open();
        Skip.If(outputs.HasDevice, "this machine has a sound device, so the silent fallback is not used");
        Assert.IsType<SilentAudioOutput>(outputs.Output);
        Assert.Equal(1, capture.Count(AudioOutputs.NoDeviceLine));
        Assert.Single(capture.Lines, l => l.Line.StartsWith("audio:", StringComparison.Ordinal));
        // Ticking and holding do nothing and must not touch the missing device.
        outputs.Tick();
        outputs.SetHeld(true);
        outputs.SetHeld(false);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.5f, -16384)]
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(-3f, -32768)]
    [InlineData(float.NaN, 0)]
    public void Float_samples_become_clipped_16_bit(float sample, short expected)
    {
        Assert.Equal(expected, RaylibAudioOutput.ToPcm16(new[] { sample })[0]);
    }

    [Fact]
    public void The_in_memory_wav_describes_its_samples()
    {
        var pcm = new short[] { 1, -2, 3, -4, 5, -6 };
        var wav = RaylibAudioOutput.WavFile(pcm, 22050, 2);
        Assert.Equal(44 + 12, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));        // channels
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));    // rate
        Assert.Equal(22050 * 4, BitConverter.ToInt32(wav, 28)); // bytes per second
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));       // bits
        Assert.Equal(12, BitConverter.ToInt32(wav, 40));       // data size
        Assert.Equal(-6, BitConverter.ToInt16(wav, 54));
    }
}
