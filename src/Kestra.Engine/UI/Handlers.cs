namespace Kestra.Engine;

/// <summary>
/// The handlers bound to a widget's event, called in the order they were added. The list is replaced, never
/// changed, on add and remove, so a handler may unbind itself mid-call; a handler that throws is logged and the
/// rest still run.
/// </summary>
internal sealed class Handlers<TDelegate> where TDelegate : Delegate
{
    // A lone handler, as most widgets have, is held without an array: binding it allocates nothing. Once a second
    // comes, all sit in the array; _one and _items are never both in use.
    TDelegate? _one;
    TDelegate[] _items = [];

    public int Count => _one is not null ? 1 : _items.Length;

    /// <summary>The handlers as they stand; read once per call, as a change replaces what this span reads.</summary>
    public ReadOnlySpan<TDelegate> Items => _one is not null ? new ReadOnlySpan<TDelegate>(in _one) : _items;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        if (_one is not null) { _items = [_one, handler]; _one = null; }
        else if (_items.Length == 0) _one = handler;
        else _items = [.. _items, handler];
    }

    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        if (_one is not null)
        {
            if (_one.Equals(handler)) _one = null;
            return;
        }
        int i = Array.LastIndexOf(_items, handler);
        if (i >= 0) _items = [.. _items.AsSpan(0, i), .. _items.AsSpan(i + 1)];
    }
}

internal static class HandlersExtensions
{
    public static void Invoke(this Handlers<Action> handlers, Component owner, string what)
    {
        foreach (var h in handlers.Items)
        {
            try { h(); }
            catch (Exception ex) { Log.Error($"A {what} handler of '{owner.Name}' failed: {ex}"); }
        }
    }

    public static void Invoke<T>(this Handlers<Action<T>> handlers, T arg, Component owner, string what)
    {
        foreach (var h in handlers.Items)
        {
            try { h(arg); }
            catch (Exception ex) { Log.Error($"A {what} handler of '{owner.Name}' failed: {ex}"); }
        }
    }
}
