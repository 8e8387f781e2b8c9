using Kestra.Game.Managers;
using Kestra.Game.Player;
using Kestra.Game.PowerUps;
using Kestra.Game.Scenery;

namespace Kestra.Game.Content;

/// <summary>The arena dressing: backdrops, the pitch walls that hold the players, footprints, shadows and props.</summary>
public static partial class GameContent
{
    public const string FootstepPoolTemplate = "FootstepPool";
    public const string FootprintTemplate = "Footprint";
    public const string ArenaPropsTemplate = "ArenaProps";
    public const string BlockerSparksTemplate = "BlockerSparks";

    /// <summary>Backdrop textures, shared and never changed. A plain table: a frozen one costs a fresh process more to make than all its lookups save.</summary>
    static readonly IReadOnlyDictionary<string, Texture> ArenaTextures = new[]
    {
        "Sky_Dusk_Back", "Sky_Dusk_Front", "LUT_Dusk", "Sky_Noon_Back", "Sky_Noon_Front", "LUT_Noon",
        "Sky_Night_Back", "Sky_Night_Front", "LUT_Night", "LUT_Boss", "Icon_Strength", "Icon_Precision", "Footprint",
    }.ToDictionary(n => n, n => new Texture(n, n.StartsWith("LUT", StringComparison.Ordinal) ? 256 : 1024, n.StartsWith("LUT", StringComparison.Ordinal) ? 16 : 512), StringComparer.Ordinal);

    static Texture ArenaTexture(string name) => ArenaTextures[name];

    /// <summary>The arena backdrops; the server draws each match's from their number.</summary>
    static K_Skyline.SkyLine[] Skylines(SceneObject? dusk = null, SceneObject? night = null) =>
    [
        new() { Back = ArenaTexture("Sky_Dusk_Back"), Front = ArenaTexture("Sky_Dusk_Front"), DefaultLUT = ArenaTexture("LUT_Dusk"), Surrounding = dusk },
        new() { Back = ArenaTexture("Sky_Noon_Back"), Front = ArenaTexture("Sky_Noon_Front"), DefaultLUT = ArenaTexture("LUT_Noon") },
        new() { Back = ArenaTexture("Sky_Night_Back"), Front = ArenaTexture("Sky_Night_Front"), DefaultLUT = ArenaTexture("LUT_Night"), Surrounding = night },
    ];

    /// <summary>The skyline of a match scene: two backdrop layers, the sky's surroundings and the boss sky.</summary>
    static void BuildSkyline(World world)
    {
        var root = world.CreateObject("Skyline");
        root.Tag = "Skyline";
        var back = Layer(root, "Back", new Vector3(0, 20, 140));
        var front = Layer(root, "Front", new Vector3(0, 12, 110));
        var dusk = Hidden(root, "DuskDunes");
        var night = Hidden(root, "NightCity");
        var bossSky = Hidden(root, "BossSky");
        Layer(bossSky, "BossClouds", new Vector3(0, 30, 150));
        var bossSurrounding = Hidden(root, "BossRuins");
        var sky = root.AddComponent<K_Skyline>();
        sky.SkyLines = Skylines(dusk, night);
        sky.Back = back;
        sky.Front = front;
        sky.BossSky = bossSky;
        sky.BossSurrounding = bossSurrounding;
        sky.BossLut = ArenaTexture("LUT_Boss");

        static MeshRenderer Layer(SceneObject parent, string name, Vector3 at) => PitchChild(parent, name, at).AddComponent<MeshRenderer>();

        static SceneObject Hidden(SceneObject parent, string name)
        {
            var o = PitchChild(parent, name, Vector3.Zero);
            o.AddComponent<MeshRenderer>();
            o.SetActive(false);
            return o;
        }
    }

    /// <summary>The match scene's own dressing.</summary>
    static void BuildMatchArena(World world) => BuildSkyline(world);

    /// <summary>The pickups' and the dressing's templates, before the pitch that places them.</summary>
    static void RegisterDressingTemplates(TemplateCatalog t)
    {
        RegisterPickupTemplates(t);
        RegisterArenaTemplates(t);
    }

