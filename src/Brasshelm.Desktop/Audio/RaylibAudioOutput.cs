using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Brasshelm.Desktop.Window;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Raylib_cs;

namespace Brasshelm.Desktop.Audio;

/// <summary>
/// The sound output of the window: raylib's device when there is one, else a silent output and one
/// log line. Owns the device; closed after the GPU resources and before the window.
/// </summary>
internal sealed class AudioOutputs : IDisposable
{
    public const string NoDeviceLine = "audio: no sound device; playing silently";

    private readonly RaylibAudioOutput? _device;

    private AudioOutputs(IAudioOutput output, RaylibAudioOutput? device) { Output = output; _device = device; }

    public IAudioOutput Output { get; }
    public bool HasDevice => _device != null;

    /// <summary>Opens the default sound device; the sound library's own probing noise is kept off the console.</summary>
    public static AudioOutputs Open()
    {
        RaylibLog.Install(TraceLogLevel.None);
        NativeStderr.Quiet(Raylib.InitAudioDevice);
        RaylibLog.Install(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info(NoDeviceLine);
            return new AudioOutputs(new SilentAudioOutput(), null);
        }
        // Streams (music, loops) are refilled once a frame: a buffer of about a third of a second
        // rides out slow frames without gaps, where the default one runs dry below about 20 frames a second.
        Raylib.SetAudioStreamBufferSizeDefault(RaylibAudioOutput.StreamBufferFrames);
        var d = new RaylibAudioOutput();
        return new AudioOutputs(d, d);
    }

    /// <summary>Called once per host frame: keeps streams fed and retires finished voices.</summary>
    public void Tick() => _device?.Tick();

    /// <summary>Has the device take its own copies of <paramref name="clips"/> once they are rendered (nothing without a device).</summary>
    public void TakeWhenRendered(Task<IReadOnlyList<AudioClip>> clips) => _device?.TakeWhenRendered(clips);

    /// <summary>Whether the device has taken every clip asked for (false without a device: nothing is made).</summary>
    public bool TookClips => _device?.TookClips ?? false;

    /// <summary>Holds every sound while the window is in the background.</summary>
    public void SetHeld(bool held) => _device?.SetHeld(held);

    public void Dispose()
    {
        _device?.Dispose();
        // Safe without a device too (it only warns); the trace level keeps that quiet.
        RaylibLog.Install(TraceLogLevel.Error);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        RaylibLog.Install(TraceLogLevel.Warning);
    }
}

