/*
 * Builds the table that leads from a template id to a replicated state: factories are registered
 * per interface type, then each template id is mapped to one of those types. Every call to States
 * returns a new registry, so the caller owns the result and must keep it if the table is to be
 * shared.
 */
using Kestra.Net;
using Kestra.Game.Network.States;

namespace Kestra.Game.Network;

/// <summary>
/// The game's network tables, the same on every peer: the events by id, then the state factories and which
/// template carries which state. A client may create only its own player.
/// </summary>
public static partial class NetworkRegistration
{
    public static NetStateRegistry States()
    {
        var states = new NetStateRegistry();
        // The second type argument is the interface that the mappings below refer to; a state
        // class that is mapped needs its pair here.
        states.Register(new NetStateFactory<BallState, IBallState>());
        states.Register(new NetStateFactory<CutoutsState, ICutoutsState>());
        states.Register(new NetStateFactory<FirewallState, IFirewallState>());
        states.Register(new NetStateFactory<GenzoState, IGenzoState>());
        states.Register(new NetStateFactory<PlayerState, IPlayerState>());
        states.Register(new NetStateFactory<PowerUpSpawnerState, IPowerUpSpawnerState>());
        states.Register(new NetStateFactory<PowerUpState, IPowerUpState>());
        states.Register(new NetStateFactory<RocketState, IRocketState>());
        Map(states, NetworkTemplateId.Player_Template_BaldTest, typeof(IPlayerState));
        Map(states, NetworkTemplateId.GenzoRocket, typeof(IRocketState));
        Map(states, NetworkTemplateId.Cutouts, typeof(ICutoutsState));
        Map(states, NetworkTemplateId.Cutouts_Backup, typeof(ICutoutsState));
        // Six templates share IPowerUpState, so the state type alone does not tell which power-up
        // an object is.
        Map(states, NetworkTemplateId.PowerUp_Accu, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Coins, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Shield, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Speed, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Spike, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.PowerUp_Str, typeof(IPowerUpState));
        Map(states, NetworkTemplateId.Ball_Rigidbody, typeof(IBallState));
        Map(states, NetworkTemplateId.Genzo, typeof(IGenzoState));
        // The only mapping open to clients; Player_Template_BaldTest has the same state type but
        // keeps the default of false.
        Map(states, NetworkTemplateId.Player_Template, typeof(IPlayerState), clientMayCreate: true);
        Map(states, NetworkTemplateId.Firewall, typeof(IFirewallState));
        Map(states, NetworkTemplateId.PowerUpSpawner, typeof(IPowerUpSpawnerState));
        return states;
    }

    /// <summary>
    /// The enum is backed by ushort, so the cast loses nothing: Player_Template becomes 17.
    /// </summary>
    static void Map(NetStateRegistry states, NetworkTemplateId id, Type stateType, bool clientMayCreate = false) =>
        states.MapTemplate((ushort)id, stateType, clientMayCreate);
}
