using Brasshelm.Game.Audio.Synth;

namespace Brasshelm.Game.Tests.Audio;

/// <summary>
/// Listening aid, not a check: with BRASSHELM_SOUND_DUMP naming a folder, running this test
/// writes every sound there as a 16-bit WAV. Without it the test does nothing.
/// </summary>
public class WavDump
{
    [Fact]
    public void Writes_every_sound_as_wav_when_a_folder_is_given()
    {
        string? folder = Environment.GetEnvironmentVariable("BRASSHELM_SOUND_DUMP");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        foreach (string name in SoundBank.Names) Write(Path.Combine(folder, name + ".wav"), SoundBank.Render(name));
    }

    internal static void Write(string path, float[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SoundBank.SampleRate);
        w.Write(SoundBank.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (float v in samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
}
