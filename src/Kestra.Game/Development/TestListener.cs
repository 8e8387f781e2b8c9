namespace Kestra.Game.Development;

/// <summary>A listener kept from building the scenes; it is registered nowhere.</summary>
public sealed class TestListener : Component
{
    public void OnLevelStart() { }
}
