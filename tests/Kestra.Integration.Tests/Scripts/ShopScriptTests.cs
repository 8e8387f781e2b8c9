using System.Text.RegularExpressions;
using Kestra.Game;
using SaveState = Kestra.Game.K_GoogleCloud.SaveState;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>The shop, the prize wheel and the training screen, played from a fresh data folder as a person would.</summary>
public sealed partial class ShopScriptTests : IDisposable
{
    const double FirstRunCoins = 10000;
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    SaveState Saved()
    {
        var (state, loaded) = SaveStateFile.Load(_runner.Data);
        Assert.True(loaded);
        return state;
    }

    (int Code, string Printed) Run(string script, params string[] args)
    {
        var result = _runner.Run(ScriptRunner.Script(script), args);
        Assert.True(result.Code == 0, result.Printed);
        Assert.Contains("0 errors logged", result.Printed);
        return result;
    }

    [Fact]
    public void The_shop_script_buys_the_blue_kit_and_wears_it()
    {
        Run("shop.txt");

        var profile = Saved();
        Assert.Contains(17, profile.UnlockedItems);
        Assert.Equal("Dres1", profile.PlayerOutfit);
        Assert.Equal(FirstRunCoins + Coins_First.Gift - 400, profile.PlayerCoins);
    }

    [Fact]
    public void The_wheel_script_pays_the_sector_it_shows()
    {
        var (_, printed) = Run("wheel.txt", "--verbose");

        var prize = PrizeLine().Match(printed);
        Assert.True(prize.Success, printed);
        var profile = Saved();
        Assert.Equal(FirstRunCoins + int.Parse(prize.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), profile.PlayerCoins);
        Assert.NotEqual("", profile.TimeOfLastGift);
    }

    [Fact]
    public void The_training_script_raises_speed_by_the_drills_points()
    {
        Run("training.txt");

        var profile = Saved();
        Assert.Equal(new SaveState().PlayerSpeed + 2, profile.PlayerSpeed);
        Assert.Equal(1, profile.TrainingPoints);
    }

    [GeneratedRegex(@"The prize wheel stopped at \d+ degrees: (\d+) coins\.")]
    private static partial Regex PrizeLine();
}
