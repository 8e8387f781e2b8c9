namespace Kestra.Game.Shop;

/// <summary>A flying coin: moves by its velocity and is gone after a fifth of a second.</summary>
public sealed class Coins_m : Component
{
    /// <summary>Its local position is the coin's velocity in units per second.</summary>
    public Transform? pos;

    protected override void OnStart() => Destroy(SceneObject, 0.2f);

    protected override void OnFrame()
    {
        if (pos is not null) Transform.Position += pos.LocalPosition * Time.Delta;
    }
}
