using Kestra.Net;

namespace Kestra.Game.Network;

/// <summary>
/// The game's listener base: one handler per network event, each doing nothing. The listener is registered
/// while it is switched on; <c>cn</c> is the connection an event arrived on, or null when it runs on the peer
/// that made it or game code calls the handler directly.
/// </summary>
public partial class NetworkEventListener : NetListener;
