/*
 * Plays the shop, wheel and training scripts with RunClean, which already fails on a nonzero exit
 * code or a logged error, and then compares the saved profile with the amounts each script should
 * have gained or spent.
 */
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;
using Kestra.Game.Shop;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>The shop, the prize wheel and the training screen, played from a fresh data folder as a person would.</summary>
public sealed class ShopScriptTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void The_shop_script_buys_the_blue_kit_and_wears_it()
    {
        _runner.RunClean("shop.txt");

        var profile = _runner.Saved();
        Assert.Contains(17, profile.UnlockedItems);
        Assert.Equal("Dres1", profile.PlayerOutfit);
        // The 10000 starting coins plus the gift, less 400: a gift left out or a price charged
        // twice changes the sum.
        Assert.Equal(ScriptRunner.FirstRunCoins + Coins_First.Gift - 400, profile.PlayerCoins);
    }

    [Fact]
    public void The_wheel_script_pays_the_sector_it_shows()
    {
        string printed = _runner.RunClean("wheel.txt", "--verbose");

        var profile = _runner.Saved();
        // The prize is read from the line that the verbose run logs, so the test holds for
        // whichever sector comes up.
        Assert.Equal(ScriptRunner.FirstRunCoins + ScriptRunner.WheelPrize(printed), profile.PlayerCoins);
        Assert.NotEqual("", profile.TimeOfLastGift);
    }

    [Fact]
    public void The_training_script_raises_speed_by_the_drills_points()
    {
        _runner.RunClean("training.txt");

        var profile = _runner.Saved();
        // Measured from a new SaveState, so only the gain of 2 is fixed, not the starting speed.
        Assert.Equal(new SaveState().PlayerSpeed + 2, profile.PlayerSpeed);
        Assert.Equal(1, profile.TrainingPoints);
    }
}
