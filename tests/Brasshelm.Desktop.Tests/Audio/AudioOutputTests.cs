using Brasshelm.Desktop.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Desktop.Tests;

public class AudioOutputTests
{
    /// <summary>
    /// Without a sound card (as on a build machine or under a virtual display) the window plays
    /// silently and says so once. Where a device does exist, the real output is what it should get.
    /// </summary>
    [SkippableFact]
    public void Without_a_device_the_output_is_silent_and_says_so_once()
    {
        Log.ToConsole = false;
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
