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
}
