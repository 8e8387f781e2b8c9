/*
 * Collects parameters and layers of states, checks that they fit together, and turns them once
 * into the CompiledController that animators play. Building comes first: the Add methods fill two
 * lists, and layers, states and transitions keep a reference to this controller so that their own
 * edits can ask it whether editing is still allowed. Validate can be called at any time and only
 * reports. Compile runs the same checks, throws if there is any problem, and otherwise stores the
 * result. That stored result is also the frozen flag, so a successful Compile ends editing for the
 * whole graph.
 */
namespace Kestra.Engine;

/// <summary>
/// The data an animator plays: parameters and layers of states. Built in code or read from JSON
/// (<see cref="FromJson"/>); once an animator uses it, it is frozen and shared by every animator that plays it.
/// </summary>
public sealed partial class AnimatorController
{
    readonly List<AnimatorParameter> _parameters = [];
    readonly List<AnimatorLayer> _layers = [];
    readonly Lock _compileLock = new();
    /// <summary>
    /// Null while the controller can be edited, then set once by Compile. Volatile lets the check
    /// outside the lock see a fully built object when it sees one at all.
    /// </summary>
    volatile CompiledController? _compiled;

    public AnimatorController(string name = "Animator") => Name = name;

    public string Name { get; }
    /// <summary>
    /// A live view of the declared parameters. Float parameters that exist only because a state
    /// curve names them are added to the compiled form, not here.
    /// </summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    /// <summary>True once an animator has used the controller; it can no longer be changed.</summary>
    public bool IsFrozen => _compiled is not null;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(new AnimatorParameter(name, AnimatorParameterKind.Float, DefaultFloat: defaultValue));
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(new AnimatorParameter(name, AnimatorParameterKind.Int, DefaultInt: defaultValue));
    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(new AnimatorParameter(name, AnimatorParameterKind.Bool, DefaultBool: defaultValue));
    public AnimatorController AddTrigger(string name) => Add(new AnimatorParameter(name, AnimatorParameterKind.Trigger));

    public AnimatorController Add(AnimatorFloat p, float defaultValue = 0f) => AddFloat(p.Name, defaultValue);
    public AnimatorController Add(AnimatorInt p, int defaultValue = 0) => AddInt(p.Name, defaultValue);
    public AnimatorController Add(AnimatorBool p, bool defaultValue = false) => AddBool(p.Name, defaultValue);
    public AnimatorController Add(AnimatorTrigger p) => AddTrigger(p.Name);

    /// <summary>
    /// Nothing about the parameter is checked here; an empty or repeated name is accepted and
    /// surfaces only in Validate or Compile.
    /// </summary>
    AnimatorController Add(AnimatorParameter parameter)
    {
        ThrowIfFrozen();
        _parameters.Add(parameter);
        return this;
    }

