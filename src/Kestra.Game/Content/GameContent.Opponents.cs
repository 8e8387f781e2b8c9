namespace Kestra.Game;

public static partial class GameContent
{
    static partial void ConfigureOpponents(World world, K_GameManager gm)
    {
        if (CharacterRoster.Current is { } roster) gm.SingleMatchCharacter = [.. roster.SingleMatchCharacter];
    }
}
