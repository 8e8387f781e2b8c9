/*
 * Plays the server program and its clients together in one test, over the local network address.
 * StartServer and Client build them from command-line arguments, and the tests then step them in
 * turn, one frame each, because neither side moves unless stepped. Results are taken from the exit
 * codes, the printed output and the summary file.
 */
using Kestra.Client;
using Kestra.Engine;
using Kestra.Server;

namespace Kestra.Integration.Tests.Programs;

/// <summary>The two programs as people run them: one match server and two online clients, on virtual clocks.</summary>
public sealed class OnlineProgramTests : IDisposable
{
    /// <summary>
    /// Only a name: the programs create what they need below it, each in a subfolder of its own
    /// because one data folder serves one client. Dispose therefore checks that it exists.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "kestra-online-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    ServerRun StartServer(StringWriter output)
    {
        // Port 0 lets the system pick a free port. Clients must use server.Port, which holds the
        // one picked.
        var options = ServerOptions.Parse(["--port", "0", "--data", Path.Combine(_data, "server")], out var error)!;
        Assert.Null(error);
        var server = new ServerRun(options, output, new VirtualClock());
        Assert.True(server.Start());
        return server;
    }

    ClientRun Client(ServerRun server, string name, int seed, StringWriter output, params string[] extra)
    {
        string[] args = ["--online", $"127.0.0.1:{server.Port}", "--seed", seed.ToString(), "--data", Path.Combine(_data, name), .. extra];
        var options = ClientOptions.Parse(args, out var error)!;
        Assert.Null(error);
        var client = new ClientRun(options, output, new VirtualClock());
        client.Start();
        return client;
    }

    [Fact]
    public void Two_online_clients_play_a_whole_match_and_print_mirrored_final_scores()
    {
        var serverOut = new StringWriter();
        using var server = StartServer(serverOut);
        var (aOut, bOut) = (new StringWriter(), new StringWriter());
        string summary = Path.Combine(_data, "a.json");
        var a = Client(server, "a", 5, aOut, "--summary-json", summary);
        var b = Client(server, "b", 6, bOut);
        bool aOn = true, bOn = true;
        // At most 12,500 frames, so a match that hangs fails instead of running for ever. The
        // server steps while either client is on, and && keeps a client that has ended from being
        // stepped again.
        for (int frame = 0; frame < 250 * 50 && (aOn || bOn); frame++)
        {
            server.Step();
            aOn = aOn && a.Step();
            bOn = bOn && b.Step();
        }
        Assert.Equal(0, a.Finish());
        Assert.Equal(0, b.Finish());
        var (scoreA, scoreB) = (FinalScore(aOut.ToString()), FinalScore(bOut.ToString()));
        // What one client calls its own score must be the other's opponent score: 3 - 1 on one
        // side is 1 - 3 on the other.
        Assert.Equal((scoreA.You, scoreA.Them), (scoreB.Them, scoreB.You));
        Assert.True(File.Exists(summary));
        Assert.Contains("\"finished\": true", File.ReadAllText(summary));
    }

    [Fact]
    public void A_client_without_a_partner_prints_the_join_error_and_fails()
    {
        var serverOut = new StringWriter();
        using var server = StartServer(serverOut);
        var output = new StringWriter();
        var client = Client(server, "alone", 1, output);
        // The client steps in the condition and the server in the body, for at most 1,500 rounds,
        // until the client gives up by itself.
        for (int frame = 0; frame < 30 * 50 && client.Step(); frame++) server.Step();
        Assert.Equal(1, client.Finish());
        Assert.Contains("could not join a match", output.ToString());
        Assert.DoesNotContain("Final score", output.ToString());
    }

    static (int You, int Them) FinalScore(string printed)
    {
        // Takes the last such line and trims it before parsing, so "Final score: 3 - 1" gives (3,
        // 1).
        var line = printed.Split('\n').Last(l => l.StartsWith("Final score: ", StringComparison.Ordinal)).Trim();
        var parts = line["Final score: ".Length..].Split(" - ");
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }
}
