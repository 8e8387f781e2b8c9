using Kestra.Net;

namespace Kestra.Game;

/// <summary>The experience both players of a match gained.</summary>
public interface IReportXPGain : INetEvent
{
    int P1XP { get; set; }
    int P2XP { get; set; }
}
