/*
 * Builds the two lookup tables that networking starts from: Events fills a registry with one
 * handler instance per network event, and States fills another with state factories and template
 * mappings. Each call makes and returns a new registry and nothing is kept here, so a caller that
 * needs one shared table must hold on to the result. Factories and templates meet on the interface
 * type: the type passed to Map is the one a factory reports as its stateType. Every mapping goes
 * through Map, which turns the enum member into the numeric id.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>
/// The game's network tables, the same on every peer: the events by id, then the state factories and which
/// template carries which state. A client may create only its own player.
/// </summary>
public static class NetworkRegistration
{
    /// <summary>
    /// A new event needs its handler added here for every peer alike, since the peers rely on equal
    /// tables.
    /// </summary>
    public static NetEventRegistry Events()
    {
        var events = new NetEventRegistry();
        events.Register(new AnnouncePartnerEventHandler());
        events.Register(new AutoVictoryEventHandler());
        events.Register(new BallStolenEventHandler());
        events.Register(new BarfCoinsEventHandler());
        events.Register(new BothPlayersJoinedEventHandler());
        events.Register(new CalculateGoalEventHandler());
        events.Register(new ClientReadyHandler());
        events.Register(new ConfirmDecalEventHandler());
        events.Register(new ConfirmGoalEventHandler());
        events.Register(new DecalEventHandler());
        events.Register(new GenzoShootBallHandler());
        events.Register(new HeadShotEventHandler());
        events.Register(new JoinedRoomEventHandler());
        events.Register(new PokeHandler());
        events.Register(new PokeBackHandler());
        events.Register(new PowerUpPickedUpHandler());
        events.Register(new ReportXPGainHandler());
        events.Register(new ShootBallEventHandler());
        events.Register(new StealBallEventHandler());
        events.Register(new TakeBallEventHandler());
        events.Register(new AttackHitEventHandler());
        events.Register(new ConfirmHitEventHandler());
        events.Register(new CutoutDestroyedHandler());
        events.Register(new FireWallEventHandler());
        events.Register(new GenzoMugHandler());
        events.Register(new LandminesEventHandler());
        events.Register(new LightningBoltsEventHandler());
        events.Register(new PopCutoutsHandler());
        events.Register(new RocketEventHandler());
        events.Register(new RocketHitEventHandler());
        events.Register(new ShockwaveEventHandler());
        return events;
    }

    /// <summary>
    /// Registers the eight factories before the fifteen templates, so a type named by a mapping
    /// already has its factory in the registry.
    /// </summary>
    public static NetStateRegistry States()
    {
        var states = new NetStateRegistry();
        states.Register(new BallStateFactory());
        states.Register(new CutoutsStateFactory());
        states.Register(new FirewallStateFactory());
        states.Register(new GenzoStateFactory());
        states.Register(new PlayerStateFactory());
        states.Register(new PowerUpSpawnerStateFactory());
        states.Register(new PowerUpStateFactory());
        states.Register(new RocketStateFactory());
        // Several templates may share one state type: the six PowerUp_ templates all map to
        // IPowerUpState, and both cutouts templates to ICutoutsState. This one shares IPlayerState
        // with Player_Template but leaves out the client permission.
        Map(states, NetworkTemplateId.Player_Template_BaldTest, typeof(IPlayerState));
        Map(states, NetworkTemplateId.GenzoRocket, typeof(IRocketState));
        Map(states, NetworkTemplateId.Cutouts, typeof(ICutoutsState));
        Map(states, NetworkTemplateId.Cutouts_Backup, typeof(ICutoutsState));
        Map(states, NetworkTemplateId.PowerUp_Accu, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Coins, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Shield, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Speed, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Spike, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Str, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.Ball_Rigidbody, typeof(IBallState));
        Map(states, NetworkTemplateId.Genzo, typeof(IGenzoState));
        // The one mapping that sets clientMayCreate; without the argument a client would lose the
        // right to create its own player.
        Map(states, NetworkTemplateId.Player_Template, typeof(IPlayerState), clientMayCreate: true);
        Map(states, NetworkTemplateId.Firewall, typeof(IFirewallState));
        Map(states, NetworkTemplateId.PowerUpSpawner, typeof(IPowerUpSpawnerState));
        return states;
    }

    /// <summary>
    /// The permission defaults to false, so a mapping that says nothing about it stays closed to
    /// clients.
    /// </summary>
    static void Map(NetStateRegistry states, NetworkTemplateId id, Type stateType, bool clientMayCreate = false) =>
        states.MapTemplate((ushort)id, stateType, clientMayCreate);
}
