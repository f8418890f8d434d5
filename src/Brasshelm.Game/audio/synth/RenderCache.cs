using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Brasshelm.Platform;
using Brasshelm.Platform.Hosting;

namespace Brasshelm.Game.Audio.Synth;

/// <summary>
/// Rendered sounds kept on disk, one file per sound, so a later run reads them instead of
/// synthesising (which costs seconds of CPU and hundreds of megabytes of passing buffers).
/// <para>
/// A file is a 64-byte header and the samples as little-endian 32-bit floats, exactly as rendered:
/// "BHSR", the format version, a 16-byte key of the build that rendered it, the sample rate, the
/// sample count, and a SHA-256 of the sound's name and samples. A file that is missing, short,
/// damaged, from another build or unreadable is passed over (the caller renders afresh and writes a
/// new one); a folder that cannot be written leaves the cache read-only, said once. Nothing here throws.
/// </para>
/// </summary>
internal sealed class RenderCache
{
    public const string Extension = ".snd";
    public const int FormatVersion = 1;
    public const int HeaderBytes = 64;
    private static ReadOnlySpan<byte> Magic => "BHSR"u8;

    private readonly string _folder;
    private readonly Guid _key;
    private int _announcedRendering;
    private int _writesOff;

    /// <param name="key">Changes whenever a recipe may render differently; a file of another key is stale.</param>
    public RenderCache(string folder, Guid key)
    {
        _folder = folder;
        _key = key;
        // Samples are stored in the machine's own order; a big-endian machine would need a swap.
        if (!BitConverter.IsLittleEndian) _writesOff = 1;
    }

    /// <summary>
    /// The key of this build: the recipes live in this assembly, so its module version id changes
    /// with them; the runtime's version is mixed in because its maths may round differently.
    /// </summary>
    public static Guid BuildKey()
    {
        Span<byte> id = stackalloc byte[16];
        typeof(RenderCache).Assembly.ManifestModule.ModuleVersionId.TryWriteBytes(id);
        var h = new Sha256();
        h.Append(id);
        h.Append(Encoding.UTF8.GetBytes(Environment.Version.ToString()));
        Span<byte> digest = stackalloc byte[Sha256.HashSizeInBytes];
        h.GetHashAndReset(digest);
        return new Guid(digest[..16]);
    }

    public string PathOf(string name) => Path.Combine(_folder, name + Extension);

    /// <summary>The cached render of <paramref name="name"/> if a sound file of this build holds exactly <paramref name="samples"/> good samples, else null.</summary>
    public float[]? TryRead(string name, int samples)
    {
        if (!BitConverter.IsLittleEndian) return null;
        string path = PathOf(name);
        try
        {
            // Only a regular file of the folder is read, and never by an open that could wait (a FIFO put there).
            using var f = DataFile.OpenRead(_folder, name + Extension);
            if (f == null) { AnnounceRendering(); return null; }
            long expected = HeaderBytes + 4L * samples;
            if (f.Length != expected) return Reject(name, $"{f.Length} bytes where {expected} were expected");
            Span<byte> head = stackalloc byte[HeaderBytes];
            f.ReadExactly(head);
            if (!head[..4].SequenceEqual(Magic)) return Reject(name, "not a sound file");
            if (BinaryPrimitives.ReadInt32LittleEndian(head[4..]) != FormatVersion || new Guid(head.Slice(8, 16)) != _key)
            {
                AnnounceRendering();
                return null;
            }
            if (BinaryPrimitives.ReadInt32LittleEndian(head[24..]) != SoundBank.SampleRate || BinaryPrimitives.ReadInt32LittleEndian(head[28..]) != samples)
                return Reject(name, "another sample rate or length");
            var data = new float[samples];
            f.ReadExactly(MemoryMarshal.AsBytes(data.AsSpan()));
            Span<byte> sum = stackalloc byte[Sha256.HashSizeInBytes];
            Checksum(name, data, sum);
            if (!sum.SequenceEqual(head.Slice(32, Sha256.HashSizeInBytes))) return Reject(name, "checksum mismatch");
            // A render is normalised below full scale and never NaN; anything else is not ours.
            foreach (float x in data)
                if (!(Math.Abs(x) <= 1f)) return Reject(name, "samples out of range");
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reject(name, e.Message);
        }
    }

    /// <summary>Stores a render through a temporary file renamed into place; a failure turns writing off for the run. True when stored.</summary>
    public bool Write(string name, float[] samples)
    {
        if (Volatile.Read(ref _writesOff) != 0) return false;
        string path = PathOf(name);
        // One game holds a data folder and each sound is rendered once, so the name is free; one left
        // by a run that died mid-write is removed first, so the file written is always a new one
        // (never whatever a link of that name points at).
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            Span<byte> head = stackalloc byte[HeaderBytes];
            Magic.CopyTo(head);
            BinaryPrimitives.WriteInt32LittleEndian(head[4..], FormatVersion);
            _key.TryWriteBytes(head.Slice(8, 16));
            BinaryPrimitives.WriteInt32LittleEndian(head[24..], SoundBank.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(head[28..], samples.Length);
            Checksum(name, samples, head.Slice(32, Sha256.HashSizeInBytes));
            File.Delete(temporary);
            using (var f = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                f.Write(head);
                f.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temporary); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            if (Interlocked.Exchange(ref _writesOff, 1) == 0)
                Log.Warn($"sound cache: cannot write to {_folder} ({e.Message}); sounds are synthesised without it");
            return false;
        }
    }

    private static void Checksum(string name, float[] samples, Span<byte> digest)
    {
        var h = new Sha256();
        h.Append(Encoding.UTF8.GetBytes(name));
        h.Append(MemoryMarshal.AsBytes(samples.AsSpan()));
        h.GetHashAndReset(digest);
    }

    /// <summary>Missing and stale files are the normal state of a first run or a new build: one line for all of them.</summary>
    private void AnnounceRendering()
    {
        if (Interlocked.Exchange(ref _announcedRendering, 1) == 0)
            Log.Info($"sound cache: rendering sounds into {_folder} (first run of this build)");
    }

    private static float[]? Reject(string name, string why)
    {
        Log.Warn($"sound cache: {name}{Extension} is unusable ({why}); rendering it afresh");
        return null;
    }
}
