using Kestra.Net;

namespace Kestra.Game;

/// <summary>Tells the player left in a match that its partner left after the clock started.</summary>
public interface IAutoVictoryEvent : INetEvent
{
    int P1XP { get; set; }
    int P2XP { get; set; }
}
