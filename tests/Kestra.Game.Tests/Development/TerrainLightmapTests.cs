/*
 * Checks that adding TerrainLightmap gives a terrain with lightmap index -1 the index 9, leaves 0
 * and 4 alone, and logs the index the terrain had beforehand.
 */
using Kestra.Engine;
using Kestra.Game.Development;

namespace Kestra.Game.Tests.Development;

public sealed class TerrainLightmapTests
{
    [Theory]
    [InlineData(-1, 9)]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    public void A_terrain_without_a_lightmap_gets_the_arenas_and_its_index_is_logged(int index, int expected)
    {
        using var world = new World(new WorldOptions());
        using var _ = world.Enter();
        var ground = world.CreateObject("Terrain");
        var terrain = ground.AddComponent<Terrain>();
        // Set before TerrainLightmap is added: the asserts follow with no frame run, so the
        // component acts as it is added.
        terrain.LightmapIndex = index;
        ground.AddComponent<TerrainLightmap>();
        Assert.Equal(expected, terrain.LightmapIndex);
        Assert.Contains(world.Log.Entries, e => e.Text == "Terrain lightmap index: " + index);
    }
}
