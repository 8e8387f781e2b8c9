/*
 * Boots a seeded offline world to the title scene, taps the single-match button through scripted
 * input, and checks the match instance that becomes current and that a repeated tap leaves it in
 * place while the game scene loads.
 */
using Kestra.Engine;
using Kestra.Game.Content;
using Kestra.Game.GUI;
using Kestra.Game.Managers;
using Kestra.Game.Menus;

namespace Kestra.Integration.Tests.Match;

public class TitleTests
{
    [Fact]
    public void The_single_match_button_starts_one_offline_match_against_a_pool_opponent()
    {
        using var world = GameContent.CreateWorld(new WorldOptions { Clock = new VirtualClock(), Seed = 7 });
        var input = new ScriptedInput(world);
        world.Boot(0);
        Assert.True(world.RunUntil(() => world.ActiveScene?.Index == (int)LevelIndex.Title, 500));
        world.Step();

        // Held to the end of the test, because SceneObject.Find and Grid are static and answer for
        // the entered world.
        using var _ = world.Enter();
        var button = SceneObject.Find(GameContent.SingleMatchButtonName)!.GetComponent<Button>()!;
        var before = Grid.GameManager.CurrentInstance;
        var flags = BacktoMainMenu.ins!;
        // Set non-zero first, so that the zero read after the tap shows the tap's handling cleared
        // it.
        flags.Type_Match = 1;
        input.Tap(0, button.RectTransform.ScreenRect.Center);
        world.RunFrames(2);

        var match = Grid.GameManager.CurrentInstance;
        Assert.NotSame(before, match);
        Assert.Equal(-1, match.GameId);
        Assert.Equal(Kestra.Game.Managers.MatchType.SingleMatch, match.MatchType);
        Assert.Contains(match.EnemyCharacter!, Grid.GameManager.SingleMatchCharacter);
        Assert.True(Grid.NetworkManager.OfflineMode);
        Assert.Equal(0, flags.Type_Match);

        // A second tap before the match scene is up starts nothing more.
        button.GetComponent<K_FindGameButton>()!.OnTap();
        Assert.Same(match, Grid.GameManager.CurrentInstance);
        Assert.True(world.RunUntil(() => world.ActiveScene?.Index == (int)LevelIndex.Game, 10));
        Assert.Same(match, Grid.GameManager.CurrentInstance);
    }
}
