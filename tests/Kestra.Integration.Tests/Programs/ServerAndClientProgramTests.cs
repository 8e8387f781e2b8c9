/*
 * Runs the server and client programs against each other, from parsed arguments to their closing
 * lines. The first test steps both in turn until the client's five seconds are over, then steps
 * the server alone until it has let the client go. The second starts two servers on one port to
 * see the later one fail.
 */
using Kestra.Client;
using Kestra.Engine;
using Kestra.Server;
using Kestra.Game.Content;
using Kestra.Game.Managers;

namespace Kestra.Integration.Tests.Programs;

public sealed class ServerAndClientProgramTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-programs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Turns a parser with an out error into one that returns a pair, so server and client options
    /// share the same check that nothing was refused.
    /// </summary>
    static T Parse<T>(Func<string[], (T?, string?)> parse, params string[] args) where T : class
    {
        var (options, error) = parse(args);
        Assert.Null(error);
        return options!;
    }

    [Fact]
    public void An_online_client_plays_against_the_server_program_and_both_stop_cleanly()
    {
        var serverOut = new StringWriter();
        var clientOut = new StringWriter();
        var serverOptions = Parse(a => (ServerOptions.Parse(a, out var e), e), "--port", "0", "--data", Path.Combine(_data, "server"));
        using var server = new ServerRun(serverOptions, serverOut, new VirtualClock());
        Assert.True(server.Start());
        Assert.Contains($"listening on UDP port {server.Port}", serverOut.ToString());

        var clientOptions = Parse(a => (ClientOptions.Parse(a, out var e), e),
            "--online", $"127.0.0.1:{server.Port}", "--seconds", "5", "--data", Path.Combine(_data, "client"));
        var client = new ClientRun(clientOptions, clientOut, new VirtualClock());
        client.Start();
        bool sawClientIn = false;
        while (client.Step())
        {
            server.Step();
            // Kept once seen, because the count may be back at 0 by the time the client has
            // finished.
            sawClientIn |= ServerConnections(server) == 1;
        }
        Assert.Equal(0, client.Finish());
        Assert.True(sawClientIn);

        // The server learns of the departure only while it steps, so it gets up to 50 more.
        for (int i = 0; i < 50 && ServerConnections(server) > 0; i++) server.Step();
        Assert.Equal(0, ServerConnections(server));
        // A server has no end of its own: without a cancelled token it is not done, even with
        // nobody connected.
        Assert.False(server.IsDone(CancellationToken.None));
        Assert.True(server.IsDone(new CancellationToken(canceled: true)));
        // Disposed here because the closing line is checked below. The using disposes it again at
        // the end of the test, so Dispose must bear a second call.
        server.Dispose();

        string printed = clientOut.ToString();
        Assert.Contains($"connected to the match server 127.0.0.1:{server.Port}", printed);
        Assert.Contains($"scene {GameContent.NetworkMapSceneIndex} \"{GameContent.NetworkMapScene}\"", printed);
        Assert.Contains($"network map \"{GameContent.NetworkMapScene}\" loaded", printed);
        Assert.Contains("0 errors logged", printed);
        Assert.Contains("kestra-server stopped", serverOut.ToString());
    }

    /// <summary>
    /// Counts only clients that have loaded the map, so one still connecting is not in the number.
    /// The world must be entered before Grid is read.
    /// </summary>
    static int ServerConnections(ServerRun server)
    {
        using var _ = server.World.Enter();
        return Grid.NetworkManager.Server.Connections.Count(c => c.HasLoadedMap);
    }

    [Fact]
    public void A_server_that_cannot_listen_says_so_and_fails()
    {
        var firstOut = new StringWriter();
        using var first = new ServerRun(new ServerOptions { Port = 0 }, firstOut, new VirtualClock());
        Assert.True(first.Start());
        var secondOut = new StringWriter();
        // The first server keeps the port until the test ends, so this one cannot get it. Run must
        // then return 1, not the 2 of an unusable data folder.
        var second = new ServerRun(new ServerOptions { Port = first.Port }, secondOut, new VirtualClock());
        Assert.Equal(1, second.Run(CancellationToken.None));
        Assert.Contains($"could not listen on UDP port {first.Port}", secondOut.ToString());
    }
}
