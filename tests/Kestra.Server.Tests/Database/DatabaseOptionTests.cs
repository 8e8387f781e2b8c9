/*
 * Checks how the --db-port option is parsed and what DatabaseHost does with the result.
 * ServerOptions.Parse returns null and a reason for a bad value, and DatabaseHost.StartAsync
 * returns null both when the option is absent and when the port cannot be opened.
 */
namespace Kestra.Server.Tests.Database;

public sealed class DatabaseOptionTests
{
    [Theory]
    [InlineData(new[] { "--db-port", "5128" }, 5128)]
    [InlineData(new[] { "--db-port", "0", "--port", "0" }, 0)]
    [InlineData(new string[0], null)]
    public void The_database_port_is_read_from_the_command_line(string[] args, int? expected)
    {
        var options = ServerOptions.Parse(args, out var error);
        Assert.Null(error);
        // Null means the option was not given, which differs from 0, a port that is accepted.
        Assert.Equal(expected, options!.DbPort);
    }

    [Theory]
    [InlineData("65536")]
    [InlineData("-1")]
    [InlineData("port")]
    [InlineData(null)]
    public void A_bad_database_port_is_refused_with_the_reason(string? value)
    {
        // A null value stands for the option as the last argument, with nothing after it.
        string[] args = value is null ? ["--db-port"] : ["--db-port", value];
        Assert.Null(ServerOptions.Parse(args, out var error));
        Assert.Equal("--db-port needs a port number from 0 to 65535", error);
    }

    [Fact]
    public async Task Without_the_option_no_database_is_served()
    {
        var options = ServerOptions.Parse([], out _);
        Assert.Null(await DatabaseHost.StartAsync(options!, TextWriter.Null));
    }

    [Fact]
    public async Task A_port_already_taken_is_reported_and_nothing_is_left_behind()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the end, so the
        // database cannot open it.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Any, 0);
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            var folder = Directory.CreateTempSubdirectory("kestra-db-taken-").FullName;
            try
            {
                var options = ServerOptions.Parse(["--db-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", folder], out _);
                var output = new StringWriter();
                // The failure is written to the output instead of thrown.
                Assert.Null(await DatabaseHost.StartAsync(options!, output));
                Assert.Contains($"could not serve the online database on TCP port {port}", output.ToString());
            }
            finally { Directory.Delete(folder, recursive: true); }
        }
        finally { listener.Stop(); }
    }
}
