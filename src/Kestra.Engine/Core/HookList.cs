namespace Kestra.Engine;

/// <summary>
/// The started, enabled, awake components that have one per-step hook, in creation order. Only those are listed, so a
/// step does not walk the many switched-off ones (pooled coins, hidden panels), and the walk tests nothing on a
/// component before calling it: a component is listed only once started, and starts run between walks, so one made
/// during a walk waits for the next. The list may change while it is walked (a hook enables, disables or destroys
/// components): the walk's place is kept across such changes, so it calls exactly the components a walk of every
/// component in creation order would call.
/// </summary>
internal sealed class HookList(HookSet hook, int capacity)
{
    InlineList<Component> _items = new(capacity);
    // The items' places in the update order, beside them: finding a place reads no component.
    InlineList<long> _orders = new(capacity);
    // While walked: the index being called, and whether a walk is on.
    int _at;
    bool _walking;
    // A component that took itself off the list during its own hook, and the index the walk was then left at: if
    // that hook then fails, the failure is its own, not the previous entry's.
    Component? _leftDuringHook;
    int _leftAt;

    public HookSet Hook { get; } = hook;

    // The component being called, when it has taken itself off the list: the walk's place is then between _at and
    // _at + 1, and a component put back there that was made before it (or itself) has had its turn.
    Component? LeftDuringHook => _leftDuringHook is { } left && _leftAt == _at ? left : null;

    public int Count => _items.Count;

    public void Add(Component c)
    {
        int i = _items.Count;
        // Components are mostly enabled in creation order; one enabled again goes back to its place.
        if (i > 0 && _orders[i - 1] > c._order) i = FirstAfter(c._order);
        _items.Insert(i, c);
        _orders.Insert(i, c._order);
        if (_walking && (i <= _at || (i == _at + 1 && LeftDuringHook is { } left && c._order <= left._order))) { _at++; _leftAt++; }
    }

    public void Remove(Component c)
    {
        int i = IndexOf(c._order);
        if (i < 0) return;
        _items.RemoveAt(i);
        _orders.RemoveAt(i);
        if (!_walking || i > _at) return;
        if (i == _at) { _leftDuringHook = c; _leftAt = _at - 1; }
        else _leftAt--;
        _at--;
    }

    /// <summary>Calls the hook of each listed component.</summary>
    public void Run()
    {
        // The walk itself has no handler around each call (one would keep its locals out of registers); a hook
        // that fails is reported here and the walk goes on after it.
        _at = 0;
        _walking = true;
        try
        {
            while (true)
            {
                try
                {
                    switch (Hook)
                    {
                        case HookSet.PhysicsStep: Walk<PhysicsStepCall>(); break;
                        case HookSet.Frame: Walk<FrameCall>(); break;
                        case HookSet.LateFrame: Walk<LateFrameCall>(); break;
                    }
                    return;
                }
                catch (Exception ex)
                {
                    var failed = LeftDuringHook ?? _items[_at];
                    _leftDuringHook = null;
                    Lifecycle.Failed(failed, Name, ex);
                    _at++;
                }
            }
        }
        finally
        {
            _walking = false;
            _leftDuringHook = null;
        }
    }

    // The list is read afresh at each call: a hook may change it, or grow it into a new array.
    void Walk<T>() where T : struct, IHookCall
    {
        for (; _at < _items.Count; _at++) default(T).Call(_items[_at]);
    }

    interface IHookCall { void Call(Component c); }
    readonly struct PhysicsStepCall : IHookCall { public void Call(Component c) => c.OnPhysicsStep(); }
    readonly struct FrameCall : IHookCall { public void Call(Component c) => c.OnFrame(); }
    readonly struct LateFrameCall : IHookCall { public void Call(Component c) => c.OnLateFrame(); }

    string Name => Hook switch
    {
        HookSet.PhysicsStep => nameof(Component.OnPhysicsStep),
        HookSet.Frame => nameof(Component.OnFrame),
        _ => nameof(Component.OnLateFrame),
    };

    int FirstAfter(long order)
    {
        int lo = 0, hi = _orders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_orders[mid] > order) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    int IndexOf(long order)
    {
        int i = FirstAfter(order) - 1;
        return i >= 0 && _orders[i] == order ? i : -1;
    }
}
