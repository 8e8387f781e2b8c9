namespace Kestra.Engine;

/// <summary>
/// A world's objects grouped by one text key (name or tag), each group in creation order, so a search by name or
/// tag reads only the objects that carry it instead of every object in the world.
/// </summary>
internal sealed class ObjectIndex
{
    readonly Dictionary<string, List<SceneObject>> _groups = new(StringComparer.Ordinal);
    // Emptied groups are kept for reuse, so objects that come and go under fresh keys allocate nothing. The index goes
    // with its spares to the thread's next world (see ObjectTables), so a match's scenes (some 300 names) find theirs
    // kept by the last match; the bound stops them growing past that through every name ever destroyed.
    const int MaxSpare = 512;
    // Taken from its end, as a stack.
    readonly List<List<SceneObject>> _spare = [];
    // No spare has more room than this (a bound, made exact by a look that found none roomier than a full group).
    int _spareRoom;

    // A null name or tag (which nothing should set) is kept with the empty one rather than breaking the table.
    public void Add(string? key, SceneObject obj)
    {
        key ??= "";
        if (!_groups.TryGetValue(key, out var group))
        {
            group = _spare.Count > 0 ? TakeSpare(_spare.Count - 1) : [];
            _groups.Add(key, group);
        }
        // A full group moves to the roomiest spare rather than growing: the same names come back scene after scene,
        // each under whichever spare it took, so a scene's many same-named objects would grow one at each load.
        if (group.Count == group.Capacity && group.Capacity < _spareRoom) group = Roomier(key, group);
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
            if (_spare.Count < MaxSpare) Spare(group);
        }
    }

    List<SceneObject> TakeSpare(int at)
    {
        var spare = _spare[at];
        _spare[at] = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return spare;
    }

    void Spare(List<SceneObject> group)
    {
        _spare.Add(group);
        if (group.Capacity > _spareRoom) _spareRoom = group.Capacity;
    }

    List<SceneObject> Roomier(string key, List<SceneObject> group)
    {
        int best = -1, room = 0;
        for (int i = 0; i < _spare.Count; i++)
        {
            int capacity = _spare[i].Capacity;
            if (capacity > room) room = capacity;
            if (capacity > (best < 0 ? group.Capacity : _spare[best].Capacity)) best = i;
        }
        if (best < 0) { _spareRoom = room; return group; }
        var roomier = TakeSpare(best);
        roomier.AddRange(group);
        group.Clear();
        Spare(group);
        _groups[key] = roomier;
        return roomier;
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

    /// <summary>No object under any key.</summary>
    public bool IsEmpty => _groups.Count == 0;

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

/// <summary>
/// A world's list of objects and its indexes by name and tag, at the sizes a match grows them to, kept by a thread from
/// a world's end for its next world (a server's or a bench's next match) instead of each world growing its own. Only
/// tables that hold none of the old world's objects are kept, so a world taking them starts from what new ones hold.
/// </summary>
internal static class ObjectTables
{
    [ThreadStatic] static (List<SceneObject> Objects, ObjectIndex ByName, ObjectIndex ByTag)? t_kept;

    public static (List<SceneObject> Objects, ObjectIndex ByName, ObjectIndex ByTag) Take()
    {
        if (t_kept is not { } kept) return ([], new(), new());
        t_kept = null;
        return kept;
    }

    /// <summary>Keeps a world's tables for the thread's next world if every object in them is destroyed.</summary>
    public static bool Give(List<SceneObject> objects, ObjectIndex byName, ObjectIndex byTag)
    {
        if (!byName.IsEmpty || !byTag.IsEmpty) return false;
        foreach (var o in objects) if (!o._destroyed) return false;
        objects.Clear();
        t_kept = (objects, byName, byTag);
        return true;
    }
}
