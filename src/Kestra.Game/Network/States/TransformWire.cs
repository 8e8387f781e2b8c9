using Kestra.Net;

namespace Kestra.Game.Network.States;

/// <summary>How a state's transform group travels.</summary>
public enum TransformWire
{
    /// <summary>x and z as floats, then the yaw as a float; the height stays the body's own.</summary>
    GroundYawFloat,

    /// <summary>x and z as floats, then the yaw as an angle byte; the height stays the body's own.</summary>
    GroundYawByte,

    /// <summary>The yaw as an angle byte alone; a proxy stands at the origin.</summary>
    YawByte,

    /// <summary>The position, then the rotation's four numbers; a rotation that cannot be normalised reads as none.</summary>
    Full,
}
