using System.Net;
using Kestra.Services;

namespace Kestra.Server.Tests.Database;

/// <summary>The real database server on a free loopback port over a temporary data folder, restartable on the same folder.</summary>
public sealed class DatabaseFixture : IAsyncDisposable
{
    public const string AdminKey = "test-administrator-key-0123456789";

    readonly string _folder = Directory.CreateTempSubdirectory("kestra-db-test-").FullName;
    readonly string? _adminKey;
    DatabaseServer? _server;

    DatabaseFixture(string? adminKey) => _adminKey = adminKey;

    public static async Task<DatabaseFixture> StartAsync(string? adminKey = AdminKey)
    {
        var f = new DatabaseFixture(adminKey);
        await f.RestartAsync();
        return f;
    }

    public string Folder => _folder;
    public int Port => _server!.Port;
    public Uri Endpoint => new($"http://127.0.0.1:{Port}/");
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>Stops the server (when running) and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        _server = await DatabaseServer.StartAsync(_folder, 0, _adminKey, TextWriter.Null, IPAddress.Loopback);
    }

    /// <summary>A client as one installation sees it.</summary>
    public RestRealtimeDatabase Client(string? secret) => new(Endpoint, TimeSpan.FromSeconds(10)) { Auth = secret };

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
