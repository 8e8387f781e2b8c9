using System.Diagnostics;
using Kestra.Engine;
using Kestra.Game.OnlineDatabase;

namespace Kestra.Client;

/// <summary>
/// The program going away, told to the game as a device tells it: the focus is lost, and frames run on until the
/// online record has heard it, for a few seconds of real time at most (a database that does not answer is not
/// waited for longer than its own time-out).
/// </summary>
internal static class ExitFocus
{
    public static readonly TimeSpan MostWait = TimeSpan.FromSeconds(12);

    public static void Report(World world)
    {
        world.SetFocus(false);
        var waited = Stopwatch.StartNew();
        while (PostsPending(world) && waited.Elapsed < MostWait) world.Step();
    }

    static bool PostsPending(World world)
    {
        using (world.Enter()) return UserDataHandle.Instance is { PostsInFlight: > 0 };
    }
}
