using Kestra.Client;
using Kestra.Engine;
using Kestra.Game;
using Kestra.Server;

namespace Kestra.Integration.Tests.Programs;

public sealed class ServerAndClientProgramTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-programs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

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
            sawClientIn |= ServerConnections(server) == 1;
        }
        Assert.Equal(0, client.Finish());
        Assert.True(sawClientIn);

        for (int i = 0; i < 50 && ServerConnections(server) > 0; i++) server.Step();
        Assert.Equal(0, ServerConnections(server));
        Assert.False(server.IsDone(CancellationToken.None));
        Assert.True(server.IsDone(new CancellationToken(canceled: true)));
        server.Dispose();

        string printed = clientOut.ToString();
        Assert.Contains($"connected to the match server 127.0.0.1:{server.Port}", printed);
        Assert.Contains($"scene {GameContent.NetworkMapSceneIndex} \"{GameContent.NetworkMapScene}\"", printed);
        Assert.Contains($"network map \"{GameContent.NetworkMapScene}\" loaded", printed);
        Assert.Contains("0 errors logged", printed);
        Assert.Contains("kestra-server stopped", serverOut.ToString());
    }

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
        var second = new ServerRun(new ServerOptions { Port = first.Port }, secondOut, new VirtualClock());
        Assert.Equal(1, second.Run(CancellationToken.None));
        Assert.Contains($"could not listen on UDP port {first.Port}", secondOut.ToString());
    }

    [Theory]
    [InlineData(new string[0], 5127, null)]
    [InlineData(new[] { "--port", "0", "--seconds", "2.5" }, 0, 2.5)]
    [InlineData(new[] { "--port", "70000" }, -1, null)]
    [InlineData(new[] { "--port", "-3" }, -1, null)]
    [InlineData(new[] { "--port" }, -1, null)]
    [InlineData(new[] { "--seconds", "0" }, -1, null)]
    [InlineData(new[] { "--listen" }, -1, null)]
    public void Server_options(string[] args, int port, double? seconds)
    {
        var options = ServerOptions.Parse(args, out var error);
        if (port < 0)
        {
            Assert.Null(options);
            Assert.False(string.IsNullOrEmpty(error));
            return;
        }
        Assert.Equal((port, seconds), (options!.Port, options.Seconds));
    }

    [Theory]
    [InlineData("127.0.0.1:5127", "127.0.0.1", 5127)]
    [InlineData("match.example:6000", "match.example", 6000)]
    [InlineData("127.0.0.1", null, 0)]
    [InlineData(":5127", null, 0)]
    [InlineData("127.0.0.1:0", null, 0)]
    [InlineData("127.0.0.1:port", null, 0)]
    public void The_online_option_names_a_host_and_port_and_runs_in_real_time(string endpoint, string? host, int port)
    {
        var options = ClientOptions.Parse(["--online", endpoint], out var error);
        if (host is null)
        {
            Assert.Null(options);
            Assert.Equal("--online needs HOST:PORT", error);
            return;
        }
        Assert.Equal((host, port, true, true), (options!.ServerHost, options.ServerPort, options.Online, options.Realtime));
    }
}
