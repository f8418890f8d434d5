namespace Brasshelm.Platform;

/// <summary>
/// Lists lent for the length of a call and given back, so that work done each frame (and again from
/// inside itself) reuses the same few lists. Not shared between threads.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _spare;

    /// <param name="lists">lists made now, each with room for <paramref name="capacity"/> items</param>
    public ListPool(int lists = 0, int capacity = 0)
    {
        _spare = new Stack<List<T>>(Math.Max(8, lists * 2));
        for (int i = 0; i < lists; i++) _spare.Push(new List<T>(capacity));
    }

    /// <summary>An empty list.</summary>
    public List<T> Rent() => _spare.Count > 0 ? _spare.Pop() : new List<T>();

    /// <summary>Takes a list back (cleared); one given back twice is kept once.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        foreach (var l in _spare) if (l == list) return;
        _spare.Push(list);
    }
}
