using System.Numerics;

namespace Kestra.Engine;

/// <summary>A validated controller in the form animators play: names resolved to indices, events sorted.</summary>
internal sealed class CompiledController
{
    public readonly AnimatorParameter[] Parameters;
    public readonly Dictionary<string, int> ParameterByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, int> ParameterById = [];
    public readonly CompiledLayer[] Layers;

    /// <summary>Float parameters written by state curves each update.</summary>
    public readonly int[] CurveParameters;

    /// <summary>Some layer asks for the IK pass.</summary>
    public readonly bool AnyIKPass;

    /// <summary>Events of every state, each numbered so an animator can keep the calls it resolved for it.</summary>
    public int EventCount => Events.Length;

    /// <summary>Every state's events, by their number.</summary>
    public readonly AnimationEvent[] Events;

    // Filled as the states compile.
    internal readonly List<AnimationEvent> _events = [];

    // The index of each typed name this controller has resolved, by the name's serial, plus one (0: not yet). Worlds
    // on other threads share the controller: a table is replaced whole when it grows, and a slot lost in a race is
    // only resolved again.
    int[] _bySerial = [];

    /// <summary>The index a typed name resolved to here before, or -1.</summary>
    public int Resolved(AnimatorParameterName p)
    {
        var table = _bySerial;
        return p.Serial < table.Length ? table[p.Serial] - 1 : -1;
    }

    public void Remember(AnimatorParameterName p, int index)
    {
        var table = _bySerial;
        if (p.Serial >= table.Length)
        {
            var grown = new int[Math.Max(p.Serial + 1, table.Length * 2)];
            table.CopyTo(grown, 0);
            table = grown;
        }
        table[p.Serial] = index + 1;
        _bySerial = table;
    }

    public CompiledController(AnimatorController source)
    {
        var parameters = new List<AnimatorParameter>(source.Parameters);
        foreach (var layer in source.Layers)
            foreach (var state in layer.States)
                foreach (var name in state.Curves.Keys)
                    if (!parameters.Exists(p => p.Name == name)) parameters.Add(new AnimatorParameter(name, AnimatorParameterKind.Float));
        Parameters = [.. parameters];
        for (int i = 0; i < Parameters.Length; i++)
        {
            ParameterByName[Parameters[i].Name] = i;
            ParameterById[Parameters[i].Id] = i;
        }
        var curveParams = new SortedSet<int>();
        Layers = new CompiledLayer[source.Layers.Count];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = new CompiledLayer(source.Layers[i], this, curveParams);
        CurveParameters = [.. curveParams];
        Events = [.. _events];
        foreach (var layer in Layers) AnyIKPass |= layer.IKPass;
    }
}

internal sealed class CompiledLayer
{
    public readonly string Name;
    public readonly CompiledState[] States;
    public readonly Dictionary<string, int> StateByName = new(StringComparer.Ordinal);
    public readonly CompiledTransition[] AnyState;
    public readonly int DefaultState;
    public readonly bool IKPass;

    public CompiledLayer(AnimatorLayer source, CompiledController controller, SortedSet<int> curveParams)
    {
        Name = source.Name;
        IKPass = source.IKPass;
        for (int i = 0; i < source.States.Count; i++) StateByName[source.States[i].Name] = i;
        States = new CompiledState[source.States.Count];
        for (int i = 0; i < States.Length; i++) States[i] = new CompiledState(source.States[i], this, controller, curveParams);
        AnyState = [.. source.AnyStateTransitions.Select(t => new CompiledTransition(t, this, controller))];
        DefaultState = StateByName[source.DefaultState!];
    }
}

internal sealed class CompiledState
{
    public readonly string Name;
    public readonly float Length;
    public readonly bool Loop;
    public readonly float Speed;
    public readonly Vector3 RootMotion;
    public readonly CompiledEvent[] Events;
    public readonly (int Parameter, Curve Curve)[] Curves;
    public readonly CompiledTransition[] Transitions;

    public CompiledState(AnimatorState source, CompiledLayer layer, CompiledController controller, SortedSet<int> curveParams)
    {
        Name = source.Name;
        Length = source.Length;
        Loop = source.Loop;
        Speed = source.Speed;
        RootMotion = source.RootMotion;
        // Stable sort: events at one time fire in the order they were authored.
        Events = [.. source.Events.OrderBy(static e => e.Time).Select(e =>
        {
            controller._events.Add(e);
            return new CompiledEvent(e, controller._events.Count - 1);
        })];
        Curves = [.. source.Curves.Select(kv => (controller.ParameterByName[kv.Key], kv.Value))];
        foreach (var (p, _) in Curves) curveParams.Add(p);
        Transitions = [.. source.Transitions.Select(t => new CompiledTransition(t, layer, controller))];
    }

    public override string ToString() => Name;
}

internal sealed class CompiledTransition
{
    public readonly int Destination;
    public readonly bool HasExitTime;
    public readonly double ExitTime;
    public readonly bool CanTransitionToSelf;
    public readonly CompiledCondition[] Conditions;

    /// <summary>The flag the first condition needs set, or -1: most transitions wait on a trigger, and this rules them out cheaply.</summary>
    public readonly int Gate;

    public CompiledTransition(AnimatorTransition source, CompiledLayer layer, CompiledController controller)
    {
        Destination = layer.StateByName[source.Destination];
        HasExitTime = source.ExitTime is not null;
        ExitTime = source.ExitTime ?? 0;
        CanTransitionToSelf = source.CanTransitionToSelf;
        Conditions = [.. source.Conditions.Select(c =>
        {
            int p = controller.ParameterByName[c.Parameter];
            return new CompiledCondition(p, controller.Parameters[p].Kind, c.Mode, c.Threshold);
        })];
        Gate = Conditions.Length > 0 && Conditions[0].Mode == AnimatorConditionMode.If ? Conditions[0].Parameter : -1;
    }
}

/// <summary>An event of a state, with its number among the controller's events.</summary>
internal readonly record struct CompiledEvent(AnimationEvent Source, int Index)
{
    public float Time => Source.Time;
}

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterKind Kind, AnimatorConditionMode Mode, float Threshold);
