using System.Collections.Generic;

namespace Kestra.Generators;

/// <summary>How one field is written to and read from the bit stream, and what it holds when an event is freed.</summary>
internal sealed class WireForm
{
    WireForm(string type, string write, string read, string reset, string? initial = null)
    {
        Type = type;
        Write = write;
        Read = read;
        Reset = reset;
        Initial = initial;
    }

    public string Type { get; }

    /// <summary>The statements that write the field; "{0}" stands for the property.</summary>
    public string Write { get; }

    /// <summary>The expression that reads the field.</summary>
    public string Read { get; }

    public string Reset { get; }

    /// <summary>The property's initialiser, where its type has no natural default.</summary>
    public string? Initial { get; }

    static readonly Dictionary<string, WireForm> Forms = new()
    {
        ["uint16"] = new("ushort", "stream.WriteUInt16({0});", "stream.ReadUInt16()", "0"),
        ["int32"] = new("int", "stream.WriteInt32({0});", "stream.ReadInt32()", "0"),
        ["bool"] = new("bool", "stream.WriteBool({0});", "stream.ReadBool()", "false"),
        ["text"] = new("string", "stream.WriteString({0});", "stream.ReadString()", "string.Empty", "string.Empty"),
        ["angle"] = new("float", "stream.WriteAngle({0});", "stream.ReadAngle()", "0"),
        ["zero-to-one"] = new("float", "stream.WriteZeroToOne({0});", "stream.ReadZeroToOne()", "0"),
        ["finite-vector2"] = new("Vector2", "stream.WriteFiniteVector2({0});", "stream.ReadFiniteVector2()", "Vector2.Zero"),
        ["finite-vector3"] = new("Vector3", "stream.WriteFiniteVector3({0});", "stream.ReadFiniteVector3()", "Vector3.Zero"),
        ["unit-vector2"] = new("Vector2", "stream.WriteMinusOneToOne({0}.X);\n        stream.WriteMinusOneToOne({0}.Y);",
            "new Vector2(stream.ReadMinusOneToOne(), stream.ReadMinusOneToOne())", "Vector2.Zero"),
    };

    public static bool TryGet(string name, out WireForm? form) => Forms.TryGetValue(name, out form);
}
