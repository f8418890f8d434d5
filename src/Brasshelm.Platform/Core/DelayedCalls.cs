/*
 * Schedule puts an entry in a list, and Engine calls RunDue once a frame, after the per-frame
 * steps and routines, to run the entries whose game time has come. Cancelling only flags an entry.
 * Compact, at the end of RunDue, moves flagged entries to a spare stack that Schedule draws from,
 * so no entry is reused while due calls are still running.
 */
namespace Brasshelm.Platform;

/// <summary>Delayed calls by method name, on the game clock.</summary>
public sealed class DelayedCalls
{
    private sealed class Entry
    {
        public required Script Script;
        public required string Method;
        public double Due;
        public float Interval; // < 0: once
        public bool Cancelled;
        /// <summary>
        /// Order of scheduling; a repeating call keeps its first number.
        /// </summary>
        public long Seq;
    }

    private readonly Engine _engine;
    // Room for a stressed mission's calls, so that a frame's due calls do not grow them.
    private const int Room = 256;
    private readonly List<Entry> _entries = new(Room);
    private readonly List<Entry> _due = new(Room);
    private long _seq;

    internal DelayedCalls(Engine engine)
    {
        _engine = engine;
        for (int i = 0; i < Room; i++) _spare.Push(new Entry { Script = null!, Method = null! });
    }

    internal void Schedule(Script script, string method, float delay, float interval)
    {
        if (Messages.HandlersOf(script.GetType(), method, _engine).Length == 0)
        {
            Log.Error($"delayed call \"{method}\" not found on {script.GetType().Name} of \"{script.Obj?.Name}\"");
            return;
        }
        // A negative delay counts as zero. A call scheduled by a running handler waits for the
        // next RunDue even at zero delay, because the due list is already gathered.
        double due = _engine.Time.GameTimeD + Math.Max(0f, delay);
        if (_spare.Count > 0)
        {
            var e = _spare.Pop();
            e.Script = script; e.Method = method; e.Due = due; e.Interval = interval; e.Cancelled = false; e.Seq = _seq++;
            _entries.Add(e);
        }
        else _entries.Add(new Entry { Script = script, Method = method, Due = due, Interval = interval, Seq = _seq++ });
    }

    /// <summary>
    /// A null method cancels every call of the script. Entries stay in the list, so a handler may
    /// cancel while RunDue is working.
    /// </summary>
    internal void Cancel(Script script, string? method)
    {
        foreach (var e in _entries)
            if (e.Script == script && (method == null || e.Method == method)) e.Cancelled = true;
    }

    internal bool IsPending(Script script, string method)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Script == script && e.Method == method) return true;
        return false;
    }

    internal void DropFor(Script script) => Cancel(script, null);

    /// <summary>Runs every call that is due (step 6), in order of due time.</summary>
    internal void RunDue()
    {
        double now = _engine.Time.GameTimeD;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.Due <= now + 1e-9) _due.Add(e);
        if (_due.Count == 0) { Compact(); return; }
        // List.Sort is not stable, so equal due times fall back to scheduling order.
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        foreach (var e in _due)
        {
            // An earlier handler in this same pass may have cancelled it.
            if (e.Cancelled) continue;
            var s = e.Script;
            if (s._destroyed || !s.Obj.IsLive) { e.Cancelled = true; continue; }
            // Flagged before the handler runs, so IsPending is already false inside it and the
            // handler can schedule itself again.
            if (e.Interval < 0f) e.Cancelled = true;
            else e.Due += Math.Max(e.Interval, 1e-4f);
            var probe = _engine.Probe;
            long b = probe != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            var handlers = Messages.HandlersOf(s.GetType(), e.Method, _engine);
            foreach (var h in handlers)
            {
                // Only the first handler without a parameter is called.
                if (h.ParamType != null) continue;
                _engine.RunGuarded(s, h.Call, null);
                break;
            }
            probe?.Stepped(s, e.Method, GC.GetAllocatedBytesForCurrentThread() - b);
        }
        Compact();
    }

    // Finished calls are kept for the next ones: a call scheduled in play allocates nothing.
    private readonly Stack<Entry> _spare = new(Room);

    /// <summary>
    /// The first flagged entry found triggers one sweep over the whole list; with none flagged,
    /// nothing is moved.
    /// </summary>
    private void Compact()
    {
        _due.Clear();
        for (int i = 0; i < _entries.Count; i++)
        {
            if (!_entries[i].Cancelled) continue;
            foreach (var e in _entries)
            {
                if (!e.Cancelled) continue;
                e.Script = null!; // a kept entry holds on to no script
                e.Method = null!;
                _spare.Push(e);
            }
            _entries.RemoveAll(static e => e.Cancelled);
            return;
        }
    }
}
