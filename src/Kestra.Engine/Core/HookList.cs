namespace Kestra.Engine;

/// <summary>
/// The enabled components that have one per-step hook, in creation order. Only enabled components are listed, so a
/// step does not walk the many switched-off ones (pooled coins, hidden panels). The list may change while it is
/// walked (a hook enables, disables or destroys components): the walk's place is kept across such changes, so it
/// calls exactly the components a walk of every component in creation order would call.
/// </summary>
internal sealed class HookList(HookSet hook)
{
    readonly List<Component> _items = [];
    // The index being called while walked, else -1.
    int _at = -1;

    public HookSet Hook { get; } = hook;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        int i = _items.Count;
        // Components are mostly enabled in creation order; one enabled again goes back to its place.
        if (i > 0 && _items[i - 1]._order > c._order) i = FirstAfter(c._order);
        _items.Insert(i, c);
        if (_at >= 0 && i <= _at) _at++;
    }

    public void Remove(Component c)
    {
        int i = IndexOf(c._order);
        if (i < 0) return;
        _items.RemoveAt(i);
        if (_at >= 0 && i <= _at) _at--;
    }

    /// <summary>Calls the hook of each listed component made up to <paramref name="lastOrder"/> that has started.</summary>
    public void Run(long lastOrder)
    {
        try
        {
            for (_at = 0; _at < _items.Count; _at++)
            {
                var c = _items[_at];
                if (c._order > lastOrder) break;
                if (!c._started || c._destroyed) continue;
                try
                {
                    switch (Hook)
                    {
                        case HookSet.PhysicsStep: c.OnPhysicsStep(); break;
                        case HookSet.Frame: c.OnFrame(); break;
                        case HookSet.LateFrame: c.OnLateFrame(); break;
                    }
                }
                catch (Exception ex) { Lifecycle.Failed(c, Name, ex); }
            }
        }
        finally { _at = -1; }
    }

    string Name => Hook switch
    {
        HookSet.PhysicsStep => nameof(Component.OnPhysicsStep),
        HookSet.Frame => nameof(Component.OnFrame),
        _ => nameof(Component.OnLateFrame),
    };

    int FirstAfter(long order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_items[mid]._order > order) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    int IndexOf(long order)
    {
        int i = FirstAfter(order) - 1;
        return i >= 0 && _items[i]._order == order ? i : -1;
    }
}
