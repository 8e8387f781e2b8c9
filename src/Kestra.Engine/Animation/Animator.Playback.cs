using System.Numerics;
using System.Reflection;

namespace Kestra.Engine;

public sealed partial class Animator
{
    /// <summary>Transitions one layer may take in one update; stops two states that point at each other from spinning.</summary>
    const int MaxStepsPerUpdate = 8;

    /// <summary>Loops of one clip whose events one update fires; only a tiny clip in a stalled frame gets near it.</summary>
    const int MaxLoopsPerUpdate = 256;

    /// <summary>
    /// How far short of an exit time (in clip lengths) a frame may end and still take the exit. Frame times are floats:
    /// 25 frames of 0.02 s fall a hair short of 0.5 s, and a half-second clip must still end on the 25th.
    /// </summary>
    const double ExitTolerance = 1e-5;

    static readonly Assembly EngineAssembly = typeof(Animator).Assembly;

    struct LayerPlayback
    {
        public int State;
        public double Time;     // normalized, counted from the state's entry
        public bool Fresh;      // nothing played yet: an event at the entry time still fires
        public int Version;     // bumped on every state change, so an event that changes state stops the pass
    }

    Vector3 _rootDelta;

    void Bind(AnimatorController? controller)
    {
        CompiledController? compiled = null;
        if (controller is not null)
        {
            try { compiled = controller.Compile(); }
            catch (InvalidOperationException ex)
            {
                Log.Error($"Animator on '{SafeName()}' cannot play: {ex.Message}");
                return;
            }
        }
        _binding++;
        _controller = controller;
        _compiled = compiled;
        if (compiled is null)
        {
            _floats = []; _ints = []; _bools = []; _layers = [];
            return;
        }
        int n = compiled.Parameters.Length;
        _floats = new float[n]; _ints = new int[n]; _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = compiled.Parameters[i];
            _floats[i] = p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.Kind == AnimatorParameterKind.Bool && p.DefaultBool;
        }
        _layers = new LayerPlayback[compiled.Layers.Length];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerPlayback { State = compiled.Layers[i].DefaultState, Fresh = true };
        UpdateCurveParameters();
    }

    // ---- queries and commands ----

    public AnimatorStateInfo GetCurrentState(int layer)
    {
        if (!ValidLayer(layer)) return default;
        ref var lp = ref _layers[layer];
        var s = _compiled!.Layers[layer].States[lp.State];
        return new AnimatorStateInfo(s.Name, (float)lp.Time, s.Length, s.Speed, s.Loop);
    }

    /// <summary>Jumps a layer to a state at a normalized time (0 = its start); its events from that time on will fire.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!ValidLayer(layer)) return;
        if (!_compiled!.Layers[layer].StateByName.TryGetValue(stateName, out int state))
        {
            Log.Warning($"Animator on '{SafeName()}' has no state '{stateName}' in layer '{_compiled.Layers[layer].Name}'.");
            return;
        }
        ref var lp = ref _layers[layer];
        lp.State = state;
        lp.Time = float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime : 0;
        lp.Fresh = true;
        lp.Version++;
    }

    bool ValidLayer(int layer)
    {
        if (_compiled is null) return false;
        if ((uint)layer < (uint)_layers.Length) return true;
        Log.Warning($"Animator on '{SafeName()}' has no layer {layer}.");
        return false;
    }

    // ---- evaluation ----

    /// <summary>One update: every layer, then root motion, then the IK pass.</summary>
    internal void Evaluate(float delta)
    {
        if (_compiled is null) return;
        int binding = _binding;
        _rootDelta = Vector3.Zero;
        double dt = delta > 0 && _speed > 0 ? (double)delta * _speed : 0;
        for (int i = 0; i < _layers.Length; i++)
        {
            if (!AdvanceLayer(i, dt)) break;
            if (binding != _binding) return;
        }
        if (_destroyed || binding != _binding) return;
        UpdateCurveParameters();
        if (ApplyRootMotion && _rootDelta != Vector3.Zero)
        {
            var t = Transform;
            t.Position += Vector3.Transform(_rootDelta, t.Rotation);
        }
        if (IsActiveAndEnabled) RunIKPass(binding);
    }

    /// <summary>Plays <paramref name="dt"/> animator seconds of a layer. False when an event disabled or destroyed the animator.</summary>
    bool AdvanceLayer(int layerIndex, double dt)
    {
        var layer = _compiled!.Layers[layerIndex];
        ref var lp = ref _layers[layerIndex];
        double remaining = dt;
        for (int step = 0; step < MaxStepsPerUpdate; step++)
        {
            var state = layer.States[lp.State];
            var now = FindImmediate(layer, lp.State, state, lp.Time);
            if (now is not null) { Enter(ref lp, now); continue; }

            double rate = state.Speed / state.Length;
            if (remaining <= 0 || rate <= 0) return true;
            double t0 = lp.Time;
            double end = t0 + remaining * rate;
            var exit = FindExitCrossing(state, t0, end, out double crossing);
            double t1 = exit is not null ? crossing : end;

            int version = lp.Version;
            if (!PlayPortion(layerIndex, ref lp, state, t0, t1, version)) return !_destroyed && IsActiveAndEnabled;
            lp.Time = t1;
            lp.Fresh = false;
            if (exit is null) return true;
            remaining = Math.Max(0, remaining - (t1 - t0) / rate);
            Enter(ref lp, exit);
        }
        return true;
    }

    CompiledTransition? FindImmediate(CompiledLayer layer, int current, CompiledState state, double time)
    {
        var bools = _bools;
        foreach (var t in layer.AnyState)
        {
            if (t.Gate >= 0 && !bools[t.Gate]) continue;
            if ((t.CanTransitionToSelf || t.Destination != current) && Holds(t)) return t;
        }
        foreach (var t in state.Transitions)
        {
            if (t.Gate >= 0 && !bools[t.Gate]) continue;
            // An exit time below 1 on a looping state is met only as it is crossed (FindExitCrossing).
            bool due = !t.HasExitTime || ((!state.Loop || t.ExitTime >= 1) && time >= t.ExitTime);
            if (due && Holds(t)) return t;
        }
        return null;
    }

    /// <summary>The first exit-time transition whose time falls in (t0, end] (give or take the tolerance) and whose conditions hold.</summary>
    CompiledTransition? FindExitCrossing(CompiledState state, double t0, double end, out double crossing)
    {
        CompiledTransition? best = null;
        crossing = double.MaxValue;
        foreach (var t in state.Transitions)
        {
            if (!t.HasExitTime || (t.Gate >= 0 && !_bools[t.Gate])) continue;
            double e = t.ExitTime;
            double at = !state.Loop || e >= 1 ? e : Math.Floor(t0 - e) + 1 + e;
            if (at > t0 && at <= end + ExitTolerance && at < crossing && Holds(t)) { best = t; crossing = at; }
        }
        return best;
    }

    bool Holds(CompiledTransition t)
    {
        foreach (var c in t.Conditions)
        {
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => _bools[c.Parameter],
                AnimatorConditionMode.IfNot => !_bools[c.Parameter],
                AnimatorConditionMode.Greater => Number(c) > c.Threshold,
                AnimatorConditionMode.Less => Number(c) < c.Threshold,
                AnimatorConditionMode.Equals => _ints[c.Parameter] == (int)c.Threshold,
                AnimatorConditionMode.NotEquals => _ints[c.Parameter] != (int)c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    float Number(in CompiledCondition c) => c.Kind == AnimatorParameterKind.Int ? _ints[c.Parameter] : _floats[c.Parameter];

    void Enter(ref LayerPlayback lp, CompiledTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Kind == AnimatorParameterKind.Trigger) _bools[c.Parameter] = false;
        lp.State = t.Destination;
        lp.Time = 0;
        lp.Fresh = true;
        lp.Version++;
    }

    /// <summary>
    /// Fires the events in (t0, t1] ([t0, t1] for a state just entered) and gathers the root motion. False when an event
    /// changed the layer's state, the controller, or the animator's life; the portion then ends at that event.
    /// </summary>
    bool PlayPortion(int layerIndex, ref LayerPlayback lp, CompiledState state, double t0, double t1, int version)
    {
        var events = state.Events;
        bool fresh = lp.Fresh;
        int binding = _binding;
        if (events.Length > 0)
        {
            long firstLoop = state.Loop ? (long)Math.Floor(t0) : 0;
            long lastLoop = state.Loop ? Math.Min((long)Math.Floor(t1), firstLoop + MaxLoopsPerUpdate) : 0;
            for (long k = firstLoop; k <= lastLoop; k++)
            {
                foreach (var e in events)
                {
                    double at = k + (double)e.Time;
                    if (at > t1) break;
                    if (at < t0 || (at == t0 && !fresh)) continue;
                    lp.Time = at;
                    Dispatch(e);
                    if (lp.Version != version || binding != _binding || _destroyed || !IsActiveAndEnabled)
                    {
                        if (binding != _binding) return false;
                        if (layerIndex == 0) GatherRootMotion(state, t0, at);
                        // Stopped by a disable: resume after this event, never fire it twice.
                        if (lp.Version == version) lp.Fresh = false;
                        return false;
                    }
                }
            }
        }
        if (layerIndex == 0) GatherRootMotion(state, t0, t1);
        return true;
    }

    void GatherRootMotion(CompiledState state, double t0, double t1)
    {
        if (state.RootMotion == Vector3.Zero) return;
        // A clip that does not loop holds its last pose, and stops moving, once it has played through.
        double played = state.Loop ? t1 - t0 : Math.Min(t1, 1) - Math.Min(t0, 1);
        if (played > 0) _rootDelta += state.RootMotion * (float)(played * state.Length);
    }

    // Per event of the controller, the object's components that have its method with their calls; found for every
    // event at the first one played, and again only when the object's components or the controller change.
    EventReceiver[][] _eventReceivers = [];
    int _eventReceiversVersion = -1, _eventReceiversBinding = -1;

    readonly record struct EventReceiver(Component Component, MessageCache.Target Target);

    void Dispatch(in CompiledEvent e)
    {
        var obj = SceneObject;
        if (_eventReceiversVersion != obj._componentsVersion || _eventReceiversBinding != _binding)
        {
            var events = _compiled!.Events;
            if (_eventReceivers.Length != events.Length) _eventReceivers = new EventReceiver[events.Length][];
            for (int i = 0; i < events.Length; i++) _eventReceivers[i] = FindReceivers(obj, events[i]);
            _eventReceiversVersion = obj._componentsVersion;
            _eventReceiversBinding = _binding;
        }
        var receivers = _eventReceivers[e.Index];
        var source = e.Source;
        bool handled = false;
        foreach (var r in receivers)
            if (!r.Component._destroyed) handled |= MessageCache.Call(r.Component, r.Target, source.Function, source.Argument);
        if (!handled && FirstTime(source.Function, 0, NoReceiver)) Warn($"plays event '{source.Function}', but no component of the object has that method.");
    }

    static EventReceiver[] FindReceivers(SceneObject obj, AnimationEvent e)
    {
        int n = 0;
        foreach (var c in obj._components) if (Receives(c, e)) n++;
        if (n == 0) return [];
        var found = new EventReceiver[n];
        n = 0;
        foreach (var c in obj._components)
            if (Receives(c, e)) found[n++] = new EventReceiver(c, MessageCache.Lookup(c.GetType(), e.Function));
        return found;
    }

    // Events are for the game's components; the engine's own (sources, particles) are not called by name.
    static bool Receives(Component c, AnimationEvent e) =>
        !c._destroyed && c.GetType().Assembly != EngineAssembly && MessageCache.Lookup(c.GetType(), e.Function).Accepts(e.Argument);

    void UpdateCurveParameters()
    {
        var compiled = _compiled!;
        if (compiled.CurveParameters.Length == 0) return;
        foreach (int p in compiled.CurveParameters) _floats[p] = 0;
        for (int i = 0; i < _layers.Length; i++)
        {
            var state = compiled.Layers[i].States[_layers[i].State];
            if (state.Curves.Length == 0) continue;
            double t = _layers[i].Time;
            float at = (float)(state.Loop ? t - Math.Floor(t) : Math.Min(t, 1));
            foreach (var (p, curve) in state.Curves) _floats[p] = curve.Evaluate(at);
        }
    }

    // The object's components that take the IK pass, in their order; found again only when its components change.
    Component[] _ikReceivers = [];
    int _ikReceiversVersion = -1;

    Component[] IKReceivers()
    {
        var obj = SceneObject;
        if (_ikReceiversVersion == obj._componentsVersion) return _ikReceivers;
        _ikReceiversVersion = obj._componentsVersion;
        int n = 0;
        foreach (var c in obj._components) if ((c._hooks & HookSet.AnimatorIK) != 0) n++;
        var receivers = n == 0 ? [] : new Component[n];
        n = 0;
        foreach (var c in obj._components) if ((c._hooks & HookSet.AnimatorIK) != 0) receivers[n++] = c;
        return _ikReceivers = receivers;
    }

    void RunIKPass(int binding)
    {
        if (!_compiled!.AnyIKPass) return;
        var comps = IKReceivers();
        if (comps.Length == 0) return;
        for (int layer = 0; layer < _layers.Length; layer++)
        {
            if (!_compiled!.Layers[layer].IKPass) continue;
            for (int i = 0; i < comps.Length; i++)
            {
                var c = comps[i];
                if (!c._enabledNow || c._destroyed) continue;
                try { c.OnAnimatorIK(layer); }
                catch (Exception ex) { Log.Error($"{c.GetType().Name}.OnAnimatorIK on '{SafeName()}': {ex}"); }
                if (binding != _binding || _destroyed) return;
            }
        }
    }
}
