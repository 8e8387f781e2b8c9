using Kestra.Net;

namespace Kestra.Game.Settings;

/// <summary>
/// How a program tells its world's network manager what to be before the manager is made: registered in the
/// world's services, read once when the manager is created. Unset values keep the manager's own settings.
/// </summary>
public sealed class NetworkLaunch
{
    /// <summary>Run as the match server.</summary>
    public bool IsServer { get; init; }

    public string? ServerIP { get; init; }

    /// <summary>The server's UDP port; 0 on a server lets the system choose.</summary>
    public int? ServerPort { get; init; }

    /// <summary>Session settings (time-outs, limits); the package's defaults when not given.</summary>
    public NetSettings? Settings { get; init; }

    /// <summary>
    /// The world is one match's own world on the match server: this is that match's view of the hub's server,
    /// which the world uses as its server from the start, with no socket of its own.
    /// </summary>
    public NetServer? MatchServer { get; init; }
}
