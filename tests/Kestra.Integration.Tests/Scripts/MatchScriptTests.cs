using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>The match screen's script: a whole match, the end window read and left as a person does.</summary>
public sealed class MatchScriptTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void A_match_ends_in_the_end_window_whose_rewards_are_saved_and_whose_leave_button_goes_home()
    {
        var (code, printed) = _runner.Run(ScriptRunner.Script("match.txt"), "--seed", "6");
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);

        var (profile, loaded) = SaveStateFile.Load(_runner.Data);
        Assert.True(loaded);
        Assert.Equal(1, profile.GamesPlayed);
        Assert.True(profile.PlayerExperience > 0);
    }
}
