using System.Globalization;

namespace Kestra.Bench;

public sealed partial class ServerLoadBench
{
    /// <summary>Frame budget of the aim: a match server frame at 50 frames per second.</summary>
    const double AimFrameSeconds = 0.020;

    /// <summary>
    /// The aims' own figures, from what a run measured: the server's CPU per match-frame (one match's share of one
    /// server frame), how many playing matches one core would hold within the 20 ms budget at the 99th percentile
    /// frame, and each client's bytes per second each way with the IPv4 and UDP headers.
    /// <paramref name="cpuPerMatchFrame"/> is the CPU of all the server's threads per match-frame,
    /// <paramref name="threadCpuPerMatchFrame"/> that of the thread that steps the hub, and
    /// <paramref name="meanPerMatchFrame"/> and <paramref name="p99PerMatchFrame"/> the mean and the 99th percentile
    /// frame's cost per match on one core.
    /// </summary>
    internal static string Aims(double cpuPerMatchFrame, double threadCpuPerMatchFrame, double meanPerMatchFrame, double p99PerMatchFrame,
        double receivedPerClient, double sentPerClient)
    {
        var c = CultureInfo.InvariantCulture;
        string perCore = p99PerMatchFrame > 0 ? (AimFrameSeconds / p99PerMatchFrame).ToString("F0", c) : "?";
        string perCoreMean = meanPerMatchFrame > 0 ? (AimFrameSeconds / meanPerMatchFrame).ToString("F0", c) : "?";
        return string.Create(c,
            $"server load: aims: {cpuPerMatchFrame * 1e6:F1} us of server CPU per match-frame on all threads, {threadCpuPerMatchFrame * 1e6:F1} on the server thread (aim about 20); " +
            $"a core holds about {perCore} playing matches at a 99th percentile frame of 20 ms ({perCoreMean} at the mean frame; aim 1000); " +
            $"per client {receivedPerClient:F0} B/s received and {sentPerClient:F0} B/s sent, headers included (aim under 1 KB/s each way)");
    }
}
