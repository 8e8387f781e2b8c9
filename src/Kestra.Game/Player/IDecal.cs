namespace Kestra.Game.Player;

/// <summary>What a player needs of its spray decal on the pitch floor.</summary>
public interface IDecal
{
    bool InGame { get; set; }
    int PlayerID { get; set; }
    void Reset(Vector3 position);
    void SetTexture(Texture? texture);
}
