using Kestra.Engine;

namespace Kestra.Net;

/// <summary>Steps a session and its entities at the world's network points: receive, simulate each fixed step, send.</summary>
public sealed class NetFrameSystem(NetSession session, NetEntities? entities = null) : IFrameSystem
{
    public void OnPoll() => session.Poll();

    public void OnFixedStep() => entities?.Tick();

    public void OnSend() => session.Flush();
}
