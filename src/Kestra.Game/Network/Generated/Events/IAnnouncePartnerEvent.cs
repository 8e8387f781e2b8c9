using Kestra.Net;

namespace Kestra.Game;

/// <summary>Tells the second player of a match its partner's connection id.</summary>
public interface IAnnouncePartnerEvent : INetEvent
{
    int ConnectionID { get; set; }
}
