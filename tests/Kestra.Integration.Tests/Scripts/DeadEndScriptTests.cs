using System.Net;
using System.Net.Sockets;
using SaveState = Kestra.Game.Profile.K_GoogleCloud.SaveState;

namespace Kestra.Integration.Tests.Scripts;

/// <summary>
/// The screens' former dead ends, each walked from a fresh data folder as a person would: every script must end
/// back on a usable screen, with no error logged, and leave the profile as the screens promise.
/// </summary>
public sealed class DeadEndScriptTests : IDisposable
{
    readonly ScriptRunner _runner = new();

    public void Dispose() => _runner.Dispose();

    [Fact]
    public void Quit_from_the_pause_panel_asks_then_leaves_for_the_title_without_counting_a_match()
    {
        _runner.RunClean("quit_from_pause.txt");

        var profile = _runner.Saved();
        Assert.Equal(0, profile.GamesPlayed);
        Assert.Equal(ScriptRunner.FirstRunCoins, profile.PlayerCoins);
    }

    [Fact]
    public void The_same_drill_twice_in_one_visit_wins_both_times_and_a_third_is_refused_for_want_of_points()
    {
        _runner.RunClean("training_twice.txt");

        var profile = _runner.Saved();
        Assert.Equal(new SaveState().PlayerSpeed + 4, profile.PlayerSpeed);
        Assert.Equal(0, profile.TrainingPoints);
    }

    [Fact]
    public void Online_match_with_no_server_answering_says_why_after_the_time_out_and_gives_the_title_back()
    {
        // A port held by a socket that never answers: the join can only time out.
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)silent.LocalEndPoint!).Port;

        _runner.RunClean("online_no_server.txt", "--online", $"127.0.0.1:{port}");

        var profile = _runner.Saved();
        Assert.Equal(0, profile.GamesPlayed);
        Assert.Equal(ScriptRunner.FirstRunCoins, profile.PlayerCoins);
    }

    [Fact]
    public void A_free_spin_left_mid_way_pays_the_sector_the_wheel_stops_on_and_the_day_is_used()
    {
        string printed = _runner.RunClean("wheel_left_mid_spin.txt", "--verbose");

        var profile = _runner.Saved();
        Assert.Equal(ScriptRunner.FirstRunCoins + ScriptRunner.WheelPrize(printed), profile.PlayerCoins);
        Assert.NotEqual("", profile.TimeOfLastGift);
    }
}