    /// <summary>
    /// Returns the new layer rather than the controller, so a call chain continues on the layer.
    /// </summary>
    public AnimatorLayer AddLayer(string name)
    {
        ThrowIfFrozen();
        var layer = new AnimatorLayer(this, name);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>
    /// Layers, states and transitions call this through their owner before each change, because the
    /// compiled form copies their values and would not follow a later edit.
    /// </summary>
    internal void ThrowIfFrozen()
    {
        if (_compiled is not null) throw new InvalidOperationException($"Animator controller '{Name}' is in use and can no longer be changed.");
    }

    /// <summary>Everything that keeps the controller from playing; empty when it is sound.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        var kinds = new Dictionary<string, AnimatorParameterKind>(StringComparer.Ordinal);
        var ids = new Dictionary<int, string>();
        foreach (var p in _parameters)
        {
            if (string.IsNullOrEmpty(p.Name)) { problems.Add("a parameter has no name"); continue; }
            // A repeated name stops at the first test, since it would also repeat its id and be
            // reported twice. The second test catches two different names with equal ids, which
            // would overwrite each other in the compiled id table.
            if (!kinds.TryAdd(p.Name, p.Kind)) problems.Add($"parameter '{p.Name}' is declared twice");
            else if (!ids.TryAdd(p.Id, p.Name)) problems.Add($"parameters '{ids[p.Id]}' and '{p.Name}' share an id; rename one");
            if (!float.IsFinite(p.DefaultFloat)) problems.Add($"parameter '{p.Name}' has a default that is not a finite number");
        }
        if (_layers.Count == 0) problems.Add("the controller has no layer");
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layer in _layers)
        {
            string where = $"layer '{layer.Name}'";
            if (string.IsNullOrEmpty(layer.Name)) problems.Add("a layer has no name");
            else if (!layerNames.Add(layer.Name)) problems.Add($"{where} is declared twice");
            if (layer.States.Count == 0) { problems.Add($"{where} has no state"); continue; }
            // All state names are gathered before any transition is checked, so a transition may
            // point to a state added later.
            var stateNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.States)
            {
                if (string.IsNullOrEmpty(s.Name)) problems.Add($"{where}: a state has no name");
                else if (!stateNames.Add(s.Name)) problems.Add($"{where}: state '{s.Name}' is declared twice");
            }
            // Without an explicit default the layer falls back to its first state, which exists
            // because empty layers were skipped above.
            if (layer.HasExplicitDefault && !stateNames.Contains(layer.DefaultState!)) problems.Add($"{where}: default state '{layer.DefaultState}' does not exist");
            foreach (var s in layer.States) ValidateState(s, $"{where}, state '{s.Name}'", stateNames, kinds, problems);
            foreach (var t in layer.AnyStateTransitions)
            {
                string tw = $"{where}, any-state transition to '{t.Destination}'";
                if (t.ExitTime is not null) problems.Add($"{tw}: an any-state transition has no exit time");
                ValidateTransition(t, tw, stateNames, kinds, problems);
            }
        }
        return problems;
    }

    static void ValidateState(AnimatorState s, string where, HashSet<string> states, Dictionary<string, AnimatorParameterKind> kinds, List<string> problems)
    {
        // Written as a negated "is valid" test, as are the checks below, and NaN and infinity are
        // turned away along with 0 and negative lengths.
        if (!(float.IsFinite(s.Length) && s.Length > 0)) problems.Add($"{where}: length must be a number of seconds above 0");
        if (!(float.IsFinite(s.Speed) && s.Speed >= 0)) problems.Add($"{where}: speed must be a number of at least 0");
        if (!(float.IsFinite(s.RootMotion.X) && float.IsFinite(s.RootMotion.Y) && float.IsFinite(s.RootMotion.Z))) problems.Add($"{where}: root motion must be finite");
        foreach (var e in s.Events)
        {
            // NaN fails both comparisons, so the negation reports it too; 0 and 1 themselves are
            // accepted.
            if (!(e.Time >= 0 && e.Time <= 1)) problems.Add($"{where}: event '{e.Function}' must sit at a normalized time from 0 to 1");
            if (string.IsNullOrEmpty(e.Function)) problems.Add($"{where}: an event has no function name");
            if (!AnimationEvent.IsValidArgument(e.Argument)) problems.Add($"{where}: event '{e.Function}' has an argument that is not a string, an int or a float");
        }
        foreach (var (name, _) in s.Curves)
        {
            // A curve whose name matches no declared parameter is fine: compiling adds a float
            // parameter for it. Only a clash with another kind is a problem.
            if (string.IsNullOrEmpty(name)) problems.Add($"{where}: a curve has no name");
            else if (kinds.TryGetValue(name, out var kind) && kind != AnimatorParameterKind.Float) problems.Add($"{where}: curve '{name}' can only drive a float parameter, but '{name}' is a {kind}");
        }
        foreach (var t in s.Transitions)
        {
            string tw = $"{where}, transition to '{t.Destination}'";
            // There is no upper limit: 2.5 is valid and means halfway through the third loop.
            if (t.ExitTime is { } e && !(float.IsFinite(e) && e >= 0)) problems.Add($"{tw}: exit time must be a normalized time of at least 0");
            ValidateTransition(t, tw, states, kinds, problems);
        }
    }

    static void ValidateTransition(AnimatorTransition t, string where, HashSet<string> states, Dictionary<string, AnimatorParameterKind> kinds, List<string> problems)
    {
        // The names come from the transition's own layer, so a destination in another layer counts
        // as missing.
        if (!states.Contains(t.Destination)) problems.Add($"{where}: state '{t.Destination}' does not exist");
        if (t.ExitTime is null && t.Conditions.Count == 0) problems.Add($"{where}: needs a condition or an exit time");
        foreach (var c in t.Conditions)
        {
            // Only declared parameters are known here. A condition on a parameter that exists
            // solely through a curve is rejected, so declare it with AddFloat as well.
            if (!kinds.TryGetValue(c.Parameter, out var kind)) { problems.Add($"{where}: parameter '{c.Parameter}' does not exist"); continue; }
            if (!float.IsFinite(c.Threshold)) problems.Add($"{where}: the threshold for '{c.Parameter}' is not a finite number");
            // Pairs each mode with the kinds it can read. Equality is for ints only, so Equals on
            // a float is refused while Greater passes, and IfNot takes a bool but not a trigger.
            bool fits = c.Mode switch
            {
                AnimatorConditionMode.If => kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger,
                AnimatorConditionMode.IfNot => kind is AnimatorParameterKind.Bool,
                AnimatorConditionMode.Greater or AnimatorConditionMode.Less => kind is AnimatorParameterKind.Float or AnimatorParameterKind.Int,
                AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals => kind is AnimatorParameterKind.Int,
                _ => false,
            };
            if (!fits) problems.Add($"{where}: '{c.Mode}' cannot test the {kind} parameter '{c.Parameter}'");
        }
    }

    /// <summary>Checks and freezes the controller, and builds the form animators play.</summary>
    internal CompiledController Compile()
    {
        // Once compiled, callers return here without taking the lock.
        if (_compiled is { } done) return done;
        // Content controllers are shared by every world of a process, and worlds may step on their own threads.
        lock (_compileLock)
        {
            // Another thread may have compiled while this one waited; checking again keeps a
            // single shared instance.
            if (_compiled is { } raced) return raced;
            // Must precede the build, whose constructors look up destinations and parameters by
            // name without checking. On failure nothing is stored, so the controller stays
            // editable and can be compiled again after changes.
            var problems = Validate();
            if (problems.Count > 0) throw new InvalidOperationException($"Animator controller '{Name}' is invalid: {string.Join("; ", problems)}.");
            // The assignment happens only after the constructor has finished, and it is what
            // freezes the controller.
            return _compiled = new CompiledController(this);
        }
    }
}
