namespace Kestra.Engine;

/// <summary>A state machine of an animator controller. Root motion comes from the first layer only.</summary>
public sealed class AnimatorLayer
{
    readonly AnimatorController _owner;
    readonly List<AnimatorState> _states = [];
    readonly List<AnimatorTransition> _anyState = [];
    string? _defaultState;
    bool _ikPass = true;

    internal AnimatorLayer(AnimatorController owner, string name)
    {
        _owner = owner;
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions tested from whatever state plays, before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state the layer starts in; the first state added when not set.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set { _owner.ThrowIfFrozen(); _defaultState = value; }
    }

    /// <summary>Whether the layer's IK pass calls the object's inverse-kinematics hooks.</summary>
    public bool IKPass { get => _ikPass; set { _owner.ThrowIfFrozen(); _ikPass = value; } }

    internal bool HasExplicitDefault => _defaultState is not null;

    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        _owner.ThrowIfFrozen();
        var s = new AnimatorState(_owner, name, length, loop);
        _states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        _owner.ThrowIfFrozen();
        var t = new AnimatorTransition(_owner, destination, fromAnyState: true);
        _anyState.Add(t);
        return t;
    }
}
