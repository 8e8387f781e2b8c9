/*
 * Turns network events into plain text records that a test can assert on after the fact. The
 * OnEvent overloads forward to Record, which reads the event by reflection at once and appends a
 * Heard to Events, so later reuse of the event object cannot alter what was noted. Names is a view
 * over the same list, and Clear empties it between the phases of a test. An event interface
 * without an overload here does not reach Record, so a new event needs its own line.
 */
using System.Globalization;
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Game.Tests.Network;

/// <summary>A listener that writes down every event it is handed: its class, whether it arrived on a connection,
/// and its properties as text (received events are reused, so nothing of the object itself is kept).</summary>
public sealed class RecordingListener : NetworkEventListener
{
    /// <summary>
    /// Kept in the order the events were handed over. Clear empties this same list, so a reference
    /// taken earlier is emptied with it.
    /// </summary>
    public List<Heard> Events { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration, so it follows later events. Recording while it is being
    /// enumerated makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Clear() => Events.Clear();

    void Record(INetEvent evnt, NetConnection? cn)
    {
        // GetProperties also returns inherited public properties; the DeclaringType test drops
        // those, leaving just what the concrete event class declares. The invariant culture keeps
        // 0.5 as "0.5" on any machine, and a null value becomes empty text.
        var properties = evnt.GetType().GetProperties()
            .Where(p => p.DeclaringType == evnt.GetType())
            .ToDictionary(p => p.Name, p => Convert.ToString(p.GetValue(evnt), CultureInfo.InvariantCulture) ?? "");
        // The name is that of the concrete class, not of the interface that chose the overload.
        Events.Add(new Heard(evnt.GetType().Name, cn is not null, properties));
    }

    public override void OnEvent(IAnnouncePartnerEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IAutoVictoryEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IBallStolenEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IBarfCoinsEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IBothPlayersJoinedEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(ICalculateGoalEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IClientReady evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IConfirmDecalEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IConfirmGoalEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IDecalEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IGenzoShootBall evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IHeadShotEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IJoinedRoomEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IPoke evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IPokeBack evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IPowerUpPickedUp evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IReportXPGain evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IShootBallEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IStealBallEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(ITakeBallEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IAttackHitEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IConfirmHitEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(ICutoutDestroyed evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(ICutoutKnockedDown evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IFireWallEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IGenzoMug evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(ILandminesEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(ILightningBoltsEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IPopCutouts evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IRocketEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IRocketHitEvent evnt, NetConnection? cn) => Record(evnt, cn);
    public override void OnEvent(IShockwaveEvent evnt, NetConnection? cn) => Record(evnt, cn);

    /// <summary>
    /// Record equality compares the Properties dictionaries by reference, so two records with the
    /// same contents are not equal; compare their entries instead.
    /// </summary>
    public sealed record Heard(string Name, bool Arrived, IReadOnlyDictionary<string, string> Properties);
}
