/*
 * Turns the state of the object's bird_movement_1 into one-shot sounds, polled every frame. Start
 * looks up that script and the AudioSource, and without either one Update does nothing; seed has
 * to be set before Start, which builds the random stream from it.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Platform;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// A bird's sounds: a cry now and then while it circles, and wing beats while it dives. Its own
/// random stream keeps the game's seeded draws untouched.
/// </summary>
public sealed class bird_calls : Script
{
    public int seed;
    public float cry_min = 7f, cry_max = 16f;
    public float flap_interval = 0.45f;

    public const string Cry = "bird_cry", Flap = "bird_flap";

    private AudioSource? _source;
    private bird_movement_1? _bird;
    private SeededRandom? _rng;
    private float _nextCry, _nextFlap;
    private bool _cried;

    protected override void Start()
    {
        _source = GetScript<AudioSource>();
        _bird = GetScript<bird_movement_1>();
        _rng = new SeededRandom(seed);
        // The lower bound is cut to 0.3 of cry_min, so by default the first cry may come after 2.1
        // seconds, not 7.
        _nextCry = Clock.Time + Next(cry_min * 0.3f, cry_max);
    }

    protected override void Update()
    {
        if (_source == null || _bird == null) return;
        // Slow motion lowers the pitch, but only to half: a time scale of 0.2 gives 0.5.
        _source.Pitch = MathF.Max(Clock.TimeScale, 0.5f);
        float now = Clock.Time;
        if (_bird.attack_mode || _bird.kill_the_player)
        {
            if (!_cried) { _cried = true; _source.PlayOneShot(PlayerSounds.Get(Cry), 1f); }
            if (now >= _nextFlap) { _nextFlap = now + flap_interval; _source.PlayOneShot(PlayerSounds.Get(Flap), 0.8f); }
            return;
        }
        _cried = false;
        // _nextCry stands still during an attack, so a cry that fell due meanwhile sounds on the
        // first calm frame.
        if (now < _nextCry) return;
        _nextCry = now + Next(cry_min, cry_max);
        _source.PlayOneShot(PlayerSounds.Get(Cry), 0.6f);
    }

    private float Next(float a, float b) => _rng!.Range(a, b);
}
