using Xunit.Abstractions;

namespace Kestra.Game.Tests.GUI;

/// <summary>The same walk in English, apart so that the two walks run side by side.</summary>
public sealed class EnglishScreenWalkTests(ITestOutputHelper output)
{
    [Fact]
    public void In_english_every_screen_from_the_title_can_be_used_and_left() => ScreenWalkTests.Walk(arabic: false, output);
}
