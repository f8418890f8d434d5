using System.Collections.Concurrent;
using System.Threading.Channels;
using Brasshelm.Platform;
using Brasshelm.Platform.Imaging;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Kills;

/// <summary>
/// One flight being encoded: frames read back on the engine's thread go to a worker, which holds
/// each until the next one arrives (its delay is the real time between them, so the slow motion
/// plays as it was seen), filters and deflates it and gives the buffer back; the last frame is held
/// a second and is the still as well. The buffers come from the engine's pool (<see cref="KillShots.Buffers"/>);
/// none is made per frame.
/// </summary>
internal sealed class KillFlight
{
    /// <summary>The last frame, the bullet at the soldier, is held this long before the animation starts again.</summary>
    public const int LastDelayMs = 1000;

    private readonly record struct Frame(byte[]? Pixels, double At);

    private readonly ConcurrentBag<byte[]> _pool;
    private readonly Channel<Frame> _frames = Channel.CreateUnbounded<Frame>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
    private readonly ConcurrentQueue<double> _asked = new();
    private readonly (string, string)[] _texts;
    private readonly Func<byte[], byte[], KillShot> _shot;
    private readonly Action<KillShot> _arrived;
    // asked for and not filled yet (a window fills a frame at the start of the next); both on the engine's thread
    private int _outstanding;
    private bool _ending;
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The worker's whole run; ends once the flight is handed on (or dropped on a fault).</summary>
    public Task Done => _done.Task;
    /// <summary>Frames that found no free buffer and were skipped.</summary>
    public int Skipped { get; set; }
    /// <summary>Hands a filled buffer to the worker (made once, so asking allocates nothing).</summary>
    public Action<byte[]> Filled { get; }

    public KillFlight(ConcurrentBag<byte[]> pool, (string, string)[] texts, Func<byte[], byte[], KillShot> shot, Action<KillShot> arrived)
    {
        _pool = pool;
        _texts = texts;
        _shot = shot;
        _arrived = arrived;
        Filled = pixels =>
        {
            _asked.TryDequeue(out double at);
            _frames.Writer.TryWrite(new Frame(pixels, at));
            if (--_outstanding == 0 && _ending) _frames.Writer.TryComplete();
        };
        // a thread of its own at a low priority: where cores are short, the kill camera's drawing comes first
        var thread = new Thread(() =>
        {
            LowPriority.ForThisThread();
            Work();
            _done.SetResult();
        }) { IsBackground = true, Name = "kill flight encoder" };
        thread.Start();
    }

    /// <summary>A free buffer, or null when the worker still holds them all.</summary>
    public byte[]? Buffer() => _pool.TryTake(out var b) ? b : null;

    /// <summary>Says when the next filled buffer was asked for, in real seconds.</summary>
    public void Expect(double at)
    {
        _asked.Enqueue(at);
        _outstanding++;
    }

    /// <summary>The flight is over: once the frames asked for are filled, the worker finishes the file and hands it on.</summary>
    public void End()
    {
        _ending = true;
        if (_outstanding == 0) _frames.Writer.TryComplete();
    }

    private void Work()
    {
        var writer = new ApngWriter(FrameCapture.Width, FrameCapture.Height, _texts);
        Frame held = default;
        try
        {
            // waits block this thread, so the encoding stays on it (and at its priority)
            while (_frames.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
                while (_frames.Reader.TryRead(out var f))
                {
                    if (held.Pixels != null) Add(writer, held, (int)Math.Round((f.At - held.At) * 1000));
                    held = f;
                }
            if (held.Pixels == null) return;
            // the last frame is the last one before the hit: the still
            var still = ApngWriter.Still(FrameCapture.Width, FrameCapture.Height, held.Pixels, _texts, bottomUp: true);
            Add(writer, held, LastDelayMs);
            held = default;
            _arrived(_shot(writer.Finish(), still));
        }
        catch (Exception e)
        {
            Log.Error($"kills: the golden bullet's flight could not be encoded ({e.GetType().Name}: {e.Message})");
        }
        finally
        {
            if (held.Pixels != null) _pool.Add(held.Pixels);
            // a fault leaves frames in the channel: their buffers go back too
            while (_frames.Reader.TryRead(out var left)) if (left.Pixels != null) _pool.Add(left.Pixels);
        }
    }

    private void Add(ApngWriter writer, Frame f, int delayMs)
    {
        writer.AddFrame(f.Pixels, delayMs, bottomUp: true);
        _pool.Add(f.Pixels!);
    }
}
