namespace Kestra.Engine;

/// <summary>
/// A move to another state of the same layer. Without an exit time it is taken as soon as its conditions hold; with
/// one it is taken when the state's normalized time reaches the exit time (each loop, for an exit time below 1 on a
/// looping state) and its conditions hold then. The switch is instantaneous; triggers it tests are cleared.
/// </summary>
public sealed class AnimatorTransition
{
    readonly AnimatorController _owner;
    readonly List<AnimatorCondition> _conditions = [];
    float? _exitTime;
    bool _canTransitionToSelf;

    internal AnimatorTransition(AnimatorController owner, string destination, bool fromAnyState)
    {
        _owner = owner;
        Destination = destination;
        FromAnyState = fromAnyState;
    }

    public string Destination { get; }
    public bool FromAnyState { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalized time of the source state at which the transition may be taken; null for none.</summary>
    public float? ExitTime { get => _exitTime; set { _owner.ThrowIfFrozen(); _exitTime = value; } }

    /// <summary>For any-state transitions: may re-enter the state already playing (off by default).</summary>
    public bool CanTransitionToSelf { get => _canTransitionToSelf; set { _owner.ThrowIfFrozen(); _canTransitionToSelf = value; } }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _owner.ThrowIfFrozen();
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition When(AnimatorParameterName parameter, AnimatorConditionMode mode, float threshold = 0f) => When(parameter.Name, mode, threshold);

    /// <summary>Taken when the trigger is set.</summary>
    public AnimatorTransition When(AnimatorTrigger trigger) => When(trigger.Name, AnimatorConditionMode.If);

    /// <summary>Taken while the bool has <paramref name="value"/>.</summary>
    public AnimatorTransition When(AnimatorBool flag, bool value) => When(flag.Name, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition ExitAt(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
