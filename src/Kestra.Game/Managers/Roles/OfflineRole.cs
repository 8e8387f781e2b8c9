namespace Kestra.Game;

/// <summary>The device plays the whole match itself: it owns every object and decides and shows everything.</summary>
public sealed class OfflineRole : NetworkRole
{
    public override string Name => "offline";
    public override bool HasAuthority => true;
    public override bool IsPresenting => true;
    public override bool Owns(K_EntitySerializer? serializer) => true;
}
