using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Tests.Audio;

/// <summary>An engine whose audio goes to a counting output, with helpers to find what started.</summary>
internal sealed class SoundRig : IDisposable
{
    public readonly Engine E;
    public readonly SilentAudioOutput Out = new();
    /// <summary>Every voice the output was asked to play, in order, as it was when it started (an ended voice is used again).</summary>
    public readonly List<StartedVoice> Started = new();

    public SoundRig(int seed = 1)
    {
        E = GameFixture.NewEngine(seed);
        E.MakeCurrent();
        AudioSystem.Of(E).Output = new Recording(this);
    }

    private sealed class Recording(SoundRig rig) : IAudioOutput
    {
        private readonly Dictionary<Voice, StartedVoice> _live = new();

        public void Play(Voice v)
        {
            rig.Out.Play(v);
            var seen = new StartedVoice(v);
            rig.Started.Add(seen);
            _live[v] = seen;
        }

        public void Update(Voice v)
        {
            rig.Out.Update(v);
            if (_live.TryGetValue(v, out var seen)) seen.Volume = v.Volume;
        }

        public void Stop(Voice v)
        {
            rig.Out.Stop(v);
            if (_live.Remove(v, out var seen)) seen.Volume = v.Volume;
        }
    }

    public IEnumerable<string> StartedNames => Started.Select(v => v.Clip.Name);

    /// <summary>A live voice object: its own audio source, the follower and the voice-cue player.</summary>
    public interactive_sound_player Voice(Action<interactive_sound_player>? fill = null)
    {
        var o = new SceneObject("voice");
        o.AddScript(new AudioSource());
        var p = o.AddScript(new interactive_sound_player());
        fill?.Invoke(p);
        E.Add(o);
        return p;
    }

    public void Dispose() => E.Dispose();
}

/// <summary>A voice as an output saw it: what started, and its volume until it stopped (the voice itself is used again later).</summary>
internal sealed class StartedVoice(Voice v)
{
    public AudioClip Clip { get; } = v.Clip;
    public AudioSource Source { get; } = v.Source;
    public float VolumeScale { get; } = v.VolumeScale;
    public bool IsOneShot { get; } = v.IsOneShot;
    public float Volume { get; set; } = v.Volume;
}
