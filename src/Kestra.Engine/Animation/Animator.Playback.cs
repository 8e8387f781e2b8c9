using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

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
        public CompiledState Playing; // the state at State, with what a frame needs of it at hand
        public double Rate;           // normalized time per animator second
        public bool MovesRoot;
        public double Time;     // normalized, counted from the state's entry
        public bool Fresh;      // nothing played yet: an event at the entry time still fires
        public int Version;     // bumped on every state change, so an event that changes state stops the pass

        // What the last full look at the state found, so that a frame in which nothing can happen costs a few
        // compares; all are forgotten on a state change. A NaN time fails every test and looks again.
        public int QuietAt;     // the condition version at which no immediate transition held...
        public double NextDue;  // ...until the time at which one more exit-time transition falls due
        public double NextExit; // no exit can be crossed before this time
        public double NextEvent;// no event fires before this time (nor at it, the layer no longer being fresh)

        public void Enter(int index, CompiledState state, double time)
        {
            State = index;
            Playing = state;
            Rate = state.Speed / state.Length;
            MovesRoot = state.RootMotion != Vector3.Zero;
            Time = time;
            Fresh = true;
            Version++;
            NextDue = NextExit = NextEvent = double.NegativeInfinity;
        }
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
        StopResting();
        _binding++;
        _controller = controller;
        _compiled = compiled;
        if (compiled is null)
        {
            _floats = []; _ints = []; _bools = []; _layers = []; _curveBefore = [];
            _ikLayers = [];
            _hasCurves = _hasIKLayers = false;
            _parameterVersion++;
            _conditionVersion++;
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
        _parameterVersion++;
        _conditionVersion++;
        _layers = new LayerPlayback[compiled.Layers.Length];
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = compiled.Layers[i];
            _layers[i].Enter(layer.DefaultState, layer.States[layer.DefaultState], 0);
        }
        _curveBefore = new float[compiled.CurveParameters.Length];
        _ikLayers = compiled.IKLayers;
        _hasCurves = _curveBefore.Length != 0;
        _hasIKLayers = _ikLayers.Length != 0;
        UpdateCurveParameters();
    }

    // ---- queries and commands ----

    public AnimatorStateInfo GetCurrentState(int layer)
    {
        if (!ValidLayer(layer)) return default;
        if (_resting) _system!.CatchUp(this);
        ref var lp = ref _layers[layer];
        var s = _compiled!.Layers[layer].States[lp.State];
        return new AnimatorStateInfo(s.Name, (float)lp.Time, s.Length, s.Speed, s.Loop);
    }

    /// <summary>A layer's normalized time at full precision, brought up to date: what two animators must agree on to the bit.</summary>
    internal double ExactTime(int layer)
    {
        if (!ValidLayer(layer)) return 0;
        if (_resting) _system!.CatchUp(this);
        return _layers[layer].Time;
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
        StopResting();
        _layers[layer].Enter(state, _compiled.Layers[layer].States[state], float.IsFinite(normalizedTime) && normalizedTime > 0 ? normalizedTime : 0);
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
        if (_hasCurves) UpdateCurveParameters();
        if (ApplyRootMotion && _rootDelta != Vector3.Zero)
        {
            var t = Transform;
            t.Position += PlainVectorMath.Rotate(_rootDelta, t.Rotation);
        }
        if (IsActiveAndEnabled) RunIKPass(binding);
    }

    /// <summary>
    /// Whether the pass may leave this animator resting: until a parameter or its state changes, or a component that
    /// takes the IK pass joins its object, each frame would only add time to its layers.
    /// </summary>
    internal bool CanRest()
    {
        // An endless speed makes every time endless, which the event pass would still look at.
        if (_compiled is null || _hasCurves || _destroyed || !IsActiveAndEnabled || !float.IsFinite(_speed)) return false;
        for (int i = 0; i < _layers.Length; i++)
        {
            ref var lp = ref _layers[i];
            if (lp.QuietAt != _conditionVersion || lp.NextDue != double.PositiveInfinity || lp.NextExit != double.PositiveInfinity
                || lp.NextEvent != double.PositiveInfinity || (i == 0 && lp.MovesRoot)) return false;
        }
        return !_hasIKLayers || IKReceivers().Length == 0;
    }

    /// <summary><paramref name="frames"/> frames missed while resting, all with the same deltas, as <see cref="Evaluate"/> would have played them.</summary>
    internal void CatchUp(float scaled, float unscaled, int frames)
    {
        float delta = _updateMode == AnimatorUpdateMode.Unscaled ? unscaled : scaled;
        double dt = delta > 0 && _speed > 0 ? (double)delta * _speed : 0;
        if (dt <= 0) return;
        for (int i = 0; i < _layers.Length; i++)
        {
            ref var lp = ref _layers[i];
            double rate = lp.Rate;
            if (rate <= 0) continue;
            // Frame by frame: a product added once is not the sum of the frames' additions.
            double step = dt * rate, time = lp.Time;
            for (int f = 0; f < frames; f++) time += step;
            lp.Time = time;
            lp.Fresh = false;
        }
    }

    /// <summary>Plays <paramref name="dt"/> animator seconds of a layer. False when an event disabled or destroyed the animator.</summary>
    bool AdvanceLayer(int layerIndex, double dt)
    {
        ref var lp = ref _layers[layerIndex];
        double remaining = dt;
        for (int step = 0; step < MaxStepsPerUpdate; step++)
        {
            var state = lp.Playing;
            // Immediate transitions depend on the parameters and, through exit times already passed, on the time.
            if (lp.QuietAt != _conditionVersion || !(lp.Time < lp.NextDue))
            {
                var now = FindImmediate(_compiled!.Layers[layerIndex], lp.State, state, lp.Time);
                if (now is not null) { Enter(layerIndex, ref lp, now); continue; }
                lp.QuietAt = _conditionVersion;
                lp.NextDue = NextDueAfter(state, lp.Time);
            }

            double rate = lp.Rate;
            if (remaining <= 0 || rate <= 0) return true;
            double t0 = lp.Time;
            double end = t0 + remaining * rate;
            CompiledTransition? exit = null;
            double crossing = 0;
            if (!(lp.NextExit > end + ExitTolerance)) exit = FindExitCrossing(state, t0, end, out crossing, out lp.NextExit);
            double t1 = exit is not null ? crossing : end;

            if (!(t1 < lp.NextEvent) && !FireEvents(layerIndex, ref lp, state, t0, t1)) return !_destroyed && IsActiveAndEnabled;
            if (layerIndex == 0 && lp.MovesRoot) GatherRootMotion(state, t0, t1);
            lp.Time = t1;
            lp.Fresh = false;
            if (exit is null) return true;
            remaining = Math.Max(0, remaining - (t1 - t0) / rate);
            Enter(layerIndex, ref lp, exit);
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    CompiledTransition? FindImmediate(CompiledLayer layer, int current, CompiledState state, double time)
    {
        var bools = _bools;
        var gates = layer.AnyStateGates;
        for (int i = 0; i < gates.Length; i++)
        {
            int gate = gates[i];
            if (gate >= 0 && !bools[gate]) continue;
            var t = layer.AnyState[i];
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

    /// <summary>The earliest exit time above <paramref name="time"/> at which an immediate exit-time transition falls due.</summary>
    static double NextDueAfter(CompiledState state, double time)
    {
        double next = double.PositiveInfinity;
        foreach (var t in state.Transitions)
            if (t.HasExitTime && (!state.Loop || t.ExitTime >= 1) && t.ExitTime > time && t.ExitTime < next) next = t.ExitTime;
        return next;
    }

    /// <summary>
    /// The first exit-time transition whose time falls in (t0, end] (give or take the tolerance) and whose conditions
    /// hold; and, whatever the conditions, the earliest exit time after <paramref name="t0"/>. As t0 grows each
    /// transition's next time can only grow, so no exit is crossed before that time.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    CompiledTransition? FindExitCrossing(CompiledState state, double t0, double end, out double crossing, out double next)
    {
        CompiledTransition? best = null;
        crossing = double.MaxValue;
        next = double.PositiveInfinity;
        foreach (var t in state.Transitions)
        {
            if (!t.HasExitTime) continue;
            double e = t.ExitTime;
            double at = !state.Loop || e >= 1 ? e : Math.Floor(t0 - e) + 1 + e;
            if (at > t0 && at < next) next = at;
            if (t.Gate >= 0 && !_bools[t.Gate]) continue;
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

    void Enter(int layerIndex, ref LayerPlayback lp, CompiledTransition t)
    {
        foreach (var c in t.Conditions)
            if (c.Kind == AnimatorParameterKind.Trigger) WriteBool(c.Parameter, false);
        lp.Enter(t.Destination, _compiled!.Layers[layerIndex].States[t.Destination], 0);
    }

    /// <summary>
    /// Fires the events in (t0, t1] ([t0, t1] for a state just entered). False when an event changed the layer's state,
    /// the controller, or the animator's life; the portion then ends at that event, with the root motion up to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    bool FireEvents(int layerIndex, ref LayerPlayback lp, CompiledState state, double t0, double t1)
    {
        var events = state.Events;
        bool fresh = lp.Fresh;
        int binding = _binding, version = lp.Version;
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
                        // The event may have changed the layer's state: the motion gathered is the old state's.
                        if (layerIndex == 0 && state.RootMotion != Vector3.Zero) GatherRootMotion(state, t0, at);
                        // Stopped by a disable: resume after this event, never fire it twice.
                        if (lp.Version == version) { lp.Fresh = false; lp.NextEvent = double.NegativeInfinity; }
                        return false;
                    }
                }
            }
        }
        lp.NextEvent = NextEventAfter(state, t1);
        return true;
    }

    /// <summary>The time of the first event after <paramref name="time"/>, as the event pass computes it.</summary>
    static double NextEventAfter(CompiledState state, double time)
    {
        var events = state.Events;
        long k = state.Loop ? (long)Math.Floor(time) : 0;
        // Event times lie in [0, 1]: the loop after the current one has an event above the time, if any has.
        for (int loops = state.Loop ? 2 : 1; loops > 0; loops--, k++)
            foreach (var e in events)
            {
                double at = k + (double)e.Time;
                if (at > time) return at;
            }
        return double.PositiveInfinity;
    }

    void GatherRootMotion(CompiledState state, double t0, double t1)
    {
        // A clip that does not loop holds its last pose, and stops moving, once it has played through.
        double played = state.Loop ? t1 - t0 : Math.Min(t1, 1) - Math.Min(t0, 1);
        if (played > 0) _rootDelta += state.RootMotion * (float)(played * state.Length);
    }

    // Per event of the controller, the object's components that have its method, with their calls: event i's are
    // _receivers[_receiverStart[i] .. _receiverStart[i + 1]]. Found for every event at the first one played, and again
    // only when the object's components or the controller change. Both arrays come from the thread's spares and go back
    // there when the animator goes, so a match's animators play their first events on the last match's arrays.
    EventReceiver[] _receivers = [];
    int[] _receiverStart = [];
    int _eventReceiversVersion = -1, _eventReceiversBinding = -1;
    // How many dispatches are calling their receivers (a receiver may play the animator on, which dispatches inside
    // its own): the arrays are given back only once the outermost calls are over.
    int _dispatching;

    readonly record struct EventReceiver(Component Component, MessageCache.Target Target);

    void Dispatch(in CompiledEvent e)
    {
        var obj = SceneObject;
        if (_eventReceiversVersion != obj._componentsVersion || _eventReceiversBinding != _binding)
        {
            FindReceivers(obj, _compiled!.Events);
            _eventReceiversVersion = obj._componentsVersion;
            _eventReceiversBinding = _binding;
        }
        var source = e.Source;
        bool handled = false;
        var receivers = _receivers;
        int end = _receiverStart[e.Index + 1];
        _dispatching++;
        try
        {
            for (int i = _receiverStart[e.Index]; i < end; i++)
            {
                var r = receivers[i];
                if (!r.Component._destroyed) handled |= MessageCache.Call(r.Component, r.Target, source.Function, source.Argument);
            }
        }
        finally
        {
            if (--_dispatching == 0 && _destroyed) GiveBackReceivers();
        }
        if (!handled && FirstTime(source.Function, 0, NoReceiver)) Warn($"plays event '{source.Function}', but no component of the object has that method.");
    }

    void FindReceivers(SceneObject obj, AnimationEvent[] events)
    {
        int n = 0;
        foreach (var e in events)
            foreach (var c in obj._components)
                if (Receives(c, e)) n++;
        GiveBackReceivers();
        _receiverStart = SpareArrays<int>.Take(events.Length + 1);
        _receivers = n == 0 ? [] : SpareArrays<EventReceiver>.Take(n);
        n = 0;
        for (int i = 0; i < events.Length; i++)
        {
            _receiverStart[i] = n;
            foreach (var c in obj._components)
                if (Receives(c, events[i])) _receivers[n++] = new EventReceiver(c, MessageCache.Lookup(c.GetType(), events[i].Function));
        }
        _receiverStart[events.Length] = n;
    }

    void GiveBackReceivers()
    {
        if (_dispatching > 0) return;
        if (_receivers.Length > 0) SpareArrays<EventReceiver>.Give(ref _receivers, _receivers.Length);
        if (_receiverStart.Length > 0) SpareArrays<int>.Give(ref _receiverStart, _receiverStart.Length);
        _eventReceiversVersion = _eventReceiversBinding = -1;
    }

    // Events are for the game's components; the engine's own (sources, particles) are not called by name.
    static bool Receives(Component c, AnimationEvent e) =>
        !c._destroyed && c.GetType().Assembly != EngineAssembly && MessageCache.Lookup(c.GetType(), e.Function).Accepts(e.Argument);

    // The curve-driven floats before an update, to tell whether the update changed one.
    float[] _curveBefore = [];
    int[] _ikLayers = [];
    // Whether there are any of each, kept on the animator: a frame's checks then read no array of its own.
    bool _hasCurves, _hasIKLayers;

    void UpdateCurveParameters()
    {
        if (!_hasCurves) return;
        var compiled = _compiled!;
        var curveParameters = compiled.CurveParameters;
        for (int j = 0; j < curveParameters.Length; j++)
        {
            _curveBefore[j] = _floats[curveParameters[j]];
            _floats[curveParameters[j]] = 0;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            var state = compiled.Layers[i].States[_layers[i].State];
            if (state.Curves.Length == 0) continue;
            double t = _layers[i].Time;
            float at = (float)(state.Loop ? t - Math.Floor(t) : Math.Min(t, 1));
            foreach (var (p, curve) in state.Curves) _floats[p] = curve.Evaluate(at);
        }
        for (int j = 0; j < curveParameters.Length; j++)
            if (BitConverter.SingleToInt32Bits(_curveBefore[j]) != BitConverter.SingleToInt32Bits(_floats[curveParameters[j]]))
            {
                _parameterVersion++;
                _conditionVersion++;
                return;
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
        if (!_hasIKLayers) return;
        var layers = _ikLayers;
        var comps = IKReceivers();
        if (comps.Length == 0) return;
        foreach (int layer in layers)
        {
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
