using Kestra.Net;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Network.States;
using Kestra.Game.Player;

namespace Kestra.Game.Network.Entities;

/// <summary>
/// The glue between an online player and its replicated state: places the player on its match's pitch once the
/// match is known, limits it to that match's connections, registers it in its match and starts the match when
/// both players of the match are set up on this peer.
/// </summary>
public sealed class K_PlayerSerializer : K_EntitySerializer<IPlayerState>
{
    bool _parentSet;
    bool _initDone;
    K_PlayerController? _player;

    protected override bool KeepsHeight => true;

    protected override Animator? SyncedAnimator => GetComponent<Animator>();

    public K_PlayerController? Player => _player ??= GetComponent<K_PlayerController>();

    /// <summary>The player was set up on this peer; it happens once.</summary>
    public bool InitDone => _initDone;

    protected override void Attached()
    {
        if (State is not { } state) return;
        state.GameIDChanged = OnGameIdChanged;
        TryInit();
    }

    protected override void SimulateOwner() => Player?.SimulateOwner();

    public void OnGameIdChanged()
    {
        if (State is not { } state || _parentSet) return;
        K_PlayingField? pitch;
        if (K_NetworkManager.IsServerRunning)
        {
            Log.Info("Parenting player to " + state.GameID);
            var instance = Grid.GameManager.GetInstanceById(state.GameID);
            if (instance is null) { Log.Error("THe instance is null."); return; }
            pitch = instance.PlayingField;
            if (!pitch.Exists()) { Log.Error("The playingfield is null."); return; }
            if (!NetworkChecks.AcceptPlayer(state, Entity!.Owner, instance)) return;
            Relevancy.AddConnections(instance.Connections);
            Entity!.ScopeChanged();
        }
        else
        {
            var instance = Grid.GameManager.CurrentInstance;
            pitch = instance.PlayingField;
            if (!pitch.Exists()) { Log.Error("The playingfield is null."); return; }
            Relevancy.AddConnections(instance.ConnectionIDs);
        }
        Transform.SetParent(pitch!.Transform);
        _parentSet = true;
        TryInit();
    }

    K_NetworkRelevancy Relevancy => GetComponent<K_NetworkRelevancy>() ?? AddComponent<K_NetworkRelevancy>();

    /// <summary>The set-up, once the player stands on its pitch; a second call does nothing.</summary>
    public void TryInit()
    {
        if (!_parentSet || _initDone || State is not { } state || Player is not { } player) return;
        _initDone = true;
        var gm = Grid.GameManager;
        K_GameManager.GameInstance? instance;
        bool start;
        if (K_NetworkManager.IsServerRunning)
        {
            instance = gm.GetInstanceById(state.GameID);
            if (instance is null) return;
            instance.PlayersInitDone += 1;
            player.PlayerID = state.PlayerID;
            instance.Players[player.PlayerID] = player;
            player.Init(false);
            start = instance.PlayersInitDone == 2;
        }
        else
        {
            instance = gm.CurrentInstance;
            int local = Grid.NetworkManager.PlayerIndex;
            player.PlayerID = IsOwner ? local : 1 - local;
            instance.Players[player.PlayerID] = player;
            instance.PlayerCount += 1;
            player.Init(false);
            start = instance.PlayerCount == 2;
        }
        if (!start) return;
        instance.EventManager.Send(MatchEvents.LevelStart);
        gm.StartCountdown(instance.Countdown());
        instance.GameIsRunning = true;
    }
}
