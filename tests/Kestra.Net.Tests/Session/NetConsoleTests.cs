/*
 * Checks that the console drops its oldest lines once its capacity is reached, and that a server
 * given an enabled console reports its start, map load and stop there in order.
 */
namespace Kestra.Net.Tests;

public sealed class NetConsoleTests
{
    [Fact]
    public void The_console_keeps_the_last_lines_oldest_first()
    {
        var console = new NetConsole(capacity: 3);
        for (int i = 1; i <= 5; i++) console.Write($"line {i}");
        Assert.Equal(["line 3", "line 4", "line 5"], console.Lines);
        console.Clear();
        Assert.Empty(console.Lines);
    }

    [Fact]
    public void A_session_writes_its_events_to_the_console()
    {
        using var rig = new LoopbackRig();
        var console = new NetConsole { Enabled = true };
        var server = new NetServer(() => 0, console: console);
        Assert.True(server.Start(0));
        server.LoadMap("halden_playground");
        server.Shutdown();
        Assert.Equal([$"Server listening on port {server.Port}", "Loading map halden_playground", "Server stopped"], console.Lines);
    }
}
