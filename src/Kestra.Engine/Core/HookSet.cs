using System.Collections.Concurrent;
using System.Reflection;

namespace Kestra.Engine;

/// <summary>Which per-step hooks a component type overrides, so the world only calls the ones that do work, and what else
/// the world's walks need to know of the type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
    AnimatorIK = 8,
    Contacts = 16,
    Focus = 32,
    /// <summary>The type is marked <see cref="PresentationOnlyAttribute"/>.</summary>
    PresentationOnly = 64,
    /// <summary>The type can matter to a touch's hit test: a canvas, a canvas group, a graphic or a pointer handler.</summary>
    HitTested = 128,
    Steps = PhysicsStep | Frame | LateFrame,
}

internal static class HookTable
{
    // Derived from types alone, identical for every world.
    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) set |= HookSet.PhysicsStep;
        if (Overrides(type, nameof(Component.OnFrame))) set |= HookSet.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) set |= HookSet.LateFrame;
        if (Overrides(type, nameof(Component.OnAnimatorIK))) set |= HookSet.AnimatorIK;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit)) || Overrides(type, nameof(Component.OnCollisionEnter))) set |= HookSet.Contacts;
        if (Overrides(type, nameof(Component.OnFocusChanged))) set |= HookSet.Focus;
        if (type.IsDefined(typeof(PresentationOnlyAttribute), inherit: true)) set |= HookSet.PresentationOnly;
        if (typeof(Canvas).IsAssignableFrom(type) || typeof(CanvasGroup).IsAssignableFrom(type) || typeof(Graphic).IsAssignableFrom(type)
            || typeof(IPointerHandler).IsAssignableFrom(type)) set |= HookSet.HitTested;
        return set;
    }

    static bool Overrides(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
