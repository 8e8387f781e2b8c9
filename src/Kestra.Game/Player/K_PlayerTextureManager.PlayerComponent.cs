using Kestra.Game.Catalogue;

namespace Kestra.Game.Player;

public partial class K_PlayerTextureManager
{
    /// <summary>One dressed body part: the object whose renderer shows it and its current texture.</summary>
    public sealed class PlayerComponent
    {
        public K_PlayerTextureManager? TextureManager;
        public SceneObject? Object;
        public Texture? Texture;
        public string TexturePath = "";

        /// <summary>Loads "root/part folder/name" and shows it; a name without a resource leaves the part as it was.</summary>
        public void LoadAndApplyTexture(string name)
        {
            string root = TextureManager?.TexturePath ?? PlayerResources.TextureRoot;
            string folder = TexturePath.Length > 0 ? TexturePath + "/" : "";
            var texture = PlayerResources.FindTexture(root + "/" + folder + name);
            if (texture is null)
            {
                Log.Error("The texture is null? " + root + "/" + folder + name);
                return;
            }
            ApplyTexture(texture);
        }

        public void ApplyTexture(Texture? texture)
        {
            Texture = texture;
            if (Object?.GetComponent<Renderer>() is { } renderer) renderer.Material.MainTexture = texture;
        }
    }
}
