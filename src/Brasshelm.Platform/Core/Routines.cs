using System.Collections;

namespace Brasshelm.Platform;

/// <summary>Something a routine can wait for that finishes by itself (a scene load, a web request).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Waits a number of seconds of game time (frozen at scale 0, stretched by slow motion).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits seconds of real time, whatever the game-time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running timed routine.</summary>
public sealed class Routine : IAsyncOperation
{
    internal Routine(Script owner, IEnumerator body) { Owner = owner; _stack.Push(body); }

    internal readonly Stack<IEnumerator> _stack = new();
    internal object? _wait;
    internal double _until;
    internal bool _finished;

    public Script Owner { get; }
    public bool IsDone => _finished;
}

/// <summary>Runs routines: each resumes once per frame, after the per-frame steps, when its wait is over.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    // Room for a busy mission's routines, so that a frame's resumption does not grow them.
    private readonly List<Routine> _active = new(64);
    private readonly List<Routine> _scratch = new(64);

    internal RoutineRunner(Engine engine) { _engine = engine; }

    public int Count => _active.Count;
    /// <summary>How many routines have been started so far (a routine's body is a new object: its start allocates).</summary>
    public long Started { get; private set; }

    internal Routine Start(Script owner, IEnumerator body)
    {
        Started++;
        var r = new Routine(owner, body);
        if (owner._destroyed || !owner.Obj.IsLive || !owner.Obj.ActiveInHierarchy)
        {
            r._finished = true;
            return r;
        }
        _active.Add(r);
        Advance(r); // runs to the first wait now
        return r;
    }

    internal void Stop(Routine r)
    {
        r._finished = true;
    }

    internal void StopAll(Script owner)
    {
        foreach (var r in _active)
            if (r.Owner == owner) r._finished = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _active)
            if (r.Owner.Obj == obj) r._finished = true;
    }

    /// <summary>One frame's resumption (step 6).</summary>
    internal void Resume()
    {
        _scratch.Clear();
        _scratch.AddRange(_active);
        foreach (var r in _scratch)
        {
            if (r._finished) continue;
            var probe = _engine.Probe;
            long b = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            if (Ready(r)) Advance(r);
            probe?.Stepped(r.Owner, "routine", GC.GetAllocatedBytesForCurrentThread() - b);
        }
        _active.RemoveAll(static r => r._finished);
    }

    private bool Ready(Routine r)
    {
        switch (r._wait)
        {
            case null: return true;
            case WaitSeconds:
                return _engine.Time.GameTimeD >= r._until;
            case WaitRealSeconds:
                return _engine.Time.RealTimeD >= r._until;
            case WaitUntil u:
                return Check(r, u.Condition, true);
            case WaitWhile w:
                return Check(r, w.Condition, false);
            case IAsyncOperation op:
                return op.IsDone;
            default:
                return true;
        }
    }

    private bool Check(Routine r, Func<bool> cond, bool want)
    {
        try { return cond() == want; }
        catch (Exception e)
        {
            _engine.ReportFault(r.Owner, e);
            r._finished = true;
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (r._stack.Count == 0) { r._finished = true; return; }
            var top = r._stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportFault(r.Owner, e);
                r._finished = true;
                return;
            }
            if (r._finished) return; // stopped from inside
            if (!more) { r._stack.Pop(); continue; }
            object? y = top.Current;
            if (y is IEnumerator nested) { r._stack.Push(nested); continue; }
            r._wait = y;
            switch (y)
            {
                case WaitSeconds ws: r._until = _engine.Time.GameTimeD + ws.Seconds; break;
                case WaitRealSeconds wr: r._until = _engine.Time.RealTimeD + wr.Seconds; break;
            }
            return;
        }
    }
}
