/*
 * Copies the current roster's single-match characters into the game manager; with no roster, the
 * manager's value stays untouched.
 */
using Kestra.Game.Campaign;
using Kestra.Game.Managers;

namespace Kestra.Game.Content;

public static partial class GameContent
{
    static partial void ConfigureOpponents(World world, K_GameManager gm)
    {
        if (CharacterRoster.Current is { } roster) gm.SingleMatchCharacter = [.. roster.SingleMatchCharacter];
    }
}
