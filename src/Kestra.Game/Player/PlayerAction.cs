using Kestra.Game.Ball;
using Kestra.Game.Generic.Events;

namespace Kestra.Game.Player;

/// <summary>
/// An event about one player, carried as the payload's default whole number: who jumped or slid and who finished
/// doing so, who gained or lost the ball, who took a loose ball and who won it in a steal.
/// </summary>
/// <param name="PlayerID">The player's slot; <see cref="ShotRecord.NoPlayer"/> when the payload names nobody.</param>
public readonly record struct PlayerAction(int PlayerID) : IGameEventPayload<PlayerAction>
{
    public EventData ToEventData() => new(PlayerID);

    public static PlayerAction From(EventData d) => new(d.GetInt(ShotRecord.NoPlayer));
}
