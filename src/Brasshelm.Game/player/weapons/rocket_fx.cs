using Brasshelm.Game.Audio;
using System.Numerics;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>
/// The looks of a rocket in flight: its smoke trail and motor sound. When the rocket goes off (or an
/// enemy rocket shows its explosion) the trail is left hanging in the air to thin out, and the
/// player's rocket shows its blast.
/// </summary>
public sealed class rocket_fx : Script
{
    public ParticleEmitter? trail;
    /// <summary>The blast shown where the rocket goes off (player rockets; enemy rockets show their own).</summary>
    public Template? blast;
    public AudioClip? fly_sound;

    private bool _released;

    protected override void Start()
    {
        if (fly_sound == null || Audio.GameManager1.isSoundMute) return;
        var source = Obj.AddScript(new AudioSource { Clip = fly_sound, Loop = true, SpatialBlend = 1f, MinDistance = 4f, Volume = 0.7f });
        AudioPause1.AddTo(Obj);
        source.Play();
    }

    /// <summary>From the rocket's explosion script as it goes off.</summary>
    public void rocket_went_off()
    {
        if (blast != null && !_released) Instantiate(blast, Obj.Position, Quaternion.Identity);
        release_trail();
    }

    /// <summary>An enemy rocket shows its own explosion; its trail stays behind.</summary>
    public void show_explosion() => release_trail();

    private void release_trail()
    {
        if (_released) return;
        _released = true;
        if (trail == null || trail.Obj.IsDestroyed) return;
        trail.Obj.SetParent(null, true);
        trail.Stop();
        trail.DestroyWhenDone = true;
    }
}
