/*
 * Registers one template for each entry of WearableProps.All, under that entry's name.
 */
using Kestra.Game.Catalogue;
using Kestra.Game.Player;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    static void RegisterPropTemplates(TemplateCatalog t)
    {
        foreach (var (name, bone, offset, rotation, hidesHair) in WearableProps.All)
        {
            // The loop variables are new on each pass, so every builder keeps its own entry's
            // values however late it runs.
            t.Add(name, root =>
            {
                root.AddComponent<MeshRenderer>();
                var prop = root.AddComponent<K_PlayerProp>();
                prop.BonePath = bone;
                prop.Offset = offset;
                prop.StartRotation = rotation;
                prop.HidesHair = hidesHair;
            });
        }
    }
}
