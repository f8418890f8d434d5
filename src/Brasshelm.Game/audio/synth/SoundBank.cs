namespace Brasshelm.Game.Audio.Synth;

/// <summary>
/// Every sound effect and music loop in the game, synthesised on demand. Renders are
/// deterministic (fixed seeds) and each is computed at most once per process; with a render cache
/// (<see cref="CacheIn"/>) a sound rendered by an earlier run of the same build is read back instead.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    private sealed record Entry(string Name, double Seconds, bool Loop, Action<Canvas> Recipe)
    {
        public int Samples => Dsp.Samples(Seconds);
    }

    private static readonly Entry[] Entries =
    [
        new("rifle_shot", 0.9, false, WeaponSounds.RifleShot),
        new("rifle_shot_silenced", 0.5, false, WeaponSounds.RifleShotSilenced),
        new("bolt", 0.6, false, WeaponSounds.Bolt),
        new("reload", 1.2, false, WeaponSounds.Reload),
        new("shell_drop", 0.4, false, WeaponSounds.ShellDrop),
        new("rocket_launch", 1.2, false, VehicleSounds.RocketLaunch),
        new("rocket_fly_loop", 1.0, true, VehicleSounds.RocketFlyLoop),
        new("explosion_small", 1.5, false, ImpactSounds.ExplosionSmall),
        new("explosion_big", 3.0, false, ImpactSounds.ExplosionBig),
        new("helicopter_loop", 2.0, true, VehicleSounds.HelicopterLoop),
        new("humvee_loop", 2.0, true, VehicleSounds.HumveeLoop),
        new("bird_flap", 0.5, false, CreatureSounds.BirdFlap),
        new("bird_cry", 0.8, false, CreatureSounds.BirdCry),
        new("click", 0.08, false, InterfaceSounds.Click),
        new("button_select", 0.15, false, InterfaceSounds.ButtonSelect),
        new("hit_body", 0.25, false, ImpactSounds.HitBody),
        new("hit_head", 0.35, false, ImpactSounds.HitHead),
        new("death_grunt", 0.6, false, CreatureSounds.DeathGrunt),
        new("player_hurt", 0.4, false, CreatureSounds.PlayerHurt),
        new("enemy_rifle_shot", 0.7, false, WeaponSounds.EnemyRifleShot),
        new("bullet_whiz", 0.3, false, WeaponSounds.BulletWhiz),
        new("heartbeat", 1.0, true, CreatureSounds.Heartbeat),
        new("slow_motion_whoosh", 1.5, false, InterfaceSounds.SlowMotionWhoosh),
        new("golden_impact", 1.2, false, ImpactSounds.GoldenImpact),
        new("jet_flyby", 4.0, false, VehicleSounds.JetFlyby),
        new("coin", 0.4, false, InterfaceSounds.Coin),
        new("level_success_sting", 2.5, false, InterfaceSounds.LevelSuccessSting),
        new("level_fail_sting", 2.5, false, InterfaceSounds.LevelFailSting),
        new("music_calm_loop", Music.CalmBeats * 60.0 / 96, true, Music.Calm),
        new("music_combat_loop", Music.CombatBeats * 60.0 / 140, true, Music.Combat),
    ];


    private static readonly Dictionary<string, int> IndexOf = Entries.Select((e, i) => (e.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);

    // Each sound's render, made at most once until it is let go (Release); then made again from the
    // render cache on the next read.
    private static readonly Lazy<float[]>[] Renders = Entries.Select((_, i) => NewRender(i)).ToArray();
    // Whether the render cache holds a good copy of the sound (read from it or written to it).
    private static readonly bool[] OnDisk = new bool[Entries.Length];
    // Whether a render was let go: the background synthesis does not make it again.
    private static readonly bool[] Released = new bool[Entries.Length];

    private static Lazy<float[]> NewRender(int index) =>
        new(() =>
        {
            var r = Load(index, Volatile.Read(ref _disk), out bool stored);
            if (stored) Volatile.Write(ref OnDisk[index], true);
            return r;
        }, LazyThreadSafetyMode.ExecutionAndPublication);

    // The render cache on disk: set once at start-up, before the first render, and never changed
    // afterwards (a second call is ignored). Null means every sound is synthesised.
    private static RenderCache? _disk;

    /// <summary>
    /// Keeps rendered sounds in <paramref name="folder"/> across runs. Call once, before anything
    /// plays; renders already made stay as they are.
    /// </summary>
    public static void CacheIn(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Interlocked.CompareExchange(ref _disk, new RenderCache(folder, RenderCache.BuildKey()), null);
    }

    // Ends when the background synthesis has made every sound.
    private static readonly TaskCompletionSource Warmed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Synthesises every effect, then the music loops, once on a background thread (at most once per
    /// process), so that no sound is made on the frame that first plays it (the combat loop first plays
    /// in the middle of a fight). With the data folder's cache a later run only reads them back; the
    /// music's passing buffers (about 150 MB) come only with a first run, and the window's memory upkeep
    /// collects them once the thread ends.
    /// </summary>
    private static readonly Lazy<Thread> Warmer = new(() =>
    {
        var t = new Thread(() =>
        {
            try { WarmAll(); }
            finally { Warmed.TrySetResult(); }
        })
        {
            IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sound synthesis",
        };
        t.Start();
        return t;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static void WarmAll()
    {
        // the effects first: a mission's first shots and radio calls need them soonest
        for (int i = 0; i < Entries.Length; i++)
            if (!Entries[i].Name.StartsWith("music_", StringComparison.Ordinal)) Warm(i);
        for (int i = 0; i < Entries.Length; i++)
            if (Entries[i].Name.StartsWith("music_", StringComparison.Ordinal)) Warm(i);
    }

    /// <summary>
    /// Starts making every effect in the background, so that the object that first plays one (a jet,
    /// a helicopter, the golden bullet) finds it ready instead of synthesising it on that frame. The
    /// task ends when every sound is made.
    /// </summary>
    public static Task PrepareInBackground()
    {
        _ = Warmer.Value;
        return Warmed.Task;
    }

    private static void Warm(int i)
    {
        if (!Volatile.Read(ref Released[i])) _ = Volatile.Read(ref Renders[i]).Value;
    }


    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Entries.Select(e => e.Name).ToArray());

    /// <summary>
    /// Mono samples in [-1, 1] at <see cref="SampleRate"/>. Returns a copy, so a caller that
    /// edits its buffer cannot spoil the cached render for everyone else.
    /// </summary>
    public static float[] Render(string name) => (float[])Shared(name).Clone();

    /// <summary>
    /// The cached render itself, shared by every clip made from it: read it, never write to it
    /// (<see cref="Render"/> gives a copy to edit).
    /// </summary>
    internal static float[] Shared(string name) => Volatile.Read(ref Renders[IndexOfName(name)]).Value;

    /// <summary>
    /// Lets go of a sound's render, for a clip whose output now holds its own copy: true when the
    /// render cache holds a good copy to read back if it is ever needed again; false (and the render
    /// kept) when it would have to be synthesised again.
    /// </summary>
    internal static bool Release(string name)
    {
        int i = IndexOfName(name);
        var current = Volatile.Read(ref Renders[i]);
        if (!current.IsValueCreated || !Volatile.Read(ref OnDisk[i])) return false;
        Volatile.Write(ref Released[i], true);
        Interlocked.CompareExchange(ref Renders[i], NewRender(i), current);
        return true;
    }

    /// <summary>Whether a sound's render is held in memory now.</summary>
    internal static bool IsHeld(string name) => Volatile.Read(ref Renders[IndexOfName(name)]).IsValueCreated;

    public static float LengthOf(string name) => EntryOf(name).Samples / (float)SampleRate;

    /// <summary>How many samples the sound has, known without making it.</summary>
    public static int Samples(string name) => EntryOf(name).Samples;

    public static bool IsLoop(string name) => EntryOf(name).Loop;

    /// <summary>Synthesises afresh, bypassing the cache.</summary>
    internal static float[] RenderUncached(string name) => Build(EntryOf(name));

    /// <summary>The sound from <paramref name="cache"/> when it holds a good copy, else synthesised and stored there.</summary>
    internal static float[] Load(string name, RenderCache? cache) => Load(IndexOfName(name), cache, out _);

    /// <param name="stored">Whether <paramref name="cache"/> holds a good copy afterwards (read from it or written to it).</param>
    private static float[] Load(int index, RenderCache? cache, out bool stored)
    {
        var e = Entries[index];
        stored = false;
        if (cache == null) return Build(e);
        if (cache.TryRead(e.Name, e.Samples) is { } read)
        {
            stored = true;
            return read;
        }
        float[] fresh = Build(e);
        stored = cache.Write(e.Name, fresh);
        return fresh;
    }

    private static float[] Build(Entry e)
    {
        var canvas = new Canvas(e.Samples, e.Loop);
        e.Recipe(canvas);
        return e.Loop ? Master.Loop(canvas) : Master.OneShot(canvas);
    }

    private static Entry EntryOf(string name) => Entries[IndexOfName(name)];

    private static int IndexOfName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return IndexOf.TryGetValue(name, out int index)
            ? index
            : throw new ArgumentException($"No sound named '{name}'.", nameof(name));
    }
}
