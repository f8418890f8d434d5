using Brasshelm.Platform;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Physics;

namespace Brasshelm.Game.Player.Weapons;

/// <summary>A spent shell: its clink follows the game-time scale, and every knock plays a clink and a small puff.</summary>
public class ShellDrop : Script
{
    public AudioSource? audiosource;
    public List<AudioClip> Sounds = new();
    public Template? ParticleHit;

    protected override void Start()
    {
        if (Sounds.Count > 0) audiosource = GetScript<AudioSource>();
    }

    protected override void Update()
    {
        if (audiosource != null) audiosource.Pitch = Clock.TimeScale;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (audiosource != null && Sounds.Count > 0) audiosource.PlayOneShot(Sounds[Rand.Range(0, Sounds.Count)]);
        if (ParticleHit == null) return;
        var puff = Instantiate(ParticleHit, Position, Rotation);
        Destroy(puff, 3f);
    }
}
