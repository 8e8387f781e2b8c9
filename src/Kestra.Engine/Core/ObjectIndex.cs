namespace Kestra.Engine;

/// <summary>
/// A world's objects grouped by one text key (name or tag), each group in creation order, so a search by name or
/// tag reads only the objects that carry it instead of every object in the world.
/// </summary>
internal sealed class ObjectIndex
{
    readonly Dictionary<string, List<SceneObject>> _groups = new(StringComparer.Ordinal);
    // Emptied groups are kept for reuse, so objects that come and go under fresh keys allocate nothing. A few dozen
    // are ample for that; unbounded, the spares grew through every name of a scene destroyed whole, at each scene
    // change (measured over whole matches: 64 kept allocate least across the way back to the title).
    const int MaxSpare = 64;
    readonly Stack<List<SceneObject>> _spare = new();

    // A null name or tag (which nothing should set) is kept with the empty one rather than breaking the table.
    public void Add(string? key, SceneObject obj)
    {
        key ??= "";
        if (!_groups.TryGetValue(key, out var group))
        {
            group = _spare.Count > 0 ? _spare.Pop() : [];
            _groups.Add(key, group);
        }
        int at = group.Count;
        // Made objects arrive in order; a renamed or retagged one goes back to its place among older ones.
        while (at > 0 && group[at - 1]._serial > obj._serial) at--;
        group.Insert(at, obj);
    }

    public void Remove(string? key, SceneObject obj)
    {
        key ??= "";
        if (!_groups.TryGetValue(key, out var group)) return;
        int at = Find(group, obj._serial);
        if (at < 0) return;
        group.RemoveAt(at);
        if (group.Count == 0)
        {
            _groups.Remove(key);
            if (_spare.Count < MaxSpare) _spare.Push(group);
        }
    }

    /// <summary>The first live, active object under the key, in creation order.</summary>
    public SceneObject? FirstActive(string? key)
    {
        if (!_groups.TryGetValue(key ?? "", out var group)) return null;
        for (int i = 0; i < group.Count; i++)
        {
            var o = group[i];
            if (!o._destroyed && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>The live, active objects under the key, in creation order.</summary>
    public SceneObject[] AllActive(string? key)
    {
        if (!_groups.TryGetValue(key ?? "", out var group)) return [];
        int n = 0;
        for (int i = 0; i < group.Count; i++) if (!group[i]._destroyed && group[i].ActiveInHierarchy) n++;
        if (n == 0) return [];
        var all = new SceneObject[n];
        n = 0;
        for (int i = 0; i < group.Count; i++) if (!group[i]._destroyed && group[i].ActiveInHierarchy) all[n++] = group[i];
        return all;
    }

    static int Find(List<SceneObject> group, long serial)
    {
        int lo = 0, hi = group.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = group[mid]._serial;
            if (s == serial) return mid;
            if (s < serial) lo = mid + 1;
            else hi = mid - 1;
        }
        return -1;
    }
}
