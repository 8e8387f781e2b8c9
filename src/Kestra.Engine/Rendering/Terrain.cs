namespace Kestra.Engine;

/// <summary>
/// A terrain: the ground of a scene drawn from a height field. Only what the game reads of it is kept: which baked
/// lightmap it uses (-1: none assigned).
/// </summary>
public sealed class Terrain : Component
{
    public int LightmapIndex { get; set; } = -1;
}
