/*
 * Checks that ServerOptions.Parse turns arguments into options, or returns null and an error text
 * when it cannot use them. The cases for options shared between programs come from
 * SharedOptionCases; those for the ports are written here.
 */
using Kestra.Programs.Tests;
using Kestra.Game.Generic;

namespace Kestra.Server.Tests;

public class ServerOptionsTests
{
    [Theory]
    [MemberData(nameof(SharedOptionCases.All), MemberType = typeof(SharedOptionCases))]
    public void The_shared_options_read_the_same_in_the_server(string[] args, string? data, double? seconds, bool verbose, string? error)
    {
        var options = ServerOptions.Parse(args, out var e);
        Assert.Equal(error, e);
        // A case that expects an error has no options to compare, so it ends here.
        if (error is not null) { Assert.Null(options); return; }
        Assert.Equal((data, seconds, verbose), (options!.DataPath, options.Seconds, options.Verbose));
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
        // A negative port in a row marks arguments that must be refused; the other rows give the
        // port expected, 5127 when none is named.
        if (port < 0)
        {
            Assert.Null(options);
            Assert.False(string.IsNullOrEmpty(error));
            return;
        }
        Assert.Equal((port, seconds), (options!.Port, options.Seconds));
    }

    [Theory]
    [InlineData("--port", "--port needs a port number from 0 to 65535")]
    [InlineData("--db-port", "--db-port needs a port number from 0 to 65535")]
    public void Ports_are_plain_numbers_up_to_65535(string option, string error)
    {
        Assert.Equal(65535, option == "--port" ? ServerOptions.Parse([option, "65535"], out _)!.Port : ServerOptions.Parse([option, "65535"], out _)!.DbPort);
        // 65536 is one past the range. A default int.Parse would accept "+1" and " 1", so these
        // show that only bare digits count.
        foreach (var bad in new[] { "65536", "+1", " 1", "1.0" })
        {
            Assert.Null(ServerOptions.Parse([option, bad], out var e));
            Assert.Equal(error, e);
        }
    }
}
