using Kestra.Engine;
using Kestra.Net;

namespace Kestra.Bench;

/// <summary>What the idle-network benchmarks share: connecting and stepping bare client sessions.</summary>
internal static class IdleClients
{
    public const double FrameSeconds = 1.0 / 50;

    /// <summary>
    /// A match server's world as the server program makes it: nothing shown or heard (a server world that presented
    /// would spin, pulse and fade what only a screen shows, in every match), its writes in the background.
    /// </summary>
    public static WorldOptions ServerWorld(IClock clock) => new() { Clock = clock, Name = "server", Presents = false, WritesInBackground = true };

    /// <summary>Server settings for benchmarks whose many clients all come from one loopback address.</summary>
    public static NetSettings OneAddressServer => OneAddressServerOn(1);

    /// <summary>As <see cref="OneAddressServer"/>, its matches stepped on <paramref name="matchThreads"/> threads (0: one per processor).</summary>
    public static NetSettings OneAddressServerOn(int matchThreads) => new()
    {
        MatchThreads = matchThreads,
        MaxConnections = 100_000,
        MaxConnectionsPerAddress = 100_000,
        ConnectBurstPerAddress = 100_000,
        ConnectRatePerAddress = 100_000,
    };

    /// <summary>
    /// Connects <paramref name="count"/> bare client sessions to a loopback server and steps them until every one has
    /// loaded the map, for 10 s at most.
    /// </summary>
    public static List<NetClient> Connect(int count, int port, Func<double> now, out int connected, out double seconds)
    {
        var clients = new List<NetClient>();
        for (int i = 0; i < count; i++)
        {
            var client = new NetClient(now);
            client.MapLoadRequested += _ => client.MapLoadDone();
            // Hears the game's events and entities and does nothing with them; an unknown kind would count against the server.
            client.SetHandler(NetEvents.MessageKind, (_, _, _) => { });
            _ = new NetEntities(client, Kestra.Game.Network.NetworkRegistration.States());
            client.Connect("127.0.0.1", port);
            clients.Add(client);
        }
        double start = now();
        while (clients.Any(c => !c.IsMapLoaded) && now() - start < 10) Frame(clients, now);
        connected = clients.Count(c => c.IsConnected);
        seconds = now() - start;
        return clients;
    }

    /// <summary>One paced client frame: receive and send on every session.</summary>
    public static void Frame(List<NetClient> clients, Func<double> now)
    {
        double frameStart = now();
        foreach (var client in clients) client.Poll();
        foreach (var client in clients) client.Flush();
        Pace(frameStart, now);
    }

    public static void Pace(double frameStart, Func<double> now)
    {
        double left = FrameSeconds - (now() - frameStart);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}
