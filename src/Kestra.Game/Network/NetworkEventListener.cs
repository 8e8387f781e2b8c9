using Kestra.Net;

namespace Kestra.Game.Network;

/// <summary>
/// The game's listener base: one handler per network event, each doing nothing. The listener is registered
/// while it is switched on; <c>cn</c> is the connection an event arrived on, or null when it runs on the peer
/// that made it or game code calls the handler directly.
/// </summary>
public partial class NetworkEventListener : NetListener
{
    /// <summary>
    /// Registers the listener with the networking package again, for a new connect: what an earlier session left
    /// is forgotten. A failure is logged and swallowed.
    /// </summary>
    public void Reset()
    {
        ForgetSession();
        try { Register(); }
        catch (Exception e) { Log.Error($"The network listener could not be registered: {e.Message}"); }
    }

    /// <summary>What this listener keeps of one session, dropped on a new connect.</summary>
    private protected virtual void ForgetSession() { }
}
