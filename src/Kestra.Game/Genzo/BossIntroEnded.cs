using Kestra.Game.Generic.Events;

namespace Kestra.Game.Genzo;

/// <summary>
/// The boss's entrance film is over and the fight begins (<see cref="GameEvent.BossIntroComplete"/>), by its end or
/// by a skip. Carried as the default flag; the one place that knows the payload's slot.
/// </summary>
/// <param name="BossOnStage">The film brought the boss on stage by itself; false when it was cut short (the fight
/// then waits longer before its first ball and attack), and when the payload says nothing.</param>
public readonly record struct BossIntroEnded(bool BossOnStage) : IGameEventPayload<BossIntroEnded>
{
    public EventData ToEventData() => new(BossOnStage);

    public static BossIntroEnded From(EventData d) => new(d.GetBool(false));
}
