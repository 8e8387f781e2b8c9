/*
 * Checks how ClientOptions.Parse turns a command line into options or an error text. The shared
 * options run through the same cases as SharedOptionCases supplies, and the seed, online and
 * summary options have rows of their own. Failing rows compare the exact error text, and all but
 * the seed rows also require null options.
 */
using Kestra.Programs.Tests;

namespace Kestra.Client.Tests;

public class ClientOptionsTests
{
    [Theory]
    [MemberData(nameof(SharedOptionCases.All), MemberType = typeof(SharedOptionCases))]
    public void The_shared_options_read_the_same_in_the_game(string[] args, string? data, double? seconds, bool verbose, string? error)
    {
        var options = ClientOptions.Parse(args, out var e);
        Assert.Equal(error, e);
        // Any non-null error ends the case, an empty one included, and the options must then be
        // null.
        if (error is not null) { Assert.Null(options); return; }
        // A row with null data expects the default path, taken from a fresh ClientOptions so that
        // the test does not repeat it.
        Assert.Equal((data ?? new ClientOptions().DataPath, seconds, verbose), (options!.DataPath, options.Seconds, options.Verbose));
    }

    /// <summary>
    /// The 0 in the failing rows is a filler: the seed is compared only when no error is expected.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "-42" }, -42, null)]
    [InlineData(new[] { "--seed", "4.5" }, 0, "--seed needs a whole number")]
    [InlineData(new[] { "--seed" }, 0, "--seed needs a whole number")]
    public void The_seed_is_a_whole_number(string[] args, int seed, string? error)
    {
        var options = ClientOptions.Parse(args, out var e);
        Assert.Equal(error, e);
        if (error is null) Assert.Equal(seed, options!.Seed);
    }

    /// <summary>
    /// A null host marks an endpoint that must be refused. Port 0 is among them, although
    /// OptionReader.TryPort accepts 0.
    /// </summary>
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

    /// <summary>
    /// A missing value and an empty one must give the same message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--summary-json" }, "--summary-json needs a file")]
    [InlineData(new[] { "--summary-json", "" }, "--summary-json needs a file")]
    public void The_summary_option_needs_a_file(string[] args, string message)
    {
        Assert.Null(ClientOptions.Parse(args, out var error));
        Assert.Equal(message, error);
    }
}
