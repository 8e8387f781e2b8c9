namespace Kestra.Game.Player;

/// <summary>What a player needs of the pitch's footprints: one placed where a foot lands.</summary>
public interface IFootstepPool
{
    void PlaceFootstep(Vector3 position);
}
