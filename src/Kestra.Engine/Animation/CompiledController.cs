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

    /// <summary>Per float parameter, the thresholds its conditions compare it with (none: no condition reads it).</summary>
    readonly float[][] _floatThresholds;

    /// <summary>Whether every condition reads the same of float <paramref name="parameter"/> at both values.</summary>
    public bool SameConditions(int parameter, float before, float after)
    {
        foreach (float t in _floatThresholds[parameter])
            if ((before > t) != (after > t) || (before < t) != (after < t)) return false;
        return true;
    }

    /// <summary>The layers that ask for the IK pass, in order.</summary>
    public readonly int[] IKLayers;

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
        // Built with plain loops: generic helpers over the engine's own structs would be compiled at run time, once
        // per process, on the way to the first match.
        var curveParams = new List<int>();
        Layers = new CompiledLayer[source.Layers.Count];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = new CompiledLayer(source.Layers[i], this, curveParams);
        CurveParameters = Ascending(curveParams);
        Events = [.. _events];
        _floatThresholds = FloatThresholds(Parameters.Length, Layers);
        int ik = 0;
        foreach (var layer in Layers) if (layer.IKPass) ik++;
        IKLayers = new int[ik];
        ik = 0;
        for (int i = 0; i < Layers.Length; i++) if (Layers[i].IKPass) IKLayers[ik++] = i;
    }

    // Only the comparisons read a float (Number); the other modes read the bools and ints, which every write counts.
    static float[][] FloatThresholds(int parameters, CompiledLayer[] layers)
    {
        var found = new List<float>?[parameters];
        void Add(CompiledTransition[] transitions)
        {
            foreach (var t in transitions)
                foreach (var c in t.Conditions)
                    if (c.Kind == AnimatorParameterKind.Float && c.Mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less)
                        (found[c.Parameter] ??= []).Add(c.Threshold);
        }
        foreach (var layer in layers)
        {
            Add(layer.AnyState);
            foreach (var state in layer.States) Add(state.Transitions);
        }
        var thresholds = new float[parameters][];
        for (int i = 0; i < parameters; i++) thresholds[i] = found[i] is { } list ? [.. list] : [];
        return thresholds;
    }

    // Sorted, each once.
    static int[] Ascending(List<int> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = 0;
        for (int i = 0; i < sorted.Length; i++)
            if (n == 0 || sorted[i] != sorted[n - 1]) sorted[n++] = sorted[i];
        return sorted[..n];
    }

    internal static CompiledTransition[] Transitions(IReadOnlyList<AnimatorTransition> source, CompiledLayer layer, CompiledController controller)
    {
        var compiled = new CompiledTransition[source.Count];
        for (int i = 0; i < compiled.Length; i++) compiled[i] = new CompiledTransition(source[i], layer, controller);
        return compiled;
    }
}

internal sealed class CompiledLayer
{
    public readonly string Name;
    public readonly CompiledState[] States;
    public readonly Dictionary<string, int> StateByName = new(StringComparer.Ordinal);
    public readonly CompiledTransition[] AnyState;
    /// <summary>Each any-state transition's <see cref="CompiledTransition.Gate"/>, side by side: most stay shut, and are ruled out without reaching the transition.</summary>
    public readonly int[] AnyStateGates;
    public readonly int DefaultState;
    public readonly bool IKPass;

    public CompiledLayer(AnimatorLayer source, CompiledController controller, List<int> curveParams)
    {
        Name = source.Name;
        IKPass = source.IKPass;
        for (int i = 0; i < source.States.Count; i++) StateByName[source.States[i].Name] = i;
        States = new CompiledState[source.States.Count];
        for (int i = 0; i < States.Length; i++) States[i] = new CompiledState(source.States[i], this, controller, curveParams);
        AnyState = CompiledController.Transitions(source.AnyStateTransitions, this, controller);
        AnyStateGates = new int[AnyState.Length];
        for (int i = 0; i < AnyState.Length; i++) AnyStateGates[i] = AnyState[i].Gate;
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

    public CompiledState(AnimatorState source, CompiledLayer layer, CompiledController controller, List<int> curveParams)
    {
        Name = source.Name;
        Length = source.Length;
        Loop = source.Loop;
        Speed = source.Speed;
        RootMotion = source.RootMotion;
        var events = ByTime(source.Events);
        Events = new CompiledEvent[events.Length];
        for (int i = 0; i < events.Length; i++)
        {
            controller._events.Add(events[i]);
            Events[i] = new CompiledEvent(events[i], controller._events.Count - 1);
        }
        Curves = new (int, Curve)[source.Curves.Count];
        int c = 0;
        foreach (var (name, curve) in source.Curves) Curves[c++] = (controller.ParameterByName[name], curve);
        foreach (var (p, _) in Curves) curveParams.Add(p);
        Transitions = CompiledController.Transitions(source.Transitions, layer, controller);
    }

    // Stable: events at one time fire in the order they were authored.
    static AnimationEvent[] ByTime(IReadOnlyList<AnimationEvent> source)
    {
        var sorted = new AnimationEvent[source.Count];
        for (int i = 0; i < sorted.Length; i++)
        {
            var e = source[i];
            int j = i;
            for (; j > 0 && sorted[j - 1].Time.CompareTo(e.Time) > 0; j--) sorted[j] = sorted[j - 1];
            sorted[j] = e;
        }
        return sorted;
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
        Conditions = new CompiledCondition[source.Conditions.Count];
        for (int i = 0; i < Conditions.Length; i++)
        {
            var c = source.Conditions[i];
            int p = controller.ParameterByName[c.Parameter];
            Conditions[i] = new CompiledCondition(p, controller.Parameters[p].Kind, c.Mode, c.Threshold);
        }
        Gate = Conditions.Length > 0 && Conditions[0].Mode == AnimatorConditionMode.If ? Conditions[0].Parameter : -1;
    }
}

/// <summary>An event of a state, with its number among the controller's events.</summary>
internal readonly record struct CompiledEvent(AnimationEvent Source, int Index)
{
    public float Time => Source.Time;
}

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterKind Kind, AnimatorConditionMode Mode, float Threshold);
