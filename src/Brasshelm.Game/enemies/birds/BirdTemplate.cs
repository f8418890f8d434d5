using System.Numerics;
using Brasshelm.Game.Player;
using Brasshelm.Platform;
using Brasshelm.Platform.Animation;
using Brasshelm.Platform.Audio;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Enemies.Birds;

/// <summary>
/// The bird: its clips in the order the script numbers them (1 flying, 2 diving, 3 striking,
/// 4 flying off after the kill), the movement script, the posed model and its calls. It does not
/// carry the soldiers' tag: it has no damage handler, so a tagged bird could never be beaten and
/// would keep a mission from being won.
/// </summary>
public static class BirdTemplate
{
    public const string Name = "bird";

    public static readonly string[] ClipNames = { "bird_glide", "bird_fly", "bird_dive", "bird_strike", "bird_fly_off" };
    public const float StrikeSeconds = 0.75f;
    /// <summary>Birds are placed at a start point on the ground; they begin this high above it.</summary>
    public const float StartHeight = 14f;

    private static int _made;

    internal static void ResetStatics() => _made = 0;

    public static void Register(TemplateLibrary library)
    {
        // Made while the scene loads, not in the frame of the first call.
        PlayerSounds.Get(bird_calls.Cry);
        PlayerSounds.Get(bird_calls.Flap);
        library.Register(Name, Build);
    }

    public static SceneObject Build()
    {
        int n = _made++;
        var root = new SceneObject(Name);
        var clips = root.AddScript(new ClipAnimation { PlayAutomatically = false });
        clips.AddClip(ClipNames[0], 6f, WrapMode.Loop, "fly");
        clips.AddClip(ClipNames[1], 6f, WrapMode.Loop, "fly");
        clips.AddClip(ClipNames[2], 2f, WrapMode.Loop, "dive");
        clips.AddClip(ClipNames[3], StrikeSeconds, WrapMode.Once, "strike");
        clips.AddClip(ClipNames[4], 1.6f, WrapMode.Once, "fly_off");
        root.AddScript(new lift_on_create { height = StartHeight });
        root.AddScript(new bird_movement_1 { animations = ClipNames.ToList(), anim = clips });
        root.AddScript(new AudioSource { SpatialBlend = 1f, MinDistance = 6f, MaxDistance = 250f });
        root.AddScript(new bird_calls { seed = 4099 + n * 131 });
        var model = new SceneObject("model");
        model.SetParent(root, false);
        model.AddScript(new ModelView { Model = BirdLooks.Bird, Pose = new BirdPoser(clips) { TimeOffset = n * 0.23f } });
        return root;
    }
}

/// <summary>Raises its object when it is placed (a flier placed on a ground marker starts in the air).</summary>
public sealed class lift_on_create : Script
{
    public float height;

    protected override void OnCreate() => Obj.Position += new Vector3(0, height, 0);
}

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
    private Random? _rng;
    private float _nextCry, _nextFlap;
    private bool _cried;

    protected override void Start()
    {
        _source = GetScript<AudioSource>();
        _bird = GetScript<bird_movement_1>();
        _rng = new Random(seed);
        _nextCry = Clock.Time + Next(cry_min * 0.3f, cry_max);
    }

    protected override void Update()
    {
        if (_source == null || _bird == null) return;
        _source.Pitch = MathF.Max(Clock.TimeScale, 0.5f);
        float now = Clock.Time;
        if (_bird.attack_mode || _bird.kill_the_player)
        {
            if (!_cried) { _cried = true; _source.PlayOneShot(PlayerSounds.Get(Cry), 1f); }
            if (now >= _nextFlap) { _nextFlap = now + flap_interval; _source.PlayOneShot(PlayerSounds.Get(Flap), 0.8f); }
            return;
        }
        _cried = false;
        if (now < _nextCry) return;
        _nextCry = now + Next(cry_min, cry_max);
        _source.PlayOneShot(PlayerSounds.Get(Cry), 0.6f);
    }

    private float Next(float a, float b) => a + (float)_rng!.NextDouble() * (b - a);
}