    static void RegisterArenaTemplates(TemplateCatalog t)
    {
        t.Add(BlockerSparksTemplate, root => Effect(root, 0.6f));
        var footprint = t.Add(FootprintTemplate, root =>
        {
            var r = root.AddComponent<MeshRenderer>();
            r.Material.MainTexture = ArenaTexture("Footprint");
            r.Material.Color = new Color(0.25f, 0.2f, 0.15f, 1);
            root.AddComponent<K_Footstep>();
        });
        t.Add(FootstepPoolTemplate, root =>
        {
            root.Tag = "FootstepPool";
            root.AddComponent<K_ServerKiller>();
            root.AddComponent<K_FootstepPool>().FootstepPrefab = footprint;
        });
        t.Add(ArenaPropsTemplate, BuildArenaProps);
    }

    /// <summary>The pitch's dressing: footprints and the props only players see.</summary>
    static K_PlayingField.TemplateInformation[] ArenaPlacements(TemplateCatalog t) =>
    [
        new() { Template = t.Get(FootstepPoolTemplate), Location = new Vector3(0, -2, 0) },
        new() { Template = t.Get(ArenaPropsTemplate) },
    ];

    /// <summary>Everything the pitch places besides its ground, walls and goal.</summary>
    static K_PlayingField.TemplateInformation[] DressingPlacements(TemplateCatalog t) => [.. PickupPlacements(t), .. ArenaPlacements(t)];

    /// <summary>Floodlights in the corners and advertising boards along the side walls.</summary>
    static void BuildArenaProps(SceneObject root)
    {
        root.AddComponent<K_ServerKiller>();
        float x = PitchLayout.HalfWidth + 3, z = PitchLayout.HalfLength + 3;
        int i = 0;
        foreach (var corner in new[] { new Vector3(x, 25, z), new Vector3(-x, 25, z), new Vector3(x, 25, -z), new Vector3(-x, 25, -z) })
        {
            var light = PitchChild(root, "Floodlight" + i++, corner).AddComponent<Light>();
            light.Range = 80;
            light.Intensity = 1.4f;
        }
        for (int side = -1; side <= 1; side += 2)
            PitchChild(root, side < 0 ? "BoardsLeft" : "BoardsRight", new Vector3(side * (PitchLayout.HalfWidth + PitchLayout.WallThickness + 0.5f), 1, 0))
                .AddComponent<MeshRenderer>();
    }

    /// <summary>A pitch wall standing on the floor, which throws back and holds in the players who reach it.</summary>
    static SceneObject BlockerWall(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        var wall = PitchChild(parent, name, centre with { Y = 0 });
        var box = wall.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, centre.Y, 0);
        box.Size = size;
        var blocker = wall.AddComponent<K_PlayerBlocker>();
        blocker.ParticleEffect = wall.World.Templates.Find(BlockerSparksTemplate);
        blocker.HitSound = new AudioClip("BlockerHit", 0.5f);
        return wall;
    }

    /// <summary>The buff icon over a player's head and its flat shadow.</summary>
    static void DressPlayer(SceneObject root)
    {
        var iconObject = PitchChild(root, "PowerupIcon", new Vector3(0, 2.6f, 0));
        var icon = iconObject.AddComponent<K_PowerupIcon>();
        icon.Renderer = iconObject.AddComponent<MeshRenderer>();
        icon.Renderer.Material.Color = new Color(1, 1, 1, 0);
        icon.StrengthTexture = ArenaTexture("Icon_Strength");
        icon.AccuracyTexture = ArenaTexture("Icon_Precision");
        var shadow = PitchChild(root, "Shadow", new Vector3(0, 0.01f, 0));
        shadow.Transform.Rotation = Rotations.Euler(90, 0, 0);
        shadow.AddComponent<MeshRenderer>().Material.Color = new Color(0, 0, 0, 0.5f);
        shadow.AddComponent<K_PlayerShadow>();
        if (root.GetComponent<K_PlayerController>() is { } player) player.PowerupIcon = icon;
    }
}
