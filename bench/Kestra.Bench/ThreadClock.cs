using System.Globalization;
using System.Runtime.InteropServices;

namespace Kestra.Bench;

/// <summary>CPU time of the calling thread, for the benchmarks that measure one thread on a machine others share.</summary>
internal static class ThreadClock
{
    /// <summary>
    /// CPU time of the calling thread to the nanosecond (the system's per-thread CPU clock, brought up to date when
    /// read, unlike the scheduler's counters in /proc); 0 where the system does not tell. Fine enough to take around
    /// each frame.
    /// </summary>
    public static double RunSeconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int threadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID
        return clock_gettime(threadCpuClock, out var t) == 0 ? t.Seconds + t.Nanoseconds / 1e9 : 0;
    }

    /// <summary>Runs <paramref name="action"/> and prints the thread's CPU time it took, after <paramref name="what"/>.</summary>
    public static void Print(string what, Action action)
    {
        double t = RunSeconds();
        action();
        Console.WriteLine($"  {what}: {(RunSeconds() - t) * 1000:0.00} ms CPU of the thread");
    }

    /// <summary>
    /// Runs <paramref name="run"/> <paramref name="rounds"/> times, each over <paramref name="framesPerRound"/> frames:
    /// the thread's CPU time per frame (median and least of the rounds, in ns) and the bytes it allocated per frame.
    /// </summary>
    public static (double Median, double Least, double Bytes) PerFrame(int rounds, long framesPerRound, Action run)
    {
        var each = new List<double>();
        long bytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            double cpu = RunSeconds();
            run();
            each.Add((RunSeconds() - cpu) / framesPerRound * 1e9);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        each.Sort();
        return (each[each.Count / 2], each[0], (double)bytes / (framesPerRound * rounds));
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
    public static double CpuSeconds()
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
