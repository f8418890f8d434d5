using System.Collections.Concurrent;
using Brasshelm.Platform;

namespace Brasshelm.Game.Kills;

/// <summary>
/// The golden-bullet flights of one engine: where they are kept, and the flight of this mission
/// held in memory when capture is off, for the success panel's "Save the shot". Flights arrive from
/// the worker that encodes them; everything else runs on the engine's thread.
/// </summary>
public sealed class KillShots
{
    public static KillShots Of(Engine engine) => engine.Service<KillShots>();

    private readonly Lock _gate = new();
    private KillShot? _held;

    /// <summary>The captured frames' buffers, made once a run (when a mission first loads in a window) and shared by every flight.</summary>
    internal ConcurrentBag<byte[]> Buffers { get; } = new();

    /// <summary>The kept flights' folder; null without a data folder (nothing is kept).</summary>
    public KillGallery? Gallery { get; set; }

    /// <summary>Counts the missions started, so a flight held from an earlier one is not offered.</summary>
    public int Mission { get; private set; }

    /// <summary>Flights written into the gallery in this run.</summary>
    public int Saved => Volatile.Read(ref _saved);
    private int _saved;

    /// <summary>A mission begins: the last one's unsaved flight is let go.</summary>
    public void MissionStarted()
    {
        Mission++;
        lock (_gate) _held = null;
    }

    /// <summary>A flight is encoded (on a worker): kept in the gallery, or held for this mission when capture is off.</summary>
    public void Arrived(KillShot shot, bool keep)
    {
        if (!keep) { lock (_gate) _held = shot; return; }
        if (Gallery?.Save(shot) == true) Interlocked.Increment(ref _saved);
    }

    /// <summary>This mission's flight not kept yet (capture off), or null.</summary>
    public KillShot? Held
    {
        get { lock (_gate) return _held is { } h && h.Mission == Mission ? h : null; }
    }

    /// <summary>Keeps the held flight in the gallery; false when there is none or it could not be written.</summary>
    public bool SaveHeld()
    {
        KillShot? shot;
        lock (_gate) shot = _held is { } h && h.Mission == Mission ? h : null;
        if (shot == null || Gallery == null || !Gallery.Save(shot)) return false;
        lock (_gate) if (ReferenceEquals(_held, shot)) _held = null;
        Interlocked.Increment(ref _saved);
        return true;
    }
}
