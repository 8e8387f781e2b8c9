using System.Net.Sockets;

namespace Kestra.Server;

/// <summary>
/// The online database beside the match server, when the command line asks for it: the tree in the data folder
/// (a temporary folder, removed at the end, when none is given) and the administrator key from the
/// KESTRA_DBADMINKEY setting, read from the environment or from "settings.json" in the data folder.
/// </summary>
internal sealed class DatabaseHost : IAsyncDisposable
{
    public const string AdminKeySetting = "KESTRA_DBADMINKEY";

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

    /// <summary>The running database, or null when none is asked for or it cannot listen (the reason printed).</summary>
    public static async Task<DatabaseHost?> StartAsync(ServerOptions options, TextWriter output)
    {
        if (options.DbPort is not { } port) return null;
        string? temporary = options.DataPath is null ? Directory.CreateTempSubdirectory("kestra-db-").FullName : null;
        string folder = options.DataPath ?? temporary!;
        string? adminKey = ReadAdminKey(folder);
        try
        {
            var server = await DatabaseServer.StartAsync(folder, port, adminKey, output);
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

    static string? ReadAdminKey(string folder)
    {
        if (Environment.GetEnvironmentVariable(AdminKeySetting) is { Length: > 0 } env) return env;
        var path = Path.Combine(folder, "settings.json");
        if (!File.Exists(path)) return null;
        try
        {
            var settings = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return settings is not null && settings.TryGetValue("DbAdminKey", out var key) && key.Length > 0 ? key : null;
        }
        catch (System.Text.Json.JsonException) { return null; }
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
