namespace Kestra.Engine;

/// <summary>The input of one world for the current frame.</summary>
public sealed class InputState
{
    internal InputState(World world) => World = world;

    public World World { get; }

    internal void BeginFrame() { }
}
