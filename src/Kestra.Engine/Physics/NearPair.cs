using System.Numerics;

namespace Kestra.Engine;

/// <summary>
/// A collider whose bounds met a kinematic collider's, with the shape tests' answers once asked: whether the shapes
/// overlap, and for a solid touch its normal and point. Kept while neither shape changes.
/// </summary>
internal struct NearPair
{
    public const sbyte Unknown = 0, No = 1, Yes = 2;

    public Collider Other;
    public long Key;
    public sbyte Overlap;
    public bool HasSeparation;
    public Vector3 Normal, Point;
}
