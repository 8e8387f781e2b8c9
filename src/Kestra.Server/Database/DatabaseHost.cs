using System.Net.Sockets;

namespace Kestra.Server;

/// <summary>
/// The online database beside the match server, when the command line asks for it: the tree in the data folder
/// (a temporary folder, removed at the end, when none is given), the administrator key from the
/// KESTRA_DBADMINKEY setting ("DbAdminKey" in "settings.json" in the data folder) and the "Db." limits beside it.
/// </summary>
internal sealed class DatabaseHost : IAsyncDisposable
{
    public const string AdminKeySetting = "DbAdminKey";

    readonly DatabaseServer _server;
    readonly string? _temporaryFolder;
    readonly TextWriter _output;

    DatabaseHost(DatabaseServer server, string? temporaryFolder, TextWriter output)
    {
        _server = server;
        _temporaryFolder = temporaryFolder;
        _output = output;
    }

    public DatabaseServer Server => _server;

    /// <summary>The running database, or null when none is asked for or it cannot start (the reason printed).</summary>
    public static async Task<DatabaseHost?> StartAsync(ServerOptions options, TextWriter output)
    {
        if (options.DbPort is not { } port) return null;
        if (ServerSettingsSource.Open(options.DataPath, out var error) is not { } settings || DatabaseLimits.Load(settings, out error) is not { } limits)
        {
            output.WriteLine($"kestra-server: {error}");
            return null;
        }
        string? temporary = options.DataPath is null ? Directory.CreateTempSubdirectory("kestra-db-").FullName : null;
        string folder = options.DataPath ?? temporary!;
        string? adminKey = settings(AdminKeySetting) is { Length: > 0 } key ? key : null;
        try
        {
            var server = await DatabaseServer.StartAsync(folder, port, adminKey, output, limits: limits);
            output.WriteLine($"kestra-server online database on TCP port {server.Port}, stored in {server.DatabaseFile}" +
                             (adminKey is null ? "; no administrator key is set" : ""));
            return new DatabaseHost(server, temporary, output);
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            output.WriteLine($"kestra-server: could not serve the online database on TCP port {port}: {e.Message}");
            if (temporary is not null) Directory.Delete(temporary, recursive: true);
            return null;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _output.WriteLine("kestra-server online database stopped");
        if (_temporaryFolder is not null)
        {
            try { Directory.Delete(_temporaryFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
