using Brasshelm.Platform;

namespace Brasshelm.Game.Mission;

/// <summary>A foot soldier's side of the wandering and firing requests: where the answers arrive.</summary>
public interface IFootSoldierPositions
{
    void set_next_firing_pos(SceneObject next_position, int next_point_index);
    void set_next_firing_pos_for_firing(SceneObject next_position, int next_point_index);
}

/// <summary>A mover's or an attacking soldier's side of its requests: where the answer arrives.</summary>
public interface INextPositionTaker
{
    void next_pos_is(SceneObject target_transform_is, int next_pos_number);
}

/// <summary>
/// One reservation table: a flag per position and who holds it. A holder that has died (its object
/// gone or retagged "dead_soldier") gives its position back the next time the table is asked.
/// </summary>
internal sealed class ReservationTable
{
    private const int DrawsBeforeScan = 256;

    private readonly List<bool> _flags;
    private Script?[] _holders;

    public ReservationTable(List<bool> flags)
    {
        _flags = flags;
        _holders = new Script?[flags.Count];
    }

    /// <summary>Gives the flag list one free entry per position when it does not match them yet.</summary>
    public static void Size(List<bool> flags, int count)
    {
        if (flags.Count == count) return;
        flags.Clear();
        for (int i = 0; i < count; i++) flags.Add(false);
    }

    public int Count => _flags.Count;

    private void Fit()
    {
        if (_holders.Length != _flags.Count) Array.Resize(ref _holders, _flags.Count);
    }

    public bool InRange(int i) => i >= 0 && i < _flags.Count;

    public void Take(int i, Script? holder)
    {
        Fit();
        _flags[i] = true;
        _holders[i] = holder;
    }

    public void Free(int i)
    {
        if (!InRange(i)) return;
        Fit();
        _flags[i] = false;
        _holders[i] = null;
    }

    /// <summary>Records the holder of a position its holder marked itself (a mover).</summary>
    public void Adopt(int i, Script? holder)
    {
        Fit();
        if (InRange(i) && _flags[i] && _holders[i] == null) _holders[i] = holder;
    }

    public static bool IsGone(Script s) => s.IsDestroyed || !s.Obj.IsLive || s.Obj.CompareTag(Tags.DeadSoldier);

    /// <summary>Whether a requester is a script that has died (other requesters never count as gone).</summary>
    public static bool IsGone(object requester) => requester is Script s && IsGone(s);

    /// <summary>Frees every position whose known holder has died.</summary>
    public void Reclaim()
    {
        Fit();
        for (int i = 0; i < _flags.Count; i++)
            if (_flags[i] && _holders[i] is { } h && IsGone(h)) { _flags[i] = false; _holders[i] = null; }
    }

    public bool AnyFree()
    {
        foreach (var f in _flags) if (!f) return true;
        return false;
    }

    /// <summary>
    /// Draws indices until a free one comes up; the draw that lands is written to <paramref name="counter"/>.
    /// After many misses the first free position after the last draw is taken, so the search always ends.
    /// </summary>
    public int DrawFree(ref int counter)
    {
        int n = _flags.Count;
        for (int k = 0; k < DrawsBeforeScan; k++)
        {
            counter = Rand.Range(0, n);
            if (!_flags[counter]) return counter;
        }
        for (int k = 1; k <= n; k++)
        {
            int i = (counter + k) % n;
            if (!_flags[i]) { counter = i; return i; }
        }
        return -1;
    }
}
