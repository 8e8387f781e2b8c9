using System.Globalization;
using Kestra.Net;

namespace Kestra.Bench;

/// <summary>What the idle-network benchmarks share: stepping bare client sessions and reading a thread's CPU time.</summary>
internal static class IdleClients
{
    public const double FrameSeconds = 1.0 / 50;

    /// <summary>Server settings for benchmarks whose many clients all come from one loopback address.</summary>
    public static NetSettings OneAddressServer => new()
    {
        MaxConnections = 100_000,
        MaxConnectionsPerAddress = 100_000,
        ConnectBurstPerAddress = 100_000,
        ConnectRatePerAddress = 100_000,
    };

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

    /// <summary>
    /// Time the calling thread has run on a CPU, in nanoseconds' precision (Linux scheduler statistics); 0 where
    /// the system does not tell. Fine enough to take around each frame.
    /// </summary>
    public static double ThreadRunSeconds()
    {
        const string path = "/proc/thread-self/schedstat";
        if (!File.Exists(path)) return 0;
        string stat = File.ReadAllText(path);
        return long.Parse(stat.AsSpan(0, stat.IndexOf(' ')), CultureInfo.InvariantCulture) / 1e9;
    }

    /// <summary>CPU time of the calling thread (Linux); 0 where the system does not tell.</summary>
    public static double ThreadCpuSeconds()
    {
        const string path = "/proc/thread-self/stat";
        if (!File.Exists(path)) return 0;
        string stat = File.ReadAllText(path);
        // Fields after the command name, which is in parentheses and may hold spaces.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        const double ticksPerSecond = 100; // the kernel's USER_HZ on every common build
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ticksPerSecond;
    }
}
