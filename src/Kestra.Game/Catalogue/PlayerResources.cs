using Kestra.Game.Shop;

namespace Kestra.Game.Catalogue;

/// <summary>
/// The textures and hair meshes that dress a footballer, by resource path. Names that arrive from the profile or
/// a peer are looked up here, never used as file paths.
/// </summary>
internal static class PlayerResources
{
    public const string TextureRoot = "Textures";
    public const string BodyFolder = "Skin", ShirtFolder = "Shirts", ShortsFolder = "Shorts", SocksFolder = "Socks", ShoesFolder = "Shoes";
    const string DecalFolder = "Decals";

    static readonly string[] Shirts = ["Dres1", "Dres2", "Dres3", "Dres4", "Dres5", "Dres6", "Dres7", "Dres8"];
    static readonly string[] Skins = ["telo0", "telo1", "telo2", "telo3", "telo4", "telo5", "telo6"];
    static readonly string[] ShortsNames = ["Sorc", "Sorc1", "Sorc2", "Sorc3", "Sorc4", "Sorc5", "Sorc6", "Sorc7"];
    static readonly string[] SocksNames = ["Stucne", "Stucne1", "Stucne2", "Stucne3", "Stucne4", "Stucne5", "Stucne6", "Stucne7"];
    static readonly string[] ShoesNames = ["Kopacke", "Kopacke1", "Kopacke2", "Kopacke3", "Kopacke4"];
    static readonly string[] Decals = ["soccerdecal", "stardecal", "skulldecal", "crowndecal", "boltdecal", "flamedecal", "heartdecal", "goaldecal", "trophydecal"];
    static readonly string[] Haircuts = ["friz01", "friz02", "friz03", "friz04", "friz05", "friz06", "friz07", "friz08", "friz09", "friz10"];

    // Plain tables, never written after this: a frozen one's builder costs a fresh process more than its lookups save.
    static readonly Dictionary<string, Texture> Textures = BuildTextures();
    static readonly Dictionary<string, Mesh> Meshes = Haircuts.ToDictionary(n => n, n => new Mesh(n), StringComparer.Ordinal);

    static Dictionary<string, Texture> BuildTextures()
    {
        var all = new Dictionary<string, Texture>(StringComparer.Ordinal);
        Add(ShirtFolder, Shirts, 512);
        Add(BodyFolder, Skins, 512);
        Add(ShortsFolder, ShortsNames, 256);
        Add(SocksFolder, SocksNames, 128);
        Add(ShoesFolder, ShoesNames, 128);
        Add(DecalFolder, Decals, 256);
        return all;

        void Add(string folder, string[] names, int size)
        {
            foreach (var n in names)
            {
                string path = TextureRoot + "/" + folder + "/" + n;
                all[path] = new Texture(n, size, size);
            }
        }
    }

    public static string DecalPath(string name) => TextureRoot + "/" + DecalFolder + "/" + name;

    public static Texture? FindTexture(string path) => Textures.GetValueOrDefault(path);

    public static Mesh? FindMesh(string name) => Meshes.GetValueOrDefault(name);

    static readonly HashSet<string> ItemNames =
        Shirts.Concat(Skins).Concat(ShortsNames).Concat(SocksNames).Concat(ShoesNames).Concat(Haircuts).ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether a name is one of the dressing items (textures and haircuts) the game has.</summary>
    public static bool IsItemName(string name) => ItemNames.Contains(name);

    public static bool IsDecalName(string name) => Array.IndexOf(Decals, name) >= 0;
}
