namespace Kestra.Engine;

/// <summary>A shape known by name; no geometry is kept.</summary>
public sealed class Mesh(string name)
{
    public string Name { get; } = name;
    public override string ToString() => Name;
}
