namespace Kestra.Engine;

/// <summary>The base of every collider shape.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
