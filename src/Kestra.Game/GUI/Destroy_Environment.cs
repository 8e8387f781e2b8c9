using System.Collections;

namespace Kestra.Game.GUI;

/// <summary>Removes the scenery that is switched off 3 s after its scene opens.</summary>
public sealed class Destroy_Environment : Component
{
    public List<SceneObject> Terrains = [];

    protected override void OnStart() => StartRoutine(CleanUp());

    IEnumerator CleanUp()
    {
        yield return Wait.Seconds(3);
        foreach (var o in Terrains)
            if (o.Exists() && !o.ActiveSelf) Destroy(o);
    }
}
