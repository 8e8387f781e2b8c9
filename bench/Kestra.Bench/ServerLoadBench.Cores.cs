using System.Runtime.InteropServices;

namespace Kestra.Bench;

public sealed partial class ServerLoadBench
{
    /// <summary>
    /// Which processors the server and the bots run on. A production server shares its cores and their private
    /// caches with no client worlds; left to the scheduler, a bot thread may run on the core the server steps on next
    /// and leave that core's caches full of client worlds. Split, the server's threads keep the last processors and
    /// the bots the others (the shared last-level cache stays shared: no split mends that). Measured on a busy
    /// machine the split made no difference beyond the noise, and a pinned server cannot move off a core that other
    /// processes crowd, so it is asked for ("pin"), not the default.
    /// </summary>
    readonly record struct CoreSplit(int ServerFirst, int ServerCount, int BotCount)
    {
        /// <summary>No split: every thread may run anywhere.</summary>
        public static readonly CoreSplit Shared = new(0, 0, 0);

        public bool IsSplit => ServerCount > 0;

        /// <summary>The server's threads on the last processors, the bots on the others; none when too few.</summary>
        public static CoreSplit For(int serverThreads)
        {
            int processors = Environment.ProcessorCount;
            int server = serverThreads > 0 ? serverThreads : processors;
            return OperatingSystem.IsLinux() && server < processors ? new(processors - server, server, processors - server) : Shared;
        }

        /// <summary>Keeps the calling thread (and the threads it starts later) on the server's processors.</summary>
        public void PinServer()
        {
            if (IsSplit) Pin(ServerFirst, ServerCount);
        }

        /// <summary>Keeps the calling thread on the bots' processors.</summary>
        public void PinBots()
        {
            if (IsSplit) Pin(0, BotCount);
        }

        public override string ToString() => IsSplit
            ? $"server on processors {ServerFirst}-{ServerFirst + ServerCount - 1}, bots on 0-{BotCount - 1}"
            : "server and bots sharing every processor";

        static void Pin(int first, int count)
        {
            var mask = new ulong[(first + count + 63) / 64];
            for (int p = first; p < first + count; p++) mask[p / 64] |= 1UL << (p % 64);
            // Thread 0 is the calling thread.
            if (sched_setaffinity(0, mask.Length * sizeof(ulong), mask) != 0)
                throw new InvalidOperationException($"could not keep a thread on processors {first}-{first + count - 1} (error {Marshal.GetLastPInvokeError()})");
        }

        [DllImport("libc", SetLastError = true)]
        static extern int sched_setaffinity(int pid, nint size, ulong[] mask);
    }
}
