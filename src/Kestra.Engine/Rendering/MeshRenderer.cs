namespace Kestra.Engine;

/// <summary>Shows the mesh of the object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.Mesh;
}
