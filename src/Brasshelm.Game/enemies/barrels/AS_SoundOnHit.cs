using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Enemies.Barrels;

/// <summary>
/// Plays one sound drawn from <see cref="Sounds"/> when its effect appears; the pitch follows
/// slow motion but never drops below half.
/// </summary>
public class AS_SoundOnHit : Script
{
    public AudioSource? audiosource;
    public List<AudioClip> Sounds = new();

    public const float LowestPitch = 0.5f;

    protected override void OnCreate() => audiosource = GetScript<AudioSource>();

    protected override void Start()
    {
        if (audiosource == null || Sounds.Count == 0) return;
        SetPitch();
        audiosource.PlayOneShot(Sounds[Rand.Range(0, Sounds.Count)], 1f);
    }

    protected override void Update()
    {
        if (audiosource != null) SetPitch();
    }

    private void SetPitch() => audiosource!.Pitch = MathF.Max(Clock.TimeScale, LowestPitch);
}
