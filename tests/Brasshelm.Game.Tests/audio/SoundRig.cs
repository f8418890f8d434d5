using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Tests.Audio;

/// <summary>An engine whose audio goes to a counting output, with helpers to find what started.</summary>
internal sealed class SoundRig : IDisposable
{
    public readonly Engine E;
    public readonly SilentAudioOutput Out = new();
    /// <summary>Every voice the output was asked to play, in order.</summary>
    public readonly List<Voice> Started = new();

    public SoundRig(int seed = 1)
    {
        E = GameFixture.NewEngine(seed);
        E.MakeCurrent();
        AudioSystem.Of(E).Output = new Recording(this);
    }

    private sealed class Recording(SoundRig rig) : IAudioOutput
    {
        public void Play(Voice v) { rig.Out.Play(v); rig.Started.Add(v); }
        public void Update(Voice v) => rig.Out.Update(v);
        public void Stop(Voice v) => rig.Out.Stop(v);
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
