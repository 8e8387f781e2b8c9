namespace Kestra.Game.Development;

/// <summary>Gives a terrain that was left without a baked lightmap the scene's terrain lightmap.</summary>
public sealed class TerrainLightmap : Component
{
    /// <summary>The lightmap the arena's terrain was baked into.</summary>
    public const int ArenaLightmap = 9;

    public Terrain? terrain;

    protected override void OnCreate()
    {
        terrain ??= GetComponent<Terrain>();
        if (terrain is null) return;
        Log.Info("Terrain lightmap index: " + terrain.LightmapIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (terrain.LightmapIndex == -1) terrain.LightmapIndex = ArenaLightmap;
    }
}
