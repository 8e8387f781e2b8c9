/*
 * Sets the sprite name of one image, reached by a fixed child path under the 42nd object tagged
 * "Player". Put does this when called; the routine from OnStart only waits.
 */
using System.Collections;

namespace Kestra.Game.Development;

/// <summary>A scene-building helper: <see cref="Put"/> recolours a bar deep inside the 42nd player object.</summary>
public sealed class Changebar : Component
{
    public const int PlayerNumber = 42;

    public string? color;
    public SceneObject[] players = [];
    public SceneObject? player2;

    protected override void OnStart() => StartRoutine(Pause());

    static IEnumerator Pause() { yield return Wait.Seconds(3); }

    public void Put()
    {
        players = SceneObject.FindAllWithTag("Player");
        if (players.Length < PlayerNumber) return;
        player2 = players[PlayerNumber - 1];
        Transform? t = player2.Transform;
        // Each number is a child index one level deeper; a missing child ends the walk with the
        // image unchanged.
        foreach (int child in (ReadOnlySpan<int>)[12, 1, 0, 0])
        {
            if (t is null || child >= t.ChildCount) return;
            t = t.GetChild(child);
        }
        if (t?.SceneObject.GetComponent<Image>() is { } image) image.Sprite = color;
    }
}
