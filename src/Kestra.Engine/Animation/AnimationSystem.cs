namespace Kestra.Engine;

/// <summary>Evaluates the animators of one world once per frame.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(World world) => World = world;

    public World World { get; }

    internal void Update(float scaledDelta, float unscaledDelta) { }
}
