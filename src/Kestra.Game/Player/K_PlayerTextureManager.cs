using Kestra.Game.Catalogue;

namespace Kestra.Game.Player;

/// <summary>Dresses a player model: one texture per body part, loaded by name from the game's resources.</summary>
public partial class K_PlayerTextureManager : Component
{
    public string TexturePath = PlayerResources.TextureRoot;
    public PlayerComponent Body = new(), Shirt = new(), Shorts = new(), Socks = new(), Shoes = new();

    protected override void OnCreate()
    {
        Body.TextureManager = this;
        Shirt.TextureManager = this;
        Shorts.TextureManager = this;
        Socks.TextureManager = this;
        Shoes.TextureManager = this;
    }
}
