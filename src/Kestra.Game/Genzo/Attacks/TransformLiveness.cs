namespace Kestra.Game.Genzo.Attacks;

/// <summary>Whether an aimed-at transform still belongs to a live object (a player who left is destroyed).</summary>
internal static class TransformLiveness
{
    public static bool IsAlive(this Transform? t) => t is not null && t.SceneObject.Exists();
}
