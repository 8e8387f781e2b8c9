using Kestra.Game.Catalogue;
using Kestra.Game.Player;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    static void RegisterPropTemplates(World world)
    {
        foreach (var (name, bone, offset, rotation, hidesHair) in WearableProps.All)
        {
            world.Templates.Add(name, root =>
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
