using Kestra.Net;
using Kestra.Game.Content;
using Kestra.Game.Generic.Events;
using Kestra.Game.Managers;
using Kestra.Game.Menus;
using Kestra.Game.Network;
using Kestra.Game.Network.Entities;
using Kestra.Game.Network.States;
using Kestra.Game.Player;

namespace Kestra.Game.Callbacks;

/// <summary>
/// The client's half of the network listener: joining a match (the pitch and the own player), leaving, awards, and
/// (in the play and attack files) what the server tells of the match. An event applies to the current match only.
/// </summary>
public sealed partial class K_ClientCallbacks : K_NetworkManagerCallbacks
{
    /// <summary>The network map has loaded; the pitch waits for the match id when that has not come yet.</summary>
    bool _mapLoaded;
    bool _joined;
    bool _pitchBuilt;

    NetEvents Events => nm.Sessions.ClientEvents;

    /// <summary>The current match, when the event is about it; null for any other match.</summary>
    K_GameManager.GameInstance? ClientMatch(int gameID)
    {
        var current = gm.CurrentInstance;
        return (ushort)current.GameId == (ushort)gameID ? current : null;
    }

    private protected override K_GameManager.GameInstance? EventMatch(int gameID) => ClientMatch(gameID);

    // ---- client: joining ----

    public override void OnEvent(IPoke evnt, NetConnection? cn)
    {
        if (ClientMatch(evnt.GameID) is null) return;
        var back = Events.Create<IPokeBack>();
        back.GameID = evnt.GameID;
        Events.Raise(back);
    }

    public override void OnEvent(IJoinedRoomEvent evnt, NetConnection? cn)
    {
        var current = gm.CurrentInstance;
        current.GameId = evnt.GameID;
        gm.OverrideSky = true;
        gm.SkyIndex = evnt.SkylineIndex;
        nm.PlayerIndex = evnt.FirstPlayer ? 0 : 1;
        current.ConnectionIDs[nm.PlayerIndex] = evnt.ConnectionID;
        _joined = true;
        BuildPitchWhenReady();
    }

    public override void OnEvent(IAnnouncePartnerEvent evnt, NetConnection? cn)
    {
        gm.CurrentInstance.ConnectionIDs[0] = evnt.ConnectionID;
    }

    public override void OnMapLoadDone(string map)
    {
        if (map != GameContent.NetworkMapScene) return;
        _mapLoaded = true;
        BuildPitchWhenReady();
    }

    /// <summary>The pitch belongs to its match, so it is built only once both the map and the match id are here.</summary>
    void BuildPitchWhenReady()
    {
        if (!_mapLoaded || !_joined || _pitchBuilt) return;
        if (gm.FieldTemplate is not { } template) { Log.Error("The pitch template is not set on the game manager."); return; }
        var current = gm.CurrentInstance;
        var field = Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<K_PlayingField>();
        if (field is null) { Log.Error($"The pitch template '{template.Name}' has no playing field."); return; }
        _pitchBuilt = true;
        current.PlayingField = field;
        Log.Info("The current instance id is " + current.GameId);
        field.GameID = current.GameId;
        field.GenerateField();
    }

    /// <summary>A client session starts over: a new match, a new map, a new pitch.</summary>
    private protected override void ForgetSession() => _mapLoaded = _joined = _pitchBuilt = false;

    // ---- the match begins ----

    public override void OnEvent(IBothPlayersJoinedEvent evnt, NetConnection? cn)
    {
        var current = ClientMatch(evnt.GameID);
        if (current is null || current.Players[nm.PlayerIndex].Exists()) return;
        // The join time-out runs until the match has really begun: a partner found is not yet a match.
        nm.StopTimeOut();
        SpawnOwnPlayer(current);
    }

    void SpawnOwnPlayer(K_GameManager.GameInstance current)
    {
        Log.Info("Let's spawn the player...");
        var profile = Grid.SaveStateManager.CurrentSaveState;
        string? haircut = profile.PlayerHaircut;
        var spawn = nm.PlayerIndex == 0 ? gm.Player1SpawnLocation : gm.Player2SpawnLocation;
        Log.Info("Pre-spawn stuff done.");
        if (World.Templates.Find(GameContent.PlayerTemplateName) is not { } template) { Log.Error("The player template is missing."); return; }
        var made = Instantiate(template, spawn, Quaternion.Identity);
        var relevancy = made.GetComponent<K_NetworkRelevancy>() ?? made.AddComponent<K_NetworkRelevancy>();
        relevancy.AddConnections(current.ConnectionIDs);
        if (made.GetComponent<K_PlayerController>() is { } controller) controller.GameID = (ushort)current.GameId;
        Log.Info("Created the local object.");
        if (NetworkObjects.Attach(made, NetworkTemplateId.Player_Template, null)?.State is not IPlayerState state) return;
        state.PlayerID = (ushort)nm.PlayerIndex;
        state.Skin = profile.PlayerSkin;
        state.Shirt = profile.PlayerOutfit;
        state.Shorts = profile.PlayerShorts;
        state.Socks = profile.PlayerSocks;
        state.Shoes = profile.PlayerShoes;
        state.Haircut = haircut;
        state.HairColor = profile.ColorHex;
        state.GameID = (ushort)current.GameId;
        state.Strength = profile.PlayerStrength / 100f;
        state.Precision = profile.PlayerAccuracy / 100f;
        state.Speed = profile.PlayerSpeed / 100f;
        state.StaminaStat = profile.PlayerStamina / 100f;
        state.Prop1 = profile.Prop1;
        state.Prop2 = profile.Prop2;
        state.Prop3 = profile.Prop3;
        state.Prop4 = profile.Prop4;
        Log.Info("Player should be spawned!");
    }

    // ---- client: leaving and awards ----

    public override void OnDisconnectedFromServer(NetConnection connection)
    {
        ForgetSession();
        if (SceneManager.ActiveScene?.Name != GameContent.NetworkMapScene)
        {
            gm.CurrentInstance.EventManager.Send(MatchEvents.NetworkJoinError);
            return;
        }
        nm.QueueNetworkError = true;
        SceneManager.LoadScene((int)LevelIndex.Title);
    }

    public override void OnEvent(IReportXPGain evnt, NetConnection? cn)
    {
        var current = gm.CurrentInstance;
        current.P1XP = evnt.P1XP;
        current.P2XP = evnt.P2XP;
    }

    public override void OnEvent(IAutoVictoryEvent evnt, NetConnection? cn)
    {
        var current = gm.CurrentInstance;
        current.P1XP = evnt.P1XP;
        current.P2XP = evnt.P2XP;
        current.EventManager.Send(MatchEvents.AutoVictory);
    }
}
