namespace Kestra.Engine;

public sealed partial class World
{
    /// <summary>Whether the app has the focus (is in the foreground).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The app goes to the background (false) or comes back (true): every live component hears it.</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        using var _ = Enter();
        foreach (var o in _objects.ToArray())
        {
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o._components.ToArray())
                if (!c._destroyed && c.Enabled && (HookTable.For(c.GetType()) & HookSet.Focus) != 0)
                    Lifecycle.Call(c, x => x.OnFocusChanged(focused), nameof(Component.OnFocusChanged));
        }
    }
}
