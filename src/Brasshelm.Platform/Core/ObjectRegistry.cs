namespace Brasshelm.Platform;

/// <summary>Every live object, with an index by tag.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _all = new();
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private bool _dirty;

    public int Count => _all.Count;
    public IReadOnlyList<SceneObject> All => _all;

    internal void Add(SceneObject o)
    {
        _all.Add(o);
        TagList(o.Tag).Add(o);
    }

    internal void Remove(SceneObject o)
    {
        _dirty = true; // compacted lazily: removal from the middle of a long list is costly
        if (_byTag.TryGetValue(o.Tag, out var l)) l.Remove(o);
    }

    internal void Compact()
    {
        if (!_dirty) return;
        _all.RemoveAll(static o => o._destroyed);
        _dirty = false;
    }

    internal void Retag(SceneObject o, string from, string to)
    {
        if (o._destroyed) return;
        if (_byTag.TryGetValue(from, out var l)) l.Remove(o);
        TagList(to).Add(o);
    }

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) _byTag[tag] = l = new List<SceneObject>();
        return l;
    }

    /// <summary>The first active object with the tag (in creation order), or null.</summary>
    public SceneObject? FirstWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return null;
        foreach (var o in l)
            if (o._activeInHierarchy && !o._destroyed && !o._pendingDestroy) return o;
        return null;
    }

    public bool AnyWithTag(string tag) => FirstWithTag(tag) != null;

    /// <summary>
    /// The active objects with the tag, for a foreach: a copy taken now (a loop may destroy, retag or
    /// make objects), held in a list this registry lends and takes back when the loop ends, so a
    /// search allocates nothing once as many lists as loops nest have been made. Enumerate it once.
    /// </summary>
    public TaggedObjects EachWithTag(string tag)
    {
        var list = _lists.Rent();
        AllWithTag(tag, list);
        return new TaggedObjects(_lists, list);
    }

    // Made with room for every soldier of a stressed mission, so that a tag's loop never grows one in play.
    private readonly ListPool<SceneObject> _lists = new(lists: 4, capacity: 256);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the active objects with the tag, in creation order; returns their count.</summary>
    public int AllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (!_byTag.TryGetValue(tag, out var l)) return 0;
        foreach (var o in l) if (o._activeInHierarchy && !o._destroyed && !o._pendingDestroy) into.Add(o);
        return into.Count;
    }

    public SceneObject[] AllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return Array.Empty<SceneObject>();
        int n = 0;
        foreach (var o in l) if (o._activeInHierarchy && !o._destroyed && !o._pendingDestroy) n++;
        var arr = new SceneObject[n];
        int i = 0;
        foreach (var o in l) if (o._activeInHierarchy && !o._destroyed && !o._pendingDestroy) arr[i++] = o;
        return arr;
    }

    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return 0;
        int n = 0;
        foreach (var o in l) if (o._activeInHierarchy && !o._destroyed && !o._pendingDestroy) n++;
        return n;
    }

    /// <summary>An active object by name (a path "a/b" starts from a root named a).</summary>
    public SceneObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            int slash = name.IndexOf('/');
            string root = name[..slash];
            foreach (var o in _all)
                if (o.Parent == null && o.Name == root && o._activeInHierarchy && !o._destroyed)
                    return o.FindChild(name[(slash + 1)..]);
            return null;
        }
        foreach (var o in _all)
            if (o.Name == name && o._activeInHierarchy && !o._destroyed) return o;
        return null;
    }
}

/// <summary>The objects of one tag search (<see cref="ObjectRegistry.EachWithTag"/>): enumerable once, by foreach.</summary>
public struct TaggedObjects : IDisposable
{
    private readonly ListPool<SceneObject> _owner;
    private List<SceneObject>? _list;
    private int _index;

    internal TaggedObjects(ListPool<SceneObject> owner, List<SceneObject> list)
    {
        _owner = owner;
        _list = list;
        _index = -1;
    }

    public readonly TaggedObjects GetEnumerator() => this;
    public readonly SceneObject Current => _list![_index];
    public bool MoveNext() => _list != null && ++_index < _list.Count;

    public void Dispose()
    {
        if (_list == null) return;
        // A copy of this value enumerated a second time gives the same list back again: the pool keeps it once.
        _owner.Return(_list);
        _list = null;
    }
}
