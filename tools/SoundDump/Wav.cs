/// <summary>A 16-bit mono PCM WAV file.</summary>
internal static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 4 for WAVE, 24 for the format chunk, 8 for the data
        // header, then the samples.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping first keeps loud samples from overflowing the cast: 1.5 is written as 32767, -1
        // as -32767.
        foreach (float v in samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
}
