using System.Collections;

namespace Kestra.Game.Shop;

/// <summary>Five coins fly off the counter, touching nothing.</summary>
public sealed class Show_Coins : Component
{
    /// <summary>The coin copied for the flight.</summary>
    public Template? _coins;
    public Transform? parent;
    public SceneObject? Panel_First_Coins;

    public void ShowCoins() => StartRoutine(Flight(_coins, parent));

    /// <summary>Half a second, then five copies of the coin a tenth of a second apart.</summary>
    internal static IEnumerator Flight(Template? coin, Transform? parent)
    {
        yield return Wait.Seconds(0.5f);
        for (int i = 0; i < 5; i++)
        {
            if (coin is not null)
            {
                var copy = Instantiate(coin, parent);
                copy.Transform.LocalScale = Vector3.One;
                copy.SetActive(true);
            }
            yield return Wait.Seconds(0.1f);
        }
    }
}
