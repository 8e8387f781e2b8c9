using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Once per frame, after the routines, each layer advances:
/// transitions are taken, animation events fire as their normalized time is passed, the first layer's root motion
/// moves the object, and then the object's components get <see cref="Component.OnAnimatorIK"/> for each layer.
/// </summary>
public sealed partial class Animator : Component
{
    static readonly IKGoalState Unset = new(Vector3.Zero, 0, Quaternion.Identity, 0);

    AnimatorController? _controller;
    CompiledController? _compiled;
    float[] _floats = [];
    int[] _ints = [];
    bool[] _bools = [];
    LayerPlayback[] _layers = [];
    readonly IKGoalState[] _goals = [Unset, Unset, Unset, Unset];
    HashSet<(string? Name, int Id, int What)>? _warned;
    int _binding;
    int _parameterVersion;
    // Moves on with every change that can change whether a transition's conditions hold: a float that stays on the
    // same side of every threshold its conditions compare it with (a speed written every frame) leaves it standing.
    int _conditionVersion;
    float _speed = 1f;
    internal bool _registered;
    // Kept by the system; read here first, so that a write to a playing animator does not reach the system's tables.
    internal bool _resting;
    internal AnimationSystem? _system;
    internal int _slot;
    AnimatorUpdateMode _updateMode;

