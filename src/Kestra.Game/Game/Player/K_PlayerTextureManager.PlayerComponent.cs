namespace Kestra.Game;

public partial class K_PlayerTextureManager
{
    /// <summary>One dressed body part: the object whose renderer shows it and its current texture.</summary>
    public sealed class PlayerComponent
    {
        public K_PlayerTextureManager? TextureManager;
        public SceneObject? Object;
        public Texture? Texture;
        public string TexturePath = "";

        public void LoadAndApplyTexture(string name) { }
        public void ApplyTexture(Texture? texture) { }
    }
}
