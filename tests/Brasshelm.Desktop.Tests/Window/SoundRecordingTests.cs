using Brasshelm.Platform.Settings;

namespace Brasshelm.Desktop.Tests;

/// <summary>The real program in a window playing into a sound server of the tests' own, judged by what the sink heard.</summary>
// a window and a sound server
[Trait("Speed", "Slow")]
public sealed class SoundRecordingTests : IClassFixture<VirtualDisplay>, IClassFixture<SoundServer>, IDisposable
{
    // Long enough for the built-in player to kill at least once even at a low window frame rate
    // (a loaded machine can draw level 1 at about 20 frames a second).
    private const int Seconds = 16;
    private readonly VirtualDisplay _x;
    private readonly SoundServer _sound;
    private readonly string _dir = Directory.CreateTempSubdirectory("brasshelm-sound-run-").FullName;

    public SoundRecordingTests(VirtualDisplay x, SoundServer sound) { _x = x; _sound = sound; }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (float[] Samples, string Log) PlayLevelOne(string name, Action<SettingsStore>? settings = null)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        if (settings != null)
        {
            var store = SettingsStore.Open(data);
            settings(store);
            store.Save();
        }
        string log = "";
        var samples = _sound.Record(() =>
        {
            var (code, stdout, stderr) = _x.RunGame(new[] { "--level", "1", "--autoplay", "--seed", "1", "--seconds", Seconds.ToString(), "--data-dir", data }, new Dictionary<string, string>(_sound.Environment), 240);
            log = stdout + stderr;
            Assert.True(code == 0, $"exit {code}\n{log}");
        });
        Assert.DoesNotContain("audio: no sound device", log);
        return (samples, log);
    }

    private static (double Rms, float Peak) Level(float[] s) =>
        s.Length == 0 ? (0, 0) : (Math.Sqrt(s.Average(x => (double)x * x)), s.Max(Math.Abs));

    [SkippableFact]
    public void Level_one_is_heard_through_the_sound_server_while_shots_fire()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        Skip.If(_sound.Unavailable != null, _sound.Unavailable);
        var (samples, log) = PlayLevelOne("sound_on");
        Assert.Matches(@"soldiers_killed=[1-9]", log);
        var (rms, peak) = Level(samples);
        Assert.True(samples.Length > SoundServer.Rate * Seconds / 2, $"only {samples.Length} samples recorded");
        // Music and radio alone stay well under the peak of a rifle shot.
        Assert.True(peak > 0.5f && rms > 0.02, $"too quiet: RMS {rms:0.0000}, peak {peak:0.000}\n{log}");
    }

    [SkippableFact]
    public void With_sound_switched_off_and_no_music_volume_the_recording_stays_silent()
    {
        Skip.If(_x.Unavailable != null, _x.Unavailable);
        Skip.If(_sound.Unavailable != null, _sound.Unavailable);
        var (samples, log) = PlayLevelOne("sound_off", s =>
        {
            s.SetString("Sound", "yes");
            s.SetFloat("music_value", 0f);
        });
        Assert.Matches(@"soldiers_killed=[1-9]", log);
        var (rms, peak) = Level(samples);
        Assert.True(samples.Length > SoundServer.Rate * Seconds / 2, $"only {samples.Length} samples recorded");
        Assert.True(peak < 0.002f, $"heard something: RMS {rms:0.00000}, peak {peak:0.0000}\n{log}");
    }
}
