using Xunit.Abstractions;

namespace Kestra.Game.Tests.GUI;

/// <summary>Every screen can be reached from the title, used and left, in both languages.</summary>
public sealed class ScreenWalkTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_screen_from_the_title_can_be_used_and_left(bool arabic)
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
