using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestra.Engine;

/// <summary>
/// Lookups of methods called by name (invokes, routines started by name, messages, animation events), cached per
/// type and name. The cache is derived from types alone, so one table serves every world.
/// </summary>
internal static class MessageCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), Target> Cache = new();

    sealed record Target(MethodInfo? NoArg, MethodInfo? OneArg, Type? ArgType);

    static Target Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        MethodInfo? noArg = null, oneArg = null;
        for (var t = key.Item1; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArg ??= m;
                else if (ps.Length == 1) oneArg ??= m;
            }
        }
        return new Target(noArg, oneArg, oneArg?.GetParameters()[0].ParameterType);
    });

    /// <summary>Calls the method if the component has one; true when something was called.</summary>
    public static bool TryCall(Component c, string name, object? arg)
    {
        var target = Lookup(c.GetType(), name);
        try
        {
            if (target.OneArg is not null && (arg is null ? !target.ArgType!.IsValueType : target.ArgType!.IsInstanceOfType(arg)))
            {
                var result = target.OneArg.Invoke(c, [arg]);
                if (result is IEnumerator e) c.StartRoutine(e);
                return true;
            }
            if (target.NoArg is not null)
            {
                var result = target.NoArg.Invoke(c, null);
                if (result is IEnumerator e) c.StartRoutine(e);
                return true;
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Error($"{c.GetType().Name}.{name}: {ex.InnerException}");
            return true;
        }
        return false;
    }

    public static IEnumerator? CreateRoutine(Component c, string name)
    {
        var target = Lookup(c.GetType(), name);
        return target.NoArg is not null && typeof(IEnumerator).IsAssignableFrom(target.NoArg.ReturnType)
            ? (IEnumerator?)target.NoArg.Invoke(c, null)
            : null;
    }

    public static bool Has(Type type, string name) { var t = Lookup(type, name); return t.NoArg is not null || t.OneArg is not null; }
}
