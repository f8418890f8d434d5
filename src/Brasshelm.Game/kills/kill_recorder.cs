using System.Collections.Concurrent;
using Brasshelm.Game.Content;
using Brasshelm.Game.Mission;
using Brasshelm.Game.Player;
using Brasshelm.Game.Stored;
using Brasshelm.Platform;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Kills;

/// <summary>
/// Captures every golden-bullet flight of the mission while it plays, where the host reads its frames
/// back (a window; a headless run has nothing to give, and this does nothing): from the moment the
/// bullet is made until it hits, a frame every <see cref="FrameSeconds"/> of real time and each frame
/// that may be the last before the hit, encoded on a worker (the last one is the still). The flight
/// is kept in the gallery, or held for this mission only when capture is off in the settings. Once
/// the bullet has hit, the camera's way back to the player is not recorded.
/// </summary>
public class kill_recorder : Script
{
    public const float FrameSeconds = 1f / 25f;
    /// <summary>Frames the worker may hold at once; a frame that finds none free is skipped.</summary>
    public const int Buffers = 8;

    /// <summary>Now in UTC, for the flight's date (tests fix it).</summary>
#pragma warning disable RS0030 // a kept flight is dated by the wall clock, as a screenshot is
    public Func<DateTime> utc_now = static () => DateTime.UtcNow;
#pragma warning restore RS0030

    private ConcurrentBag<byte[]> _pool = new();
    private KillFlight? _flight;
    private golden_effect_controller? _bullet;
    private double _clock;
    private float _since;
    private int _hits;
    /// <summary>The bullet has hit; the sequence is still running (its camera on the way back).</summary>
    private bool _hit;

    /// <summary>Buffers not held by a worker now (for the tests, which step faster than a window).</summary>
    internal int FreeBuffers => _pool.Count;

    /// <summary>The last flight's worker (for the tests to wait on).</summary>
    internal Task? LastFlight { get; private set; }

    /// <summary>
    /// A mission begins; where frames can be captured, the buffers are made now, while the mission
    /// loads, and not when the bullet flies.
    /// </summary>
    protected override void Start()
    {
        var shots = KillShots.Of(Engine);
        shots.MissionStarted();
        _pool = shots.Buffers;
        if (FrameCapture.Of(Engine).Available) Fill(_pool);
    }

    private static void Fill(ConcurrentBag<byte[]> pool)
    {
        while (pool.Count < Buffers) pool.Add(new byte[FrameCapture.Bytes]);
    }

    protected override void LateUpdate()
    {
        var capture = FrameCapture.Of(Engine);
        if (!capture.Available) return;
        bool flying = golden_effect_controller.is_golden_bullet;
        if (_hit)
        {
            _hit = flying;
            return;
        }
        if (_flight == null)
        {
            if (!flying) return;
            Begin();
        }
        else if (!flying || MissionState.Current.golden_hits != _hits)
        {
            _hit = flying;
            Finish();
            return;
        }
        float dt = Clock.UnscaledDeltaTime;
        _clock += dt;
        _since += dt;
        if ((_since < FrameSeconds && !LastBeforeHit()) || capture.Asked) return;
        var buffer = _flight!.Buffer();
        if (buffer == null) { _flight.Skipped++; return; }
        _flight.Expect(_clock);
        capture.Ask(buffer, _flight.Filled);
        // keep the cadence of real time, without a burst after a long frame
        _since = Math.Min(Math.Max(_since - FrameSeconds, 0f), FrameSeconds);
    }

    /// <summary>Whether the next frame or the one after may carry the bullet home (two frames like this one would).</summary>
    private bool LastBeforeHit() =>
        _bullet is { IsDestroyed: false, start_movement: true } b && b.time_of_lerper > 0f
        && b.speed_lerper + 2f * Clock.DeltaTime / b.time_of_lerper >= 1f;

    private void Begin()
    {
        // a flight's worker still encoding may hold some; more are made only if none is back yet
        if (_pool.IsEmpty) Fill(_pool);
        var shots = KillShots.Of(Engine);
        int level = GameManager.Level, mission = shots.Mission;
        string rifle = RifleName();
        var taken = utc_now();
        bool keep = PlayerSettings.KillCapture;
        var texts = KillShot.Texts(level, rifle, taken);
        _flight = new KillFlight(_pool, texts,
            (animation, still) => new KillShot { Animation = animation, Still = still, Level = level, Rifle = rifle, Taken = taken, Mission = mission },
            shot => shots.Arrived(shot, keep));
        _bullet = Engine.FindScript<golden_effect_controller>();
        _clock = 0;
        _since = FrameSeconds;
        _hits = MissionState.Current.golden_hits;
    }

    private void Finish()
    {
        var flight = _flight!;
        _flight = null;
        _bullet = null;
        flight.End();
        LastFlight = flight.Done;
        if (flight.Skipped > 0) Log.Info($"kills: {flight.Skipped} frames of the flight found no free buffer and were skipped");
    }

    /// <summary>A mission left during a flight: what was captured so far is finished as it is.</summary>
    protected override void OnDestroy()
    {
        _flight?.End();
        _flight = null;
    }

    private static string RifleName()
    {
        var store = StoreContent.Load();
        int n = Math.Clamp(Prefs.GetInt(StoredKeys.weapon_sel_1, 1), 1, store.Rifles.Count);
        return store.Rifle(n).Name;
    }
}
