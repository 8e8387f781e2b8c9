/*
 * Runs the server and its database twice on one temporary data folder, to show that starting on
 * the files of an earlier run logs no error.
 */
using Kestra.Engine;

namespace Kestra.Server.Tests;

public sealed class ServerRestartTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("kestra-server-restart-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_server_and_its_database_start_again_on_a_used_data_folder_with_no_error_logged()
    {
        var options = ServerOptions.Parse(["--port", "0", "--db-port", "0", "--data", _folder, "--verbose"], out _)!;
        for (int run = 0; run < 2; run++)
        {
            // A new writer for each run keeps the first run's log out of the second's check.
            var output = new StringWriter();
            await using (var database = await DatabaseHost.StartAsync(options, output))
            {
                Assert.NotNull(database);
                // Declared inside the database's block, so the server is disposed first, while its
                // database is still running.
                using var server = new ServerRun(options, output, new VirtualClock());
                Assert.True(server.Start(), output.ToString());
                for (int i = 0; i < 10; i++) server.Step();
            }
            Assert.DoesNotContain("[Error]", output.ToString());
        }
        Assert.True(File.Exists(Path.Combine(_folder, "save.dat")));
    }
}
