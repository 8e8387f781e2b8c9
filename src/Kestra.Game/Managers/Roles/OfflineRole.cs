using Kestra.Game.Network.Entities;

namespace Kestra.Game.Managers.Roles;

/// <summary>The device plays the whole match itself: it owns every object and decides and shows everything.</summary>
public sealed class OfflineRole : NetworkRole
{
    public override string Name => "offline";
    public override bool HasAuthority => true;
    public override bool IsPresenting => true;
    public override bool Owns(K_EntitySerializer? serializer) => true;
}
