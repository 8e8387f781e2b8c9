using System.Runtime.CompilerServices;
using Kestra.Game.Generic;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Managers;

/// <summary>
/// What a match component acts on, held by the component: its match (and through it the bus, ball and players) and
/// its world's network manager (the role). The content or spawner that builds the component hands the match over,
/// or the component takes it from its world's game manager when it starts; its hot paths then read only this, never
/// the global accessors.
/// </summary>
public struct MatchLink
{
    K_GameManager.GameInstance? _match;
    K_NetworkManager? _network;
    K_GameManager? _game;
    SceneObject? _owner;

    /// <summary>Takes what the component needs, once, at its creation or start: its match unless handed one, and the role.</summary>
    public void Take(Component owner) => Take(owner, withMatch: true);

    /// <summary>Takes the role only: for a component whose match may not be known yet (inside its instantiation).</summary>
    public void TakeRole(Component owner) => Take(owner, withMatch: false);

    void Take(Component owner, bool withMatch)
    {
        GlobalReads.BeginStartUp();
        try
        {
            _owner = owner.SceneObject;
            _network ??= Grid.NetworkManager;
            _game ??= Grid.GameManager;
            // On the server, the match's own world's one match; elsewhere the local match.
            if (withMatch) _match ??= _game.GetMyInstance(_owner);
        }
        finally { GlobalReads.EndStartUp(); }
    }

    /// <summary>The match handed over by whoever built the component.</summary>
    public void Hand(K_GameManager.GameInstance match) => _match = match;

    /// <summary>The component's match; found on first use by a component read before it started.</summary>
    // Read in many per-frame hooks: the kept value is one inlined load, the search a call of its own.
    public K_GameManager.GameInstance? Match => _match ?? FindMatch();

    [MethodImpl(MethodImplOptions.NoInlining)]
    K_GameManager.GameInstance? FindMatch() => _match = _owner is { } owner ? Game.GetMyInstance(owner) : Game.CurrentInstance;

    /// <summary>The match, or where a server finds none for the component, the world's local one (as code written for a device expects).</summary>
    public K_GameManager.GameInstance MatchOrLocal => Match ?? Game.CurrentInstance;

    /// <summary>The world's game manager (settings, sounds, the clock).</summary>
    public K_GameManager Game => _game ?? FindGame();

    [MethodImpl(MethodImplOptions.NoInlining)]
    K_GameManager FindGame() => _game = Grid.GameManager;

    /// <summary>The world's network manager.</summary>
    public K_NetworkManager Network => _network ?? FindNetwork();

    [MethodImpl(MethodImplOptions.NoInlining)]
    K_NetworkManager FindNetwork() => _network = Grid.NetworkManager;

    /// <summary>The match's bus.</summary>
    public EventManager? Bus => Match?.EventManager;

    public bool OfflineMode => Network.OfflineMode;

    /// <summary>Rules run here: the server, or an offline device.</summary>
    public bool HasAuthority => Network.Role.HasAuthority;

    /// <summary>Things are shown here: a client, or an offline device.</summary>
    public bool IsPresenting => Network.Role.IsPresenting;

    /// <summary>A server that presents nothing.</summary>
    public bool IsDedicatedServer => Network.Role.IsDedicatedServer;

    public bool IsServerRunning => Network is { Sessions.Server.IsRunning: true };

    public bool IsClientRunning => Network is { Sessions.Client.IsRunning: true };

    /// <summary>Match time: the network server time online, the device's real time since start offline.</summary>
    public float MatchTime => Network.MatchNow;

    /// <summary>An offline match against the boss.</summary>
    public bool IsOfflineBossFight => Network.OfflineMode && Match is { GenzoBossFight: true };
}
