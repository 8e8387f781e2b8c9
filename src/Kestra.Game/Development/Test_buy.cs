using System.Collections;

namespace Kestra.Game.Development;

/// <summary>5 s after it first runs, taps the item tile at its child 3, then child 0.</summary>
public sealed class Test_buy : Component
{
    public const string TapMessage = "FindRange_ID";

    protected override void OnStart() => StartRoutine(Buy());

    IEnumerator Buy()
    {
        yield return Wait.Seconds(5);
        if (Transform.ChildCount < 4) { Log.Warning($"'{Name}' has no item tile at child 3."); yield break; }
        var tile = Transform.GetChild(3);
        if (tile.ChildCount < 1) { Log.Warning($"'{Name}' has no item tile at child 3, 0."); yield break; }
        tile.GetChild(0).SceneObject.SendMessage(TapMessage);
    }
}
