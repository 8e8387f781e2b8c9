using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A collider whose bounds met a kinematic collider's, with the shape tests' answers once asked: whether the shapes
/// overlap, and for a solid touch its normal and point. Kept while neither shape changes. Beside them what the pair
/// gave (nothing, a trigger or a contact), what the flags alone make of the pair (never anything, a trigger or a
/// contact) and the other's body, kept while no flag they hang on changes either.
/// </summary>
internal struct NearPair
{
    public const sbyte Unknown = 0, No = 1, Yes = 2;
    public const sbyte Nothing = 1, Trigger = 2, Contact = 3;
    public const sbyte Never = 1;

    public Collider Other;
    public Rigidbody? OtherBody;
    public sbyte Gives, Rule;
    public long Key;
    public sbyte Overlap;
    public bool HasSeparation;
    public Vector3 Normal, Point;
}
