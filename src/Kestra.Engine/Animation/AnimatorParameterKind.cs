namespace Kestra.Engine;

/// <summary>What an animator parameter holds. A trigger is a flag that the transition which uses it clears.</summary>
public enum AnimatorParameterKind
{
    Float,
    Int,
    Bool,
    Trigger,
}
