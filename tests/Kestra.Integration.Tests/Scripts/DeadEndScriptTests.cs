using Kestra.Game;
using SaveState = Kestra.Game.K_GoogleCloud.SaveState;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>
/// The screens' former dead ends, each walked from a fresh data folder as a person would: every script must end
/// back on a usable screen, with no error logged, and leave the profile as the screens promise.
/// </summary>
public sealed class DeadEndScriptTests : IDisposable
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

    string Run(string script, params string[] args)
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script(script), args);
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);
        return printed;
    }

    [Fact]
    public void Quit_from_the_pause_panel_asks_then_leaves_for_the_title_without_counting_a_match()
    {
        Run("quit_from_pause.txt");

        var profile = Saved();
        Assert.Equal(0, profile.GamesPlayed);
        Assert.Equal(FirstRunCoins, profile.PlayerCoins);
    }

    [Fact]
    public void The_same_drill_twice_in_one_visit_wins_both_times_and_a_third_is_refused_for_want_of_points()
    {
        Run("training_twice.txt");

        var profile = Saved();
        Assert.Equal(new SaveState().PlayerSpeed + 4, profile.PlayerSpeed);
        Assert.Equal(0, profile.TrainingPoints);
    }
}
