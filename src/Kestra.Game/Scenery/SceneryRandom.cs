namespace Kestra.Game.Scenery;

/// <summary>
/// The random numbers of what is only for show (the stands, the replay's sweep side, a decal pop-up's turn), apart
/// from the game's shared generator: the robots in the stands draw every few seconds, and the match's own draws
/// must not depend on how many of them stand there or on which way a replay swept. Seeded alike in every world,
/// so a run stays the same from one start to the next.
/// </summary>
public static class SceneryRandom
{
    const int Seed = 0x5CE9E;
    static readonly WorldLocal<GameRandom?> _random = new();

    public static GameRandom Current => _random.Value ??= new GameRandom(Seed);
}
