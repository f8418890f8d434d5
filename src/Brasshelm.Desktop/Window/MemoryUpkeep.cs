using System.Runtime;
using Brasshelm.Game;
using Brasshelm.Platform;

namespace Brasshelm.Desktop.Window;

/// <summary>
/// Gives the memory of building back at quiet moments. Loading a scene and making the sounds leave
/// a few hundred MB of passing buffers (large objects, which the collector keeps until a full
/// collection and then only slowly hands back); one compacting collection on the frame a scene has
/// loaded (a long frame anyway) and one when the sound device has taken its copies of the clips (the
/// clips' own samples, and on a first run the synthesis's buffers, are garbage then) brings the
/// resident memory down to what the game holds. The second waits, while a mission is in play, for
/// game time to stand still (the start panel, a pause), but not beyond <see cref="PlayWaitSeconds"/>:
/// the clips' samples (ten to twenty MB) would otherwise stay for the whole mission, and with them
/// released the collection is a few milliseconds. After each collection, and once more when a
/// mission has been in play for <see cref="DriverCodeAfterSeconds"/> (its shaders are built by then),
/// the GL driver's shader compiler code is let go (<see cref="DriverCode"/>).
/// </summary>
internal sealed class MemoryUpkeep
{
    private int _loads = -1;
    private bool _soundsCollected;
    private double _lastGameTime = -1;
    private double _soundsTakenAt = -1;

    /// <summary>Game seconds of play the collection after the sounds waits for a quiet moment.</summary>
    public const double PlayWaitSeconds = 2;
    /// <summary>Game seconds of a mission's play after which the driver's compiler code is let go again.</summary>
    public const double DriverCodeAfterSeconds = 3;
    private double _playedSinceLoad;
    private bool _driverCodeLetGo;

    private long _driverCodeBytes, _driverCodeMicros;
    private int _driverCodeBusy;

    /// <summary>Bytes of the driver's compiler code let go so far, and the milliseconds that took on a worker, for --dev.</summary>
    public long DriverCodeBytes => Interlocked.Read(ref _driverCodeBytes);
    public double DriverCodeMs => Interlocked.Read(ref _driverCodeMicros) / 1000.0;

    /// <summary>Milliseconds of the collections made so far, for --dev.</summary>
    public double CollectMs { get; private set; }
    public int Collections { get; private set; }
    /// <summary>Collections made in play, and the longest of all, for --dev.</summary>
    public int InPlay { get; private set; }
    public double LongestMs { get; private set; }

    /// <param name="soundsTaken">Whether the sound device has taken its copies of every clip (whose own samples are then garbage).</param>
    public void AfterStep(Engine engine, bool soundsTaken)
    {
        double game = engine.Time.GameTimeD;
        bool playing = GameEntry.InMission(engine) && game != _lastGameTime;
        _lastGameTime = game;
        int loads = engine.Scenes.LoadCount;
        bool loaded = loads != _loads;
        _loads = loads;
        if (loaded) { _playedSinceLoad = 0; _driverCodeLetGo = false; }
        else if (playing) _playedSinceLoad += engine.Time.DeltaTime;
        bool soundsDone = !_soundsCollected && soundsTaken;
        if (soundsDone && _soundsTakenAt < 0) _soundsTakenAt = game;
        bool waited = playing && game - _soundsTakenAt >= PlayWaitSeconds;
        if (loaded || (soundsDone && (!playing || waited)))
        {
            if (soundsDone) _soundsCollected = true;
            if (playing && !loaded) InPlay++;
            Collect();
            LetDriverCodeGo();
        }
        else if (!_driverCodeLetGo && playing && _playedSinceLoad >= DriverCodeAfterSeconds)
        {
            _driverCodeLetGo = true;
            LetDriverCodeGo();
        }
    }

    // On a worker: reading the process's maps takes some milliseconds, and nothing of the frame waits for it.
    private void LetDriverCodeGo()
    {
        if (Interlocked.Exchange(ref _driverCodeBusy, 1) == 1) return;
        _ = Task.Run(() =>
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Interlocked.Add(ref _driverCodeBytes, DriverCode.Release());
            Interlocked.Add(ref _driverCodeMicros, (long)System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            Volatile.Write(ref _driverCodeBusy, 0);
        });
    }

    private void Collect()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        CollectMs += ms;
        LongestMs = Math.Max(LongestMs, ms);
        Collections++;
    }
}
