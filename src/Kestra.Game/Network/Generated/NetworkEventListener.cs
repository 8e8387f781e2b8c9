/*
 * Gives game code a single base class that satisfies the receiver interfaces in its base list, so
 * a subclass overrides just the events it cares about. An event handler's Dispatch tests its
 * target for the matching receiver interface, then calls OnEvent, which lands in the override or
 * in the empty body here. The overloads differ only in the event interface they take.
 */
using Kestra.Net;

namespace Kestra.Game;

/// <summary>
/// The game's listener base: one handler per network event, each doing nothing. The listener is registered
/// while it is switched on; <c>cn</c> is the connection an event arrived on, or null when it runs on the peer
/// that made it or game code calls the handler directly.
/// </summary>
public class NetworkEventListener : NetListener,
    IAnnouncePartnerEventReceiver, IAutoVictoryEventReceiver, IBallStolenEventReceiver, IBarfCoinsEventReceiver,
    IBothPlayersJoinedEventReceiver, ICalculateGoalEventReceiver, IClientReadyReceiver,
    IConfirmDecalEventReceiver, IConfirmGoalEventReceiver, IDecalEventReceiver, IGenzoShootBallReceiver,
    IHeadShotEventReceiver, IJoinedRoomEventReceiver, IPokeReceiver, IPokeBackReceiver,
    IPowerUpPickedUpReceiver, IReportXPGainReceiver, IShootBallEventReceiver, IStealBallEventReceiver,
    ITakeBallEventReceiver, IAttackHitEventReceiver, IConfirmHitEventReceiver, ICutoutDestroyedReceiver,
    IFireWallEventReceiver, IGenzoMugReceiver, ILandminesEventReceiver, ILightningBoltsEventReceiver,
    IPopCutoutsReceiver, IRocketEventReceiver, IRocketHitEventReceiver, IShockwaveEventReceiver
{
    /// <summary>
    /// An override must repeat the exact event interface; a method taking the concrete class would
    /// be a separate overload that Dispatch does not reach.
    /// </summary>
    public virtual void OnEvent(IAnnouncePartnerEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IAutoVictoryEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IBallStolenEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IBarfCoinsEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IBothPlayersJoinedEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(ICalculateGoalEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IClientReady evnt, NetConnection? cn) { }
    public virtual void OnEvent(IConfirmDecalEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IConfirmGoalEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IDecalEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IGenzoShootBall evnt, NetConnection? cn) { }
    public virtual void OnEvent(IHeadShotEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IJoinedRoomEvent evnt, NetConnection? cn) { }
    /// <summary>
    /// A direct call with a concrete Poke still picks this overload, since Poke implements IPoke
    /// and not the other event interfaces.
    /// </summary>
    public virtual void OnEvent(IPoke evnt, NetConnection? cn) { }
    /// <summary>
    /// PokeBack is routed from client to server, so an override matters on the server side.
    /// </summary>
    public virtual void OnEvent(IPokeBack evnt, NetConnection? cn) { }
    public virtual void OnEvent(IPowerUpPickedUp evnt, NetConnection? cn) { }
    public virtual void OnEvent(IReportXPGain evnt, NetConnection? cn) { }
    public virtual void OnEvent(IShootBallEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IStealBallEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(ITakeBallEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IAttackHitEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IConfirmHitEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(ICutoutDestroyed evnt, NetConnection? cn) { }
    public virtual void OnEvent(IFireWallEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IGenzoMug evnt, NetConnection? cn) { }
    public virtual void OnEvent(ILandminesEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(ILightningBoltsEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IPopCutouts evnt, NetConnection? cn) { }
    public virtual void OnEvent(IRocketEvent evnt, NetConnection? cn) { }
    public virtual void OnEvent(IRocketHitEvent evnt, NetConnection? cn) { }
    /// <summary>
    /// A new event needs both an overload here and its receiver interface in the base list; without
    /// the interface, the type test in Dispatch fails and listeners silently miss it.
    /// </summary>
    public virtual void OnEvent(IShockwaveEvent evnt, NetConnection? cn) { }
}
