namespace Kestra.Engine;

/// <summary>World axes along which a rigidbody does not move, or about which it does not turn.</summary>
[Flags]
public enum BodyFreeze
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
