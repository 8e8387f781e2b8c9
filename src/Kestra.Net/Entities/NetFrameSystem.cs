using Kestra.Engine;

namespace Kestra.Net;

/// <summary>Steps a session and its entities at the world's network points: receive, simulate each fixed step, send.</summary>
public sealed class NetFrameSystem(NetSession session, NetEntities? entities = null) : IFrameSystem
{
    // Without entities there is nothing to step at a physics step.
    public FramePoints Points => entities is null ? FramePoints.Poll | FramePoints.Send : FramePoints.All;

    public void OnPoll() => session.Poll();

    public void OnFixedStep() => entities?.Tick();

    public void OnSend() => session.Flush();
}
