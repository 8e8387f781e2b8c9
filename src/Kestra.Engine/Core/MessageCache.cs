using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestra.Engine;

/// <summary>
/// Lookups of methods called by name (invokes, routines started by name, messages, animation events), cached per
/// type and name. The cache is derived from types alone, so one table serves every world. Each method is called
/// through a delegate made once, so a call allocates nothing (reflection would box an argument array every time).
/// </summary>
internal static class MessageCache
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), Target> Cache = new();

    /// <summary>A method's call without and with an argument; what it returned (a routine to start), else null.</summary>
    internal delegate object? NoArgCall(Component c);
    internal delegate object? OneArgCall(Component c, object? arg);

    internal sealed record Target(NoArgCall? NoArg, OneArgCall? OneArg, Type? ArgType, bool NoArgIsRoutine)
    {
        /// <summary>Whether a call with <paramref name="arg"/> reaches a method: the one-argument form if it takes the argument, else the plain one.</summary>
        public bool Accepts(object? arg) => TakesArgument(arg) || NoArg is not null;

        public bool TakesArgument(object? arg) => OneArg is not null && (arg is null ? !ArgType!.IsValueType : ArgType!.IsInstanceOfType(arg));
    }

    /// <summary>The cached calls of <paramref name="name"/> on <paramref name="type"/>, for a caller that keeps them.</summary>
    internal static Target Lookup(Type type, string name) => Cache.GetOrAdd((type, name), static key =>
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
        return new Target(noArg is null ? null : Bind0(noArg), oneArg is null ? null : Bind1(oneArg),
            oneArg?.GetParameters()[0].ParameterType, noArg is not null && typeof(IEnumerator).IsAssignableFrom(noArg.ReturnType));
    });

    /// <summary>Calls the method if the component has one; true when something was called.</summary>
    public static bool TryCall(Component c, string name, object? arg) => Call(c, Lookup(c.GetType(), name), name, arg);

    /// <summary>Calls a target looked up before for the component's type; true when something was called.</summary>
    internal static bool Call(Component c, Target target, string name, object? arg)
    {
        object? result;
        try
        {
            if (target.TakesArgument(arg)) result = target.OneArg!(c, arg);
            else if (target.NoArg is not null) result = target.NoArg(c);
            else return false;
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name}.{name}: {(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex)}");
            return true;
        }
        if (result is IEnumerator e) c.StartRoutine(e);
        return true;
    }

    public static IEnumerator? CreateRoutine(Component c, string name)
    {
        var target = Lookup(c.GetType(), name);
        return target.NoArgIsRoutine ? (IEnumerator?)target.NoArg!(c) : null;
    }

    public static bool Has(Type type, string name) { var t = Lookup(type, name); return t.NoArg is not null || t.OneArg is not null; }

    // ---- binding ----

    static NoArgCall Bind0(MethodInfo m)
    {
        var owner = m.DeclaringType!;
        var ret = m.ReturnType;
        if (!owner.IsValueType && Plain(ret))
        {
            if (ret == typeof(void)) return Make<NoArgCall>(nameof(Void0), m, owner);
            if (!ret.IsValueType) return Make<NoArgCall>(nameof(Ref0), m, owner, ret);
            if (!typeof(IEnumerator).IsAssignableFrom(ret)) return Make<NoArgCall>(nameof(Value0), m, owner, ret);
        }
        return c => m.Invoke(c, null);
    }

    static OneArgCall Bind1(MethodInfo m)
    {
        var owner = m.DeclaringType!;
        var ret = m.ReturnType;
        var arg = m.GetParameters()[0].ParameterType;
        if (!owner.IsValueType && Plain(ret) && Plain(arg))
        {
            if (ret == typeof(void)) return Make<OneArgCall>(nameof(Void1), m, owner, arg);
            if (!ret.IsValueType) return Make<OneArgCall>(nameof(Ref1), m, owner, arg, ret);
            if (!typeof(IEnumerator).IsAssignableFrom(ret)) return Make<OneArgCall>(nameof(Value1), m, owner, arg, ret);
        }
        return (c, a) => m.Invoke(c, [a]);
    }

    // A type a generic delegate can carry; any other falls back to reflection. Without a JIT (a native build) only
    // reference types can: an instantiation over a value type would need its code made at run time.
    static bool Plain(Type t) => !t.IsByRef && !t.IsPointer && !t.IsByRefLike
        && (t == typeof(void) || !t.IsValueType || RuntimeFeature.IsDynamicCodeSupported);

    static T Make<T>(string helper, MethodInfo m, params Type[] types) where T : Delegate =>
        (T)typeof(MessageCache).GetMethod(helper, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(types).Invoke(null, [m])!;

    static NoArgCall Void0<TC>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Action<TC>>();
        return c => { d((TC)(object)c); return null; };
    }

    static NoArgCall Ref0<TC, TR>(MethodInfo m) where TC : class where TR : class
    {
        var d = m.CreateDelegate<Func<TC, TR>>();
        return c => d((TC)(object)c);
    }

    // A value returned is dropped unboxed: only a routine is of use.
    static NoArgCall Value0<TC, TR>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Func<TC, TR>>();
        return c => { d((TC)(object)c); return null; };
    }

    static OneArgCall Void1<TC, TA>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Action<TC, TA>>();
        return (c, a) => { d((TC)(object)c, (TA)a!); return null; };
    }

    static OneArgCall Ref1<TC, TA, TR>(MethodInfo m) where TC : class where TR : class
    {
        var d = m.CreateDelegate<Func<TC, TA, TR>>();
        return (c, a) => d((TC)(object)c, (TA)a!);
    }

    static OneArgCall Value1<TC, TA, TR>(MethodInfo m) where TC : class
    {
        var d = m.CreateDelegate<Func<TC, TA, TR>>();
        return (c, a) => { d((TC)(object)c, (TA)a!); return null; };
    }
}
