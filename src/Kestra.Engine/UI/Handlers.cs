namespace Kestra.Engine;

/// <summary>
/// The handlers bound to a widget's event, called in the order they were added. The list is replaced, never
/// changed, on add and remove, so a handler may unbind itself mid-call; a handler that throws is logged and the
/// rest still run.
/// </summary>
internal sealed class Handlers<TDelegate> where TDelegate : Delegate
{
    TDelegate[] _items = [];

    public int Count => _items.Length;
    public TDelegate[] Items => _items;

    public void Add(TDelegate? handler)
    {
        if (handler is not null) _items = [.. _items, handler];
    }

    public void Remove(TDelegate? handler)
    {
        int i = handler is null ? -1 : Array.LastIndexOf(_items, handler);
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
