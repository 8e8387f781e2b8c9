namespace Kestra.Engine;

/// <summary>A background scene load: progress rises over a few frames, then the scene activates at a frame's end.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(SceneDefinition scene, int frames) { Scene = scene; FramesLeft = frames; }

    internal SceneDefinition Scene { get; }
    internal int FramesLeft;
    internal int FramesTotal => Math.Max(1, _total);
    int _total = -1;

    /// <summary>0 to 0.9 while loading, 1 once activated.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the load holds at 0.9 and the old scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal void Tick()
    {
        if (_total < 0) _total = FramesLeft;
        if (FramesLeft > 0) FramesLeft--;
        Progress = 0.9f * (1f - (float)FramesLeft / FramesTotal);
    }
}
