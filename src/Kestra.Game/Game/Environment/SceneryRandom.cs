namespace Kestra.Game;

/// <summary>
/// The random numbers of the scene's decoration, apart from the game's shared generator: robots in the stands
/// draw every few seconds, and the match's own draws must not depend on how many of them stand there. Seeded
/// alike in every world, so a run stays the same from one start to the next.
/// </summary>
public static class SceneryRandom
{
    const int Seed = 0x5CE9E;
    static readonly WorldLocal<GameRandom?> _random = new();

    public static GameRandom Current => _random.Value ??= new GameRandom(Seed);
}
