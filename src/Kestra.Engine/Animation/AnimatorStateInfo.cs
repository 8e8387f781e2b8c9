namespace Kestra.Engine;

/// <summary>
/// What a layer is playing. <see cref="NormalizedTime"/> counts clip lengths since the state was entered: it passes 1
/// at the end of a clip and keeps growing (2.5 is halfway through the third loop).
/// </summary>
public readonly struct AnimatorStateInfo
{
    readonly string? _name;

    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        _name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name; empty when the animator has no controller.</summary>
    public string Name => _name ?? "";
    public int NameId => Animator.NameToId(Name);
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds at speed 1.</summary>
    public float Length { get; }
    public float Speed { get; }
    public bool Loop { get; }

    public bool IsName(string name) => _name is not null && string.Equals(_name, name, StringComparison.Ordinal);

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
