/*
 * Listens to one world's network events and keeps them in a list that tests can query. A tap is
 * added to the world's listeners, each typed overload hands its event to one private method, and
 * that method appends a record, so the list is in order of arrival. Events raised before the tap
 * was added are missing from it.
 */
using Kestra.Engine;
using Kestra.Net;
using Kestra.Game.Network;

namespace Kestra.Integration.Tests.Online;

/// <summary>Records the match events a world's listeners hear: which event, for which match, from where.</summary>
sealed class EventTap : IShootBallEventReceiver, ICalculateGoalEventReceiver, IConfirmGoalEventReceiver, ITakeBallEventReceiver,
    IBallStolenEventReceiver, IGenzoShootBallReceiver, IBothPlayersJoinedEventReceiver, IPokeReceiver, IBarfCoinsEventReceiver
{
    /// <summary>
    /// Received is true when the event came with a connection, false when the connection was null.
    /// </summary>
    public readonly record struct Heard(string Event, int GameID, bool Received);

    public List<Heard> Events { get; } = [];

    public static EventTap On(World world)
    {
        var tap = new EventTap();
        NetEventListeners.Of(world).Add(tap);
        return tap;
    }

    void Add(string name, int gameID, NetConnection? cn) => Events.Add(new Heard(name, gameID, cn is not null));

    /// <summary>
    /// The recorded name is the interface's, so tests can compare it with nameof: an IPoke for
    /// match 7 without a connection becomes ("IPoke", 7, false).
    /// </summary>
    public void OnEvent(IShootBallEvent e, NetConnection? cn) => Add(nameof(IShootBallEvent), e.GameID, cn);
    public void OnEvent(ICalculateGoalEvent e, NetConnection? cn) => Add(nameof(ICalculateGoalEvent), e.GameID, cn);
    public void OnEvent(IConfirmGoalEvent e, NetConnection? cn) => Add(nameof(IConfirmGoalEvent), e.GameID, cn);
    public void OnEvent(ITakeBallEvent e, NetConnection? cn) => Add(nameof(ITakeBallEvent), e.GameID, cn);
    public void OnEvent(IBallStolenEvent e, NetConnection? cn) => Add(nameof(IBallStolenEvent), e.GameID, cn);
    public void OnEvent(IGenzoShootBall e, NetConnection? cn) => Add(nameof(IGenzoShootBall), e.GameID, cn);
    public void OnEvent(IBothPlayersJoinedEvent e, NetConnection? cn) => Add(nameof(IBothPlayersJoinedEvent), e.GameID, cn);
    public void OnEvent(IPoke e, NetConnection? cn) => Add(nameof(IPoke), e.GameID, cn);
    public void OnEvent(IBarfCoinsEvent e, NetConnection? cn) => Add(nameof(IBarfCoinsEvent), e.GameID, cn);
}
