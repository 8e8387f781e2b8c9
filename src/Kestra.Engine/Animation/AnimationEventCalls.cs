using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kestra.Engine;

/// <summary>
/// Calls animation event methods by name through delegates made once per component type and name. Which method is
/// called is decided as for messages: a one-argument method when the argument fits it, else one without. Derived from
/// types alone, so one table serves every world.
/// </summary>
internal static class AnimationEventCalls
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly Assembly EngineAssembly = typeof(Animator).Assembly;
    static readonly ConcurrentDictionary<(Type, string), Target> Cache = new();
    static readonly Target None = new(null, null, null, null, null);

    sealed record Target(Func<Component, object?>? NoArg, Func<Component, object?, object?>? OneArg, Type? ArgType,
        MethodInfo? NoArgMethod, MethodInfo? OneArgMethod);

    static Target Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
    {
        // Events are for the game's components; the engine's own (sources, particles) are not called by name.
        if (key.Item1.Assembly == EngineAssembly) return None;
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
        if (noArg is null && oneArg is null) return None;
        return new Target(Compile0(noArg), Compile1(oneArg), oneArg?.GetParameters()[0].ParameterType, noArg, oneArg);
    });

    static readonly ParameterExpression ComponentParam = Expression.Parameter(typeof(Component), "c");
    static readonly ParameterExpression ArgParam = Expression.Parameter(typeof(object), "arg");

    static Func<Component, object?>? Compile0(MethodInfo? m)
    {
        if (m is null) return null;
        try { return Expression.Lambda<Func<Component, object?>>(Result(Call(m)), ComponentParam).Compile(); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException) { return null; }
    }

    static Func<Component, object?, object?>? Compile1(MethodInfo? m)
    {
        if (m is null) return null;
        try { return Expression.Lambda<Func<Component, object?, object?>>(Result(Call(m, ArgParam)), ComponentParam, ArgParam).Compile(); }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException) { return null; }
    }

    static MethodCallExpression Call(MethodInfo m, ParameterExpression? arg = null)
    {
        var self = Expression.Convert(ComponentParam, m.DeclaringType!);
        return arg is null ? Expression.Call(self, m) : Expression.Call(self, m, Expression.Convert(arg, m.GetParameters()[0].ParameterType));
    }

    // Only a result that may be a routine is handed back; others are dropped without boxing.
    static Expression Result(MethodCallExpression call)
    {
        var r = call.Type;
        if (r == typeof(void) || (r.IsValueType && !typeof(IEnumerator).IsAssignableFrom(r)))
            return Expression.Block(call, Expression.Constant(null, typeof(object)));
        return Expression.Convert(call, typeof(object));
    }

    /// <summary>Calls the event's method if the component has one; true when something was called.</summary>
    public static bool TryCall(Component c, string name, object? arg)
    {
        var target = Lookup(c.GetType(), name);
        if (ReferenceEquals(target, None)) return false;
        bool oneArg = target.OneArgMethod is not null && (arg is null ? !target.ArgType!.IsValueType : target.ArgType!.IsInstanceOfType(arg));
        if (!oneArg && target.NoArgMethod is null) return false;
        bool viaDelegate = oneArg ? target.OneArg is not null : target.NoArg is not null;
        object? result;
        try
        {
            if (oneArg) result = target.OneArg is not null ? target.OneArg(c, arg) : target.OneArgMethod!.Invoke(c, [arg]);
            else result = target.NoArg is not null ? target.NoArg(c) : target.NoArgMethod!.Invoke(c, null);
        }
        catch (TargetInvocationException ex) when (!viaDelegate && ex.InnerException is not null)
        {
            Log.Error($"{c.GetType().Name}.{name}: {ex.InnerException}");
            return true;
        }
        catch (Exception ex) when (viaDelegate)
        {
            Log.Error($"{c.GetType().Name}.{name}: {ex}");
            return true;
        }
        if (result is IEnumerator e) c.StartRoutine(e);
        return true;
    }
}
