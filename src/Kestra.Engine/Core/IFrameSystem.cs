namespace Kestra.Engine;

/// <summary>A platform layer stepped by the world at fixed points of each frame (the networking package).</summary>
public interface IFrameSystem
{
    /// <summary>Frame point 2: receive and dispatch.</summary>
    void OnPoll();

    /// <summary>Frame point 3, once per physics step, after the components' physics-step hooks.</summary>
    void OnFixedStep();

    /// <summary>Frame point 8: send what the frame produced.</summary>
    void OnSend();

    /// <summary>The points this system has work at, read once when it is added: the world never calls it at the others.</summary>
    FramePoints Points => FramePoints.All;
}

/// <summary>The frame points of an <see cref="IFrameSystem"/>.</summary>
[Flags]
public enum FramePoints
{
    None = 0,
    Poll = 1,
    FixedStep = 2,
    Send = 4,
    All = Poll | FixedStep | Send,
}
