using Xunit.Abstractions;
using Kestra.Game.Menus;

namespace Kestra.Game.Tests.GUI;

/// <summary>Every screen can be reached from the title, used and left; in Arabic every text shown is the Arabic table's.</summary>
public sealed class ScreenWalkTests(ITestOutputHelper output)
{
    [Fact]
    public void In_arabic_every_screen_from_the_title_can_be_used_and_left_and_speaks_only_the_arabic_tables_texts()
        => Walk(arabic: true, output);

    internal static void Walk(bool arabic, ITestOutputHelper output)
    {
        using var walk = new ScreenWalk(arabic, maxActions: 3000);
        walk.Run();
        output.WriteLine($"{walk.Screens} screens, {walk.Actions} presses, {walk.Boots} games started");
        Assert.True(walk.Faults.Count == 0, string.Join("\n", walk.Faults));
        // The credits follow a won boss fight, which a fresh profile cannot start.
        foreach (var scene in (ReadOnlySpan<LevelIndex>)[LevelIndex.Title, LevelIndex.Game, LevelIndex.Status, LevelIndex.Shop, LevelIndex.Training, LevelIndex.CampaignBrowser, LevelIndex.Challenges])
            Assert.True(walk.ScenesReached.Contains((int)scene), $"{scene} was never reached");
    }
}
