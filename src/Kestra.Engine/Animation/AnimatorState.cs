using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// One clip of a layer: its length in seconds, whether it loops, its playback speed, the root motion it carries
/// (a velocity in the object's own axes, units per second of clip), its events and float curves, and the
/// transitions that leave it.
/// </summary>
public sealed class AnimatorState
{
    readonly AnimatorController _owner;
    readonly List<AnimationEvent> _events = [];
    readonly Dictionary<string, Curve> _curves = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> _transitions = [];
    float _length, _speed = 1f;
    bool _loop;
    Vector3 _rootMotion;

    internal AnimatorState(AnimatorController owner, string name, float length, bool loop)
    {
        _owner = owner;
        Name = name;
        _length = length;
        _loop = loop;
    }

    public string Name { get; }
    public float Length { get => _length; set { _owner.ThrowIfFrozen(); _length = value; } }
    public bool Loop { get => _loop; set { _owner.ThrowIfFrozen(); _loop = value; } }
    public float Speed { get => _speed; set { _owner.ThrowIfFrozen(); _speed = value; } }
    public Vector3 RootMotion { get => _rootMotion; set { _owner.ThrowIfFrozen(); _rootMotion = value; } }

    public IReadOnlyList<AnimationEvent> Events => _events;
    public IReadOnlyDictionary<string, Curve> Curves => _curves;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState AddEvent(float normalizedTime, string function, object? argument = null)
    {
        _owner.ThrowIfFrozen();
        if (!AnimationEvent.IsValidArgument(argument))
            throw new ArgumentException($"An animation event argument is a string, an int or a float, not {argument!.GetType().Name}.", nameof(argument));
        _events.Add(new AnimationEvent(normalizedTime, function, argument));
        return this;
    }

    /// <summary>A float curve; it drives the float parameter of the same name while this state plays.</summary>
    public AnimatorState AddCurve(string name, Curve curve)
    {
        _owner.ThrowIfFrozen();
        if (!_curves.TryAdd(name, curve)) throw new ArgumentException($"State '{Name}' already has a curve named '{name}'.", nameof(name));
        return this;
    }

    public AnimatorState AddCurve(AnimatorFloat parameter, Curve curve) => AddCurve(parameter.Name, curve);

    public AnimatorTransition AddTransition(string destination)
    {
        _owner.ThrowIfFrozen();
        var t = new AnimatorTransition(_owner, destination, fromAnyState: false);
        _transitions.Add(t);
        return t;
    }
}
