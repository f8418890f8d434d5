using Brasshelm.Game.Content;
using Brasshelm.Platform.Audio;
using NVorbis;

namespace Brasshelm.Game.Audio;

/// <summary>One radio line: its clip and, for a spoken line, the caption shown while it plays.</summary>
public sealed record VoiceLine(string Id, AudioClip Clip, string? Caption)
{
    /// <summary>The localization term of the caption (made once: a caption is shown in play).</summary>
    public string Term { get; } = "Voice/" + Id;
}

/// <summary>
/// The radio lines in content/voices: Ogg Vorbis clips listed with their captions in voices.tsv.
/// A clip's length is read from its stream up front (the voice queue times by it); its samples are
/// decoded the first time an output asks for them. Read once per process and shared, as the clips
/// never change (a read-only cache).
/// </summary>
public static class VoiceClips
{
    private const string Folder = "voices/";
    private const int MaxManifestBytes = 64 * 1024;
    private const int MaxClipBytes = 512 * 1024;
    private const double MaxSeconds = 20.0;

    private sealed record Bank(IReadOnlyDictionary<string, VoiceLine> ById, IReadOnlyDictionary<AudioClip, VoiceLine> ByClip);

    private static readonly Lazy<Bank> Lines = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    public static IReadOnlyDictionary<string, VoiceLine> All => Lines.Value.ById;

    /// <summary>
    /// Reads the clips' streams on a worker, so that the first scene finds them read instead of
    /// spending the start-up's time on them (their headers are most of the cost).
    /// </summary>
    public static Task PrepareInBackground() =>
        Task.Run(() =>
        {
            try
            {
                // and their samples: decoding a line on the frame it is first called for took 5-10 ms
                foreach (var line in Lines.Value.ById.Values) _ = line.Clip.Samples;
            }
            // whatever went wrong, the first user on the game's own thread meets it again and reports it
            catch (Exception) { }
        });

    /// <summary>The clip of that name, or null when there is none.</summary>
    public static AudioClip? Get(string id) => All.TryGetValue(id, out var l) ? l.Clip : null;

    /// <summary>The clips of a list field: field_1, field_2, ... (from field_0 for a list counted from 0), in order.</summary>
    public static List<AudioClip?> List(string field, int first = 1)
    {
        var list = new List<AudioClip?>();
        for (int i = first; All.TryGetValue($"{field}_{i}", out var l); i++) list.Add(l.Clip);
        return list;
    }

    /// <summary>The line a clip belongs to, or null for a clip that is not a radio line.</summary>
    public static VoiceLine? LineOf(AudioClip? clip)
    {
        if (clip == null) return null;
        return Lines.Value.ByClip.TryGetValue(clip, out var l) ? l : null;
    }

    private static Bank Load()
    {
        var map = new Dictionary<string, VoiceLine>(StringComparer.Ordinal);
        var byClip = new Dictionary<AudioClip, VoiceLine>(ReferenceEqualityComparer.Instance);
        string manifest = Folder + "voices.tsv";
        var text = Text(manifest);
        int n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cols = line.Split('\t');
            if (cols.Length != 2) throw new ContentException($"{manifest}: line {n} needs a clip and a caption column");
            string id = cols[0];
            if (id.Length is 0 or > 64 || !id.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_'))
                throw new ContentException($"{manifest}: line {n}: clip name \"{id}\" is not lower case letters, digits and _");
            if (map.ContainsKey(id)) throw new ContentException($"{manifest}: line {n}: clip \"{id}\" twice");
            string caption = cols[1].Trim();
            if (caption.Length > 120) throw new ContentException($"{manifest}: line {n}: caption longer than 120 characters");
            var clip = Decode(Folder + id + ".ogg", id);
            var v = new VoiceLine(id, clip, caption.Length == 0 ? null : caption);
            map[id] = v;
            byClip[clip] = v;
        }
        return new Bank(map, byClip);
    }

    private static string Text(string file)
    {
        using var s = Open(file, MaxManifestBytes);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private static Stream Open(string file, int maxBytes)
    {
        var asm = typeof(VoiceClips).Assembly;
        var s = asm.GetManifestResourceStream("Brasshelm.Game.content." + file.Replace('/', '.'))
                ?? throw new ContentException($"{file}: not found among the game's content");
        if (s.Length > maxBytes) { s.Dispose(); throw new ContentException($"{file}: {s.Length} bytes, more than the {maxBytes} allowed"); }
        return s;
    }

    /// <summary>Reads the stream's header for the length now; decodes to mono samples when first played.</summary>
    private static AudioClip Decode(string file, string id)
    {
        byte[] bytes;
        using (var s = Open(file, MaxClipBytes))
        {
            bytes = new byte[s.Length];
            s.ReadExactly(bytes);
        }
        int rate, channels;
        long frames;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
            rate = reader.SampleRate;
            channels = reader.Channels;
            frames = reader.TotalSamples;
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException($"{file}: not a readable Ogg Vorbis stream ({e.Message})");
        }
        if (rate is < 8000 or > 48000) throw new ContentException($"{file}: sample rate {rate} outside 8000 to 48000");
        if (channels is < 1 or > 2) throw new ContentException($"{file}: {channels} channels; mono or stereo only");
        double seconds = (double)frames / rate;
        if (!(seconds > 0 && seconds <= MaxSeconds)) throw new ContentException($"{file}: {seconds:0.###} s long; a line lasts above 0 and at most {MaxSeconds} s");
        return AudioClip.FromGenerator(id, seconds, rate, () => Samples(bytes, frames, channels));
    }

    /// <summary>All frames, mixed down to mono; a stream shorter than its header says ends in silence.</summary>
    private static float[] Samples(byte[] bytes, long frames, int channels)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, false), true);
        var inter = new float[frames * channels];
        int got = 0;
        while (got < inter.Length)
        {
            int n = reader.ReadSamples(inter, got, inter.Length - got);
            if (n <= 0) break;
            got += n;
        }
        if (channels == 1) return inter;
        var mono = new float[frames];
        for (long f = 0; f < frames; f++) mono[f] = 0.5f * (inter[2 * f] + inter[2 * f + 1]);
        return mono;
    }
}
