using Kestra.Net;
using Kestra.Game.Generic;
using Kestra.Game.Managers.Roles;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;

namespace Kestra.Game.Managers;

public partial class K_NetworkManager
{
    OfflineRole _offline = null!;
    ServerRole _server = null!;
    ClientRole _client = null!;
    NetworkEventListener? _nmcb;

    void MakeRoles()
    {
        _offline = new OfflineRole();
        _server = new ServerRole(Sessions);
        _client = new ClientRole(Sessions);
        // The server's relay keeps each match's events within it, and passes on nothing forged.
        Sessions.ServerEvents.RelayScope = (e, from, to) => NetworkChecks.MayRelay(Game, e, from, to);
    }

    K_GameManager? _game;

    // The world's game manager, which the relay asks for the senders' matches; taken once.
    K_GameManager Game => _game.Exists() ? _game : _game = GlobalReads.AtStartUp(static () => Grid.GameManager);

    /// <summary>
    /// What this world is in the match at hand: offline while <see cref="OfflineMode"/> is set, the match server
    /// while its session runs, otherwise a client. Every role test and network seam forwards to it.
    /// </summary>
    public NetworkRole Role => OfflineMode ? _offline : Sessions.Server.IsRunning ? _server : _client;

    /// <summary>The game's network listener on this object, looked up on first use.</summary>
    public NetworkEventListener? NetworkCallbacks => _nmcb.Exists() ? _nmcb : _nmcb = GetComponent<NetworkEventListener>();
}
