namespace Kestra.Engine;

/// <summary>Holds the mesh that the object's renderer shows.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