/// <summary>
/// Plays the audio model's voices on raylib's device. A clip first started as a one-shot becomes a
/// sound (which raylib keeps in its device format); one-shots that overlap play through a few aliases
/// of it. Loops, and voices that start part-way or jump, play through a music stream over an
/// in-memory 16-bit WAV of the clip (seekable and seamless when looping), made when the clip is first
/// streamed. A clip only ever streamed (the music) thus never holds a sound, and the reverse. One-shots
/// longer than <see cref="StreamedOver"/> (radio lines, the jet, the stings, explosions, the reload) are streamed too: a sound
/// holds the whole clip in the device's format (two channels of floats at the device's rate, up to
/// nine times the WAV's bytes), a stream a third of a second of it.
/// <para>
/// Once a clip's WAV is made (by <see cref="TakeWhenRendered"/> on a worker, or by its first play)
/// the clip lets its own samples go where they can be made again: the WAV is then the one copy the
/// game holds, and a sound is made from its samples.
/// </para>
/// Only made when the device is ready: aliases of an invalid sound crash.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Overlapping plays of one clip before the oldest is taken over (only a burst of more ever cuts one short).</summary>
    public const int AliasesPerClip = 32;
    /// <summary>Sample frames per stream buffer.</summary>
    public const int StreamBufferFrames = 16384;
    /// <summary>Seconds above which a one-shot plays as a stream of its WAV rather than as a sound.</summary>
    public const float StreamedOver = 1f;

    private sealed class ClipSounds(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        /// <summary>Valid once <see cref="HasMain"/>; made by the first one-shot.</summary>
        public Sound Main;
        public bool HasMain, MainFailed;
        public readonly List<Sound> Aliases = new();
        /// <summary>The voice on each slot (0 = main, then aliases), null when free.</summary>
        public readonly List<Voice?> Users = new() { null };
        /// <summary>The clip as a WAV file in native memory, made ahead of play or by the first stream; null until then.</summary>
        public byte* Wav;
        public int WavSize;
        public bool WavFailed;
    }

    /// <summary>Where a voice plays.</summary>
    private sealed class Handle
    {
        public ClipSounds? Clip;
        public int Slot = -1;
        public Music? Stream;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _streams = new();
    private readonly HashSet<AudioClip> _failed = new(ReferenceEqualityComparer.Instance);
    private bool _held;

    // ---- IAudioOutput ----

    public void Play(Voice v)
    {
        var cs = SoundsOf(v.Clip);
        if (cs == null) return;
        var h = _spareHandles.Count > 0 ? _spareHandles.Pop() : new Handle();
        v.OutputData = h;
        if (v.Loop || v.StartOffset > 0.01 || v.Clip.Length > StreamedOver) StartStream(v, h, cs, v.StartOffset);
        else StartSound(v, h, cs);
        Apply(v, h);
    }

    public void Update(Voice v)
    {
        if (v.OutputData is not Handle h) { Play(v); return; }
        bool wantStream = v.Loop || v.Seeked;
        if (wantStream && h.Stream == null && h.Clip != null)
        {
            // A loop or a jump needs a seekable stream: move the voice over at the model's playhead.
            StopSound(h);
            StartStream(v, h, h.Clip, v.Time);
        }
        else if (h.Stream is Music m && v.Seeked) Raylib.SeekMusicStream(m, (float)v.Time);
        if (h.Stream is Music mm)
        {
            var copy = mm;
            copy.Looping = v.Loop;
            h.Stream = copy;
        }
        Apply(v, h);
    }

    public void Stop(Voice v)
    {
        if (v.OutputData is not Handle h) return;
        StopSound(h);
        StopStream(v, h);
        v.OutputData = null;
        h.Clip = null;
        h.Slot = -1;
        h.Stream = null;
        h.Paused = false;
        _spareHandles.Push(h);
    }

    // Handles of stopped voices, for the next sounds: a shot's sound allocates nothing.
    private readonly Stack<Handle> _spareHandles = new();

    // ---- host ----

    public void Tick()
    {
        TakeMadeWavs();
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            var v = _streams[i];
            if (v.OutputData is not Handle { Stream: Music m } h) { _streams.RemoveAt(i); continue; }
            Raylib.UpdateMusicStream(m);
            if (!h.Paused && !_held && !Raylib.IsMusicStreamPlaying(m) && !v.Loop) StopStream(v, h);
        }
        // Slots whose sound has ended are free again.
        foreach (var cs in _clips.Values)
            for (int s = 0; s < cs.Users.Count; s++)
                if (cs.Users[s] is { } u && u.OutputData is Handle { Paused: false } uh && !_held && !Raylib.IsSoundPlaying(SlotSound(cs, s)))
                {
                    cs.Users[s] = null;
                    uh.Slot = -1;
                    uh.Clip = cs;
                }
    }

    public void SetHeld(bool held)
    {
        if (held == _held) return;
        _held = held;
        foreach (var cs in _clips.Values)
            for (int s = 0; s < cs.Users.Count; s++)
                if (cs.Users[s] is { OutputData: Handle { Paused: false } })
                {
                    if (held) Raylib.PauseSound(SlotSound(cs, s)); else Raylib.ResumeSound(SlotSound(cs, s));
                }
        foreach (var v in _streams)
            if (v.OutputData is Handle { Stream: Music m, Paused: false })
            {
                if (held) Raylib.PauseMusicStream(m); else Raylib.ResumeMusicStream(m);
            }
    }

    // ---- sounds ----

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        if (_failed.Contains(clip)) return null;
        try { _ = clip.Samples; }
        catch (Exception e)
        {
            _failed.Add(clip);
            Log.Error($"audio: clip {clip.Name} could not be rendered: {e.Message}");
            return null;
        }
        cs = new ClipSounds(clip);
        _clips[clip] = cs;
        return cs;
    }

    /// <summary>Sample values in each 16-bit form of the clip: a value per channel per frame.</summary>
    private static int PcmLength(AudioClip clip) => clip.Frames * clip.Channels;

    /// <summary>Makes the clip's sound the first time it is started as a one-shot; false when raylib refused it.</summary>
    private static bool EnsureSound(ClipSounds cs)
    {
        if (cs.HasMain) return true;
        if (cs.MainFailed) return false;
        var clip = cs.Clip;
        if (cs.Wav != null)
        {
            // raylib converts into a buffer of its own; the WAV's samples are only read.
            cs.Main = Raylib.LoadSoundFromWave(WaveOf(clip, (short*)(cs.Wav + WavHeaderBytes)));
        }
        else
        {
            int n = PcmLength(clip);
            short* pcm = (short*)NativeMemory.Alloc((nuint)n, sizeof(short));
            try
            {
                ToPcm16(clip.Samples, new Span<short>(pcm, n));
                cs.Main = Raylib.LoadSoundFromWave(WaveOf(clip, pcm));
            }
            finally { NativeMemory.Free(pcm); }
        }
        if (!Raylib.IsSoundValid(cs.Main))
        {
            cs.MainFailed = true;
            Log.Error($"audio: clip {clip.Name} could not be loaded");
            return false;
        }
        cs.HasMain = true;
        // The device holds the sound now: the clip's own samples are only needed again if it is ever
        // streamed too, and are then made again (read back from the sound cache).
        clip.ReleaseSamples();
        return true;
    }

    private static Wave WaveOf(AudioClip clip, short* pcm) =>
        new() { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = pcm };

    /// <summary>Makes the clip's in-memory WAV the first time it is streamed. The stream reads it in place, so it lives as long as the clip's sounds.</summary>
    private static void EnsureWav(ClipSounds cs)
    {
        if (cs.Wav != null || cs.WavFailed) return;
        cs.Wav = MakeWav(cs.Clip, out cs.WavSize);
        cs.Clip.ReleaseSamples();
    }

    /// <summary>The clip as a 16-bit WAV file in native memory (freed by whoever keeps it); safe on any thread.</summary>
    private static byte* MakeWav(AudioClip clip, out int size)
    {
        float[] samples = clip.Samples;
        int n = PcmLength(clip);
        size = WavHeaderBytes + 2 * n;
        byte* wav = (byte*)NativeMemory.Alloc((nuint)size);
        var all = new Span<byte>(wav, size);
        WavHeader(all, 2 * n, clip.SampleRate, clip.Channels);
        ToPcm16(samples, MemoryMarshal.Cast<byte, short>(all[WavHeaderBytes..]));
        return wav;
    }

    // ---- clips taken ahead of play ----

    // WAVs a worker made, waiting for the game's thread to give them to their clips.
    private readonly ConcurrentQueue<(AudioClip Clip, nint Wav, int Size)> _madeWavs = new();
    // 0: nothing asked; 1: a worker is making WAVs; 2: it has finished.
    private int _taking;

    /// <summary>
    /// Once <paramref name="clips"/> are rendered, makes the WAV of each on a worker; the game's thread
    /// gives each to its clip on the next <see cref="Tick"/>, and the clip lets its own samples go. So
    /// no clip is converted on the frame it first plays, and the game holds 16-bit samples only.
    /// </summary>
    public void TakeWhenRendered(Task<IReadOnlyList<AudioClip>> clips)
    {
        if (Interlocked.CompareExchange(ref _taking, 1, 0) != 0) return;
        clips.ContinueWith(t =>
        {
            try
            {
                if (!t.IsCompletedSuccessfully) return;
                foreach (var clip in t.Result)
                {
                    // (a clip the game's thread took meanwhile gets a second WAV, freed when handed over)
                    byte* wav;
                    int size;
                    try { wav = MakeWav(clip, out size); }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // left to its first play, which says so
                        Log.Warn($"audio: clip {clip.Name} could not be prepared ahead of play: {e.Message}");
                        continue;
                    }
                    _madeWavs.Enqueue((clip, (nint)wav, size));
                }
            }
            catch (Exception e) { Log.Warn($"audio: clips could not be prepared ahead of play: {e.Message}"); }
            finally { Volatile.Write(ref _taking, 2); }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Whether the clips asked for by <see cref="TakeWhenRendered"/> are all taken.</summary>
    public bool TookClips => Volatile.Read(ref _taking) == 2 && _madeWavs.IsEmpty;

    private void TakeMadeWavs()
    {
        while (_madeWavs.TryDequeue(out var made))
        {
            var clip = made.Clip;
            if (_failed.Contains(clip)) { NativeMemory.Free((void*)made.Wav); continue; }
            if (!_clips.TryGetValue(clip, out var cs)) _clips[clip] = cs = new ClipSounds(clip);
            if (cs.Wav != null || cs.WavFailed) NativeMemory.Free((void*)made.Wav);
            else
            {
                cs.Wav = (byte*)made.Wav;
                cs.WavSize = made.Size;
            }
            clip.ReleaseSamples();
        }
    }

    /// <summary>Which of its two forms a clip holds so far: the one-shot sound, the streamed WAV.</summary>
    internal (bool Sound, bool Wav) FormsOf(AudioClip clip) =>
        _clips.TryGetValue(clip, out var cs) ? (cs.HasMain, cs.Wav != null) : (false, false);

    private static Sound SlotSound(ClipSounds cs, int slot) => slot == 0 ? cs.Main : cs.Aliases[slot - 1];

    private void StartSound(Voice v, Handle h, ClipSounds cs)
    {
        if (!EnsureSound(cs)) return;
        int slot = cs.Users.IndexOf(null);
        if (slot < 0 && cs.Aliases.Count < AliasesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(cs.Main);
            cs.Aliases.Add(alias);
            cs.Users.Add(null);
            slot = cs.Users.Count - 1;
        }
        if (slot < 0)
        {
            // Every slot busy: take the one that started first (lowest voice id).
            slot = 0;
            for (int s = 1; s < cs.Users.Count; s++)
                if ((cs.Users[s]?.Id ?? int.MinValue) < (cs.Users[slot]?.Id ?? int.MinValue)) slot = s;
            if (cs.Users[slot]?.OutputData is Handle old) { old.Slot = -1; old.Clip = cs; }
        }
        cs.Users[slot] = v;
        h.Clip = cs;
        h.Slot = slot;
        var snd = SlotSound(cs, slot);
        Raylib.StopSound(snd);
        // The volume first: the device's thread may mix the sound as soon as it plays, at the slot's last volume.
        Raylib.SetSoundVolume(snd, VolumeOf(v));
        Raylib.PlaySound(snd);
    }

    private static void StopSound(Handle h)
    {
        if (h.Clip is not { } cs || h.Slot < 0) return;
        Raylib.StopSound(SlotSound(cs, h.Slot));
        cs.Users[h.Slot] = null;
        h.Slot = -1;
    }

    private void StartStream(Voice v, Handle h, ClipSounds cs, double at)
    {
        EnsureWav(cs);
        if (cs.WavFailed) return;
        Music m;
        fixed (byte* type = ".wav\0"u8) m = Raylib.LoadMusicStreamFromMemory((sbyte*)type, cs.Wav, cs.WavSize);
        if (!Raylib.IsMusicValid(m))
        {
            // Said once: the same bytes would be refused again on every later play.
            cs.WavFailed = true;
            Log.Error($"audio: clip {v.Clip.Name} could not be streamed");
            return;
        }
        m.Looping = v.Loop;
        h.Clip = cs;
        h.Stream = m;
        Raylib.SetMusicVolume(m, VolumeOf(v));
        Raylib.PlayMusicStream(m);
        if (at > 0.001) Raylib.SeekMusicStream(m, (float)(at % Math.Max(1e-3, v.Clip.Length)));
        _streams.Add(v);
    }

    private void StopStream(Voice v, Handle h)
    {
        if (h.Stream is not Music m) return;
        Raylib.StopMusicStream(m);
        Raylib.UnloadMusicStream(m);
        h.Stream = null;
        _streams.Remove(v);
    }

    private static float VolumeOf(Voice v) => Math.Clamp(v.Volume, 0f, 1f);

    private void Apply(Voice v, Handle h)
    {
        float vol = VolumeOf(v);
        float pitch = Math.Clamp(v.Pitch, 0.05f, 4f);
        // raylib 5.5 weighs the left channel by pan: 1 is full left, 0.5 the middle.
        float pan = Math.Clamp(0.5f - 0.5f * v.Pan, 0f, 1f);
        bool pause = v.Paused;
        if (h.Stream is Music m)
        {
            Raylib.SetMusicVolume(m, vol);
            Raylib.SetMusicPitch(m, pitch);
            Raylib.SetMusicPan(m, pan);
            if (pause && !h.Paused) Raylib.PauseMusicStream(m);
            else if (!pause && h.Paused && !_held) Raylib.ResumeMusicStream(m);
        }
        else if (h.Clip is { } cs && h.Slot >= 0)
        {
            var s = SlotSound(cs, h.Slot);
            Raylib.SetSoundVolume(s, vol);
            Raylib.SetSoundPitch(s, pitch);
            Raylib.SetSoundPan(s, pan);
            if (pause && !h.Paused) Raylib.PauseSound(s);
            else if (!pause && h.Paused && !_held) Raylib.ResumeSound(s);
        }
        h.Paused = pause;
    }

    // ---- conversion ----

    /// <summary>Float samples (-1..1) to 16-bit, clipped; NaN as silence.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var o = new short[samples.Length];
        ToPcm16(samples, o);
        return o;
    }

    /// <summary>
    /// Converts into <paramref name="pcm"/>; the part of it past the samples (a render shorter than
    /// its clip) is silence.
    /// </summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        int n = Math.Min(samples.Length, pcm.Length);
        for (int i = 0; i < n; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) s = 0f;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767);
        }
        pcm[n..].Clear();
    }

    public const int WavHeaderBytes = 44;

    /// <summary>A 16-bit PCM WAV file in memory.</summary>
    public static byte[] WavFile(ReadOnlySpan<short> pcm, int rate, int channels)
    {
        int data = pcm.Length * 2;
        var b = new byte[WavHeaderBytes + data];
        WavHeader(b, data, rate, channels);
        MemoryMarshal.AsBytes(pcm).CopyTo(b.AsSpan(WavHeaderBytes));
        return b;
    }

    /// <summary>The header of a 16-bit PCM WAV file of <paramref name="data"/> bytes of samples.</summary>
    private static void WavHeader(Span<byte> b, int data, int rate, int channels)
    {
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteUInt32LittleEndian(b[4..], (uint)(36 + data)); "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]); BinaryPrimitives.WriteUInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], 1); BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b[24..], (uint)rate); BinaryPrimitives.WriteUInt32LittleEndian(b[28..], (uint)(rate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * 2)); BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]); BinaryPrimitives.WriteUInt32LittleEndian(b[40..], (uint)data);
    }

    public void Dispose()
    {
        while (_madeWavs.TryDequeue(out var made)) NativeMemory.Free((void*)made.Wav);
        foreach (var v in _streams.ToArray())
            if (v.OutputData is Handle h) StopStream(v, h);
        _streams.Clear();
        foreach (var cs in _clips.Values)
        {
            foreach (var a in cs.Aliases) Raylib.UnloadSoundAlias(a);
            if (cs.HasMain) Raylib.UnloadSound(cs.Main);
            if (cs.Wav != null) NativeMemory.Free(cs.Wav);
        }
        _clips.Clear();
    }
}
