using Kestra.Engine;
using Kestra.Game.Menus;
using Kestra.Game.OnlineDatabase;

namespace Kestra.Client;

/// <summary>
/// The program's default run: the autoplayer plays one offline single match from the title, the report prints
/// what happened, and the run stops at time-up.
/// </summary>
internal sealed class OfflineMatchRun
{
    /// <summary>Game seconds after which a run that never reached time-up gives up.</summary>
    public const double GiveUpSeconds = 600;

    readonly ClientOptions _options;
    readonly TextWriter _output;

    public OfflineMatchRun(World world, ClientOptions options, TextWriter output)
    {
        _options = options;
        _output = output;
        Player = new AutoPlayer(world, options.Seed);
        Report = new MatchReport(world, output);
        Result = new MatchResultLine(output);
    }

    public AutoPlayer Player { get; }
    public MatchReport Report { get; }
    public MatchResultLine Result { get; }

    /// <summary>
    /// The match is over, its result printed and the match left through the end window, or it has taken far too
    /// long to be.
    /// </summary>
    public bool Done(World world)
    {
        if (_options.Seconds is null && world.Time.UnscaledNow >= GiveUpSeconds) return true;
        // While the score post is still on its way, the player waits on the title instead of starting another match.
        Player.Finished = Report.Finished;
        return Report.Finished && Result.Poll(world) && world.ActiveScene?.Index == (int)LevelIndex.Title && OnlinePostsSettled(world);
    }

    /// <summary>The score posts to the online database have ended, one way or the other.</summary>
    static bool OnlinePostsSettled(World world)
    {
        using (world.Enter()) return UserDataHandle.Instance is not { PostsInFlight: > 0 };
    }

    /// <summary>Prints the result and writes the summary file; false when the match didn't finish or the file couldn't be written.</summary>
    public bool Finish()
    {
        Report.PrintResult();
        if (Report.Finished && !Result.Printed) _output.WriteLine("The end window did not pay the match's rewards.");
        bool ok = (Report.Finished && Result.Printed) || _options.Seconds is not null;
        return Report.WriteSummary(_options.SummaryJson, _options.Seed) && ok;
    }
}
