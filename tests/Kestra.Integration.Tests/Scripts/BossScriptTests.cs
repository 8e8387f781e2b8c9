/*
 * Writes a profile with the campaign beaten, runs the boss script on it through ScriptRunner, and
 * reads the outcome from the printed line.
 */
using System.Text.RegularExpressions;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>The boss fight reached from the title by its script, on a data folder whose profile has beaten the campaign.</summary>
public sealed class BossScriptTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    void CampaignBeaten()
    {
        Directory.CreateDirectory(_runner.Data);
        var state = new K_GoogleCloud.SaveState { CampaignEnemies = [8, 7, 6, 5, 4, 3, 2, 1], CampaignDefeated = 9, CampaignShown = 10 };
        Assert.True(SaveStateFile.Save(_runner.Data, state));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_boss_script_plays_a_boss_fight_to_its_end_and_prints_how_it_went(int seed)
    {
        // Must come before the run, which reads the profile from the runner's folder.
        CampaignBeaten();
        var (code, printed) = _runner.Run(ScriptRunner.Script("boss.txt"), "--seed", seed.ToString());
        Assert.True(code == 0, printed);
        Assert.Contains("0 errors logged", printed);
        var line = Regex.Match(printed, @"Boss fight: (won|lost), parts destroyed (\d), boss health (\d+)");
        Assert.True(line.Success, printed);
        // Either ending is accepted, but its numbers must fit: a win needs 4 parts destroyed or
        // health 0, a loss needs health from 1 to 100. "lost" with health 0 fails.
        if (line.Groups[1].Value == "won") Assert.True(line.Groups[2].Value == "4" || line.Groups[3].Value == "0", printed);
        else Assert.InRange(int.Parse(line.Groups[3].Value), 1, 100);
    }
}
