using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestra.Engine;
using Kestra.Game.Menus;
using Kestra.Game.Profile;

namespace Kestra.Integration.Tests.Programs;

/// <summary>
/// The game program run as its own process and stopped by a signal as soon as its match scene is up: it waits out
/// the countdown, ends the match as time-up does, saves, prints its final lines and exits 0.
/// </summary>
public sealed class ClientSignalTests : IDisposable
{
    const int SIGINT = 2, SIGTERM = 15;

    readonly string _data = Directory.CreateTempSubdirectory("kestra-signal-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [DllImport("libc")]
    static extern nint signal(int signum, nint handler);

    static readonly nint SignalDefault = 0, SignalIgnored = 1;

    /// <summary>
    /// A shell's background job ignores SIGINT and every child inherits that, so the program could never hear it.
    /// The program is started as a terminal would start it, with SIGINT at its default, and this process's own
    /// disposition is put back once it has started.
    /// </summary>
    static Process StartWithDefaultInterrupt(ProcessStartInfo start)
    {
        bool ignored = File.ReadLines("/proc/self/status").Any(l => l.StartsWith("SigIgn:")
            && (Convert.ToUInt64(l["SigIgn:".Length..].Trim(), 16) & (1UL << (SIGINT - 1))) != 0);
        if (!ignored) return Process.Start(start)!;
        signal(SIGINT, SignalDefault);
        try { return Process.Start(start)!; }
        finally { signal(SIGINT, SignalIgnored); }
    }

    [Theory]
    [InlineData(SIGTERM)]
    [InlineData(SIGINT)]
    public void A_signal_ends_the_match_as_time_up_does_and_the_program_exits_0(int signal)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kestra.dll"), "--data", _data, "--seed", "2", "--realtime" }) start.ArgumentList.Add(a);
        using var program = StartWithDefaultInterrupt(start);
        var lines = new List<string>();
        string? line;
        bool signalled = false;
        while ((line = program.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
            if (signalled || !line.Contains($"scene {(int)LevelIndex.Game} ")) continue;
            Assert.Equal(0, kill(program.Id, signal));
            signalled = true;
        }
        // The output has ended: the program is ending too.
        Assert.True(program.WaitForExit(60_000));

        string printed = string.Join('\n', lines);
        Assert.True(signalled, printed);
        Assert.Equal(0, program.ExitCode);
        Assert.Contains("asked to stop", printed);
        Assert.Contains("the match ends as at time-up", printed);
        Assert.Contains("Result: ", printed);
        Assert.Contains("Final score: ", printed);
        Assert.Contains("stopped after", printed);
        using var world = new World(new WorldOptions { DataPath = _data });
        using (world.Enter()) Assert.Equal(1, SaveStateFile.Load(_data).State.GamesPlayed);
    }
}
