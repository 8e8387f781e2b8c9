using System.Globalization;
using System.Runtime.InteropServices;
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
    /// CPU time of the calling thread to the nanosecond (the system's per-thread CPU clock, brought up to date when
    /// read, unlike the scheduler's counters in /proc); 0 where the system does not tell. Fine enough to take around
    /// each frame.
    /// </summary>
    public static double ThreadRunSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int threadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        return clock_gettime(threadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    static extern int clock_gettime(int clock, out TimeSpec time);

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