    /// <summary>The controller played; a new one starts every layer in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set { if (value != _controller) Bind(value); }
    }

    /// <summary>Playback speed of every layer; below 0 counts as 0.</summary>
    /// <summary>The playback speed. Writing the speed it has already is no change and leaves a resting animator resting.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            float speed = float.IsNaN(value) ? 0 : value;
            if (BitConverter.SingleToInt32Bits(speed) == BitConverter.SingleToInt32Bits(_speed)) return;
            StopResting();
            _speed = speed;
        }
    }

    /// <summary>Whether the first layer's root motion moves the object.</summary>
    public bool ApplyRootMotion { get; set; } = true;

    public AnimatorUpdateMode UpdateMode { get => _updateMode; set { StopResting(); _updateMode = value; } }

    /// <summary>Raised with the parameter's index whenever a trigger is set, so a sync layer can record it.</summary>
    public event Action<Animator, int>? TriggerSet;

    public bool HasController => _compiled is not null;

    /// <summary>Changes whenever a parameter's value or the controller changes: while it stands, every parameter reads as before.</summary>
    public int ParameterVersion => _parameterVersion;
    public int LayerCount => _layers.Length;

    /// <summary>Every parameter, in the controller's order (curve-driven floats last), for a sync layer to walk.</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => _compiled?.Parameters ?? [];

    /// <summary>The stable id of a parameter or state name, for the id-based setters.</summary>
    public static int NameToId(string name)
    {
        // FNV-1a: the same on every peer and process, unlike string hashing.
        uint h = 2166136261;
        foreach (char ch in name) { h ^= ch; h *= 16777619; }
        return unchecked((int)h);
    }

    public int GetLayerIndex(string name)
    {
        for (int i = 0; i < _layers.Length; i++) if (_compiled!.Layers[i].Name == name) return i;
        return -1;
    }

    public string GetLayerName(int layer) => ValidLayer(layer) ? _compiled!.Layers[layer].Name : "";

    public bool HasParameter(string name) => _compiled is not null && _compiled.ParameterByName.ContainsKey(name);

    // ---- parameters ----

    public void SetFloat(string name, float value) { int i = Find(name, AnimatorParameterKind.Float); if (i >= 0) WriteFloat(i, value); }
    public void SetFloat(int id, float value) { int i = Find(id, AnimatorParameterKind.Float); if (i >= 0) WriteFloat(i, value); }

    /// <summary>Moves a float towards <paramref name="value"/>, reaching about two thirds of the way in <paramref name="dampTime"/> seconds; 0 sets it at once.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) { int i = Find(name, AnimatorParameterKind.Float); if (i >= 0) WriteFloat(i, Damp(_floats[i], value, dampTime, deltaTime)); }
    public void SetFloat(int id, float value, float dampTime, float deltaTime) { int i = Find(id, AnimatorParameterKind.Float); if (i >= 0) WriteFloat(i, Damp(_floats[i], value, dampTime, deltaTime)); }

    public float GetFloat(string name) { int i = Find(name, AnimatorParameterKind.Float); return i >= 0 ? _floats[i] : 0f; }
    public float GetFloat(int id) { int i = Find(id, AnimatorParameterKind.Float); return i >= 0 ? _floats[i] : 0f; }

    public void SetInteger(string name, int value) { int i = Find(name, AnimatorParameterKind.Int); if (i >= 0) WriteInt(i, value); }
    public void SetInteger(int id, int value) { int i = Find(id, AnimatorParameterKind.Int); if (i >= 0) WriteInt(i, value); }
    public int GetInteger(string name) { int i = Find(name, AnimatorParameterKind.Int); return i >= 0 ? _ints[i] : 0; }
    public int GetInteger(int id) { int i = Find(id, AnimatorParameterKind.Int); return i >= 0 ? _ints[i] : 0; }

    /// <summary>Sets a bool; on a trigger it sets or clears the trigger.</summary>
    public void SetBool(string name, bool value) { int i = Find(name, AnimatorParameterKind.Bool); if (i >= 0) WriteBool(i, value); }
    public void SetBool(int id, bool value) { int i = Find(id, AnimatorParameterKind.Bool); if (i >= 0) WriteBool(i, value); }

    /// <summary>A bool's value, or whether a trigger is set and not yet used by a transition.</summary>
    public bool GetBool(string name) { int i = Find(name, AnimatorParameterKind.Bool); return i >= 0 && _bools[i]; }
    public bool GetBool(int id) { int i = Find(id, AnimatorParameterKind.Bool); return i >= 0 && _bools[i]; }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Fire(Find(name, AnimatorParameterKind.Trigger));
    public void SetTrigger(int id) => Fire(Find(id, AnimatorParameterKind.Trigger));
    public void ResetTrigger(string name) { int i = Find(name, AnimatorParameterKind.Trigger); if (i >= 0) WriteBool(i, false); }
    public void ResetTrigger(int id) { int i = Find(id, AnimatorParameterKind.Trigger); if (i >= 0) WriteBool(i, false); }

    // ---- parameters by typed name: the forms game code uses ----

    public void SetFloat(AnimatorFloat p, float value) { int i = Find(p); if (i >= 0) WriteFloat(i, value); }
    public void SetFloat(AnimatorFloat p, float value, float dampTime, float deltaTime) { int i = Find(p); if (i >= 0) WriteFloat(i, Damp(_floats[i], value, dampTime, deltaTime)); }
    public float GetFloat(AnimatorFloat p) { int i = Find(p); return i >= 0 ? _floats[i] : 0f; }
    public void SetInteger(AnimatorInt p, int value) { int i = Find(p); if (i >= 0) WriteInt(i, value); }
    public int GetInteger(AnimatorInt p) { int i = Find(p); return i >= 0 ? _ints[i] : 0; }
    public void SetBool(AnimatorBool p, bool value) { int i = Find(p); if (i >= 0) WriteBool(i, value); }
    public bool GetBool(AnimatorBool p) { int i = Find(p); return i >= 0 && _bools[i]; }
    public void SetTrigger(AnimatorTrigger p) => Fire(Find(p));
    public void ResetTrigger(AnimatorTrigger p) { int i = Find(p); if (i >= 0) WriteBool(i, false); }

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsSet(AnimatorTrigger p) { int i = Find(p); return i >= 0 && _bools[i]; }

    void Fire(int index)
    {
        if (index < 0) return;
        WriteBool(index, true);
        TriggerSet?.Invoke(this, index);
    }

    // Every write of a parameter goes through these, so that a change is seen by what caches on the parameters.
    void WriteFloat(int i, float value)
    {
        float old = _floats[i];
        if (BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _floats[i] = value;
        _parameterVersion++;
        if (!_compiled!.SameConditions(i, old, value)) _conditionVersion++;
        StopResting();
    }

    void WriteInt(int i, int value)
    {
        if (_ints[i] == value) return;
        _ints[i] = value;
        Changed();
    }

    void WriteBool(int i, bool value)
    {
        if (_bools[i] == value) return;
        _bools[i] = value;
        Changed();
    }

    void Changed()
    {
        _parameterVersion++;
        _conditionVersion++;
        StopResting();
    }

    /// <summary>Back into the pass, if resting, with its layers' times brought up to date.</summary>
    void StopResting() { if (_resting) _system!.Wake(this); }

    static float Damp(float current, float target, float dampTime, float deltaTime)
    {
        if (!(dampTime > 0) || !(deltaTime > 0)) return target;
        return current + (target - current) * (1f - MathF.Exp(-deltaTime / dampTime));
    }

    // Warnings are given once per animator and cause: a missing parameter set every frame must not flood the log.
    const int Missing = -1, NoController = -2, NoReceiver = -3;

    int Find(string name, AnimatorParameterKind kind)
    {
        if (_compiled is null) { if (FirstTime(null, 0, NoController)) Warn($"has no controller; parameter '{name}' is ignored."); return -1; }
        if (!_compiled.ParameterByName.TryGetValue(name, out int i)) { if (FirstTime(name, 0, Missing)) Warn($"has no parameter '{name}'."); return -1; }
        return CheckKind(i, kind);
    }

    int Find(AnimatorParameterName p)
    {
        var compiled = _compiled;
        if (compiled is not null && compiled.Resolved(p) is >= 0 and var known) return known;
        // Missing names are not remembered: each animator warns of them once, as with the text form.
        int i = Find(p.Name, p.Kind);
        if (i >= 0) compiled!.Remember(p, i);
        return i;
    }

    int Find(int id, AnimatorParameterKind kind)
    {
        if (_compiled is null) { if (FirstTime(null, 0, NoController)) Warn("has no controller; a parameter id is ignored."); return -1; }
        if (!_compiled.ParameterById.TryGetValue(id, out int i)) { if (FirstTime(null, id, Missing)) Warn($"has no parameter with id {id}."); return -1; }
        return CheckKind(i, kind);
    }

    int CheckKind(int index, AnimatorParameterKind wanted)
    {
        var p = _compiled!.Parameters[index];
        // Triggers are flags: they can be read and written as bools.
        if (p.Kind == wanted || (wanted == AnimatorParameterKind.Bool && p.Kind == AnimatorParameterKind.Trigger)) return index;
        if (FirstTime(p.Name, 0, (int)wanted)) Warn($"parameter '{p.Name}' is a {p.Kind}, not a {wanted}.");
        return -1;
    }

    bool FirstTime(string? name, int id, int what)
    {
        _warned ??= [];
        return _warned.Add((name, id, what));
    }

    void Warn(string text) => Log.Warning($"Animator on '{SafeName()}' {text}");

    string SafeName() => _destroyed ? "a destroyed object" : SceneObject.Name;

    // ---- inverse kinematics ----

    public void SetIKPosition(IKGoal goal, Vector3 position) => _goals[(int)goal] = _goals[(int)goal] with { Position = position };
    public void SetIKPositionWeight(IKGoal goal, float weight) => _goals[(int)goal] = _goals[(int)goal] with { PositionWeight = Weight(weight) };
    public void SetIKRotation(IKGoal goal, Quaternion rotation) => _goals[(int)goal] = _goals[(int)goal] with { Rotation = rotation };
    public void SetIKRotationWeight(IKGoal goal, float weight) => _goals[(int)goal] = _goals[(int)goal] with { RotationWeight = Weight(weight) };

    /// <summary>The limb's goal as last set; the values stay until set again.</summary>
    public IKGoalState GetIK(IKGoal goal) => _goals[(int)goal];

    public Vector3 LookAtPosition { get; private set; }
    public float LookAtWeight { get; private set; }
    public void SetLookAtPosition(Vector3 position) => LookAtPosition = position;
    public void SetLookAtWeight(float weight) => LookAtWeight = Weight(weight);

    static float Weight(float w) => float.IsNaN(w) ? 0 : Math.Clamp(w, 0, 1);

    // ---- lifecycle ----

    protected internal override void OnCreate() => World.Animation.Register(this);
    protected internal override void OnDestroyed()
    {
        World.Animation.Unregister(this);
        GiveBackReceivers();
    }
    protected internal override void OnDisabled() => StopResting();
}
