using Kestra.Game.Campaign;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    /// <summary>The backdrops a portrait is drawn against.</summary>
    static readonly string[] PortraitBackdrops = ["backdrop_stadium", "backdrop_sunset", "backdrop_night", "backdrop_street"];

    /// <summary>
    /// A portrait studio: a bare footballer model with its bones and hair, a backdrop and the camera that renders
    /// them, set apart from the screen so that one never sees another.
    /// </summary>
    static K_EnemyPortraitGenerator BuildPortraitRig(World world, string name, Vector3 place)
    {
        var root = ScreenWidgets.Object(world, name, null, place);
        var model = ScreenWidgets.Object(world, "Model", root);
        var (textures, bones, _, head) = DressedBody(model);
        var hair = Child(head, "Hair", new Vector3(0, 0.12f, 0));
        hair.AddComponent<MeshRenderer>();
        hair.AddComponent<MeshFilter>();
        var backdrop = Child(root, "Backdrop", new Vector3(0, 1.5f, -1.5f));
        backdrop.AddComponent<MeshRenderer>();
        var camera = Child(root, "PortraitCamera", new Vector3(0, 1.6f, 2.2f)).AddComponent<Camera>();
        camera.FieldOfView = 30;
        camera.Transform.Rotation = Rotations.Euler(0, 180, 0);

        var generator = root.AddComponent<K_EnemyPortraitGenerator>();
        generator.TextureManager = textures;
        generator.Hair = hair.Transform;
        generator.DeformationSystem = bones.Transform;
        generator.Backdrop = backdrop;
        generator.BackdropTextures = [.. PortraitBackdrops.Select(b => new Texture(b, 256, 256))];
        generator.PortraitCamera = camera;
        return generator;
    }
}
