using Kestra.Game.Shop;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    public const string DecalTemplateName = "Decal";

    /// <summary>The spray decal: a flat quad on the floor with a trigger the players run over.</summary>
    static void RegisterDecalTemplate(TemplateCatalog t) => t.Add(DecalTemplateName, root =>
    {
        root.AddComponent<MeshRenderer>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.5f, 2.5f, 2f);
        root.AddComponent<K_Decal>();
    });
}
