namespace Kestra.Game;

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
        var textures = model.AddComponent<K_PlayerTextureManager>();
        Part(textures.Body, Child(model, "Body"), PlayerResources.BodyFolder);
        Part(textures.Shirt, Child(model, "Shirt"), PlayerResources.ShirtFolder);
        Part(textures.Shorts, Child(model, "Shorts"), PlayerResources.ShortsFolder);
        Part(textures.Socks, Child(model, "Socks"), PlayerResources.SocksFolder);
        Part(textures.Shoes, Child(model, "Shoes"), PlayerResources.ShoesFolder);
        var bones = Child(model, "DeformationSystem");
        var hips = Child(bones, "Hips", new Vector3(0, 1, 0));
        var head = Child(Child(Child(Child(hips, "Spine", new Vector3(0, 0.2f, 0)), "Chest", new Vector3(0, 0.25f, 0)), "Neck", new Vector3(0, 0.25f, 0)), "Head", new Vector3(0, 0.15f, 0));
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
