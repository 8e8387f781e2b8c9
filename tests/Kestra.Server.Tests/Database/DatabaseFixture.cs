using System.Net;
using System.Net.Sockets;
using Kestra.Services;

namespace Kestra.Server.Tests.Database;

/// <summary>The real database server on a free loopback port over a temporary data folder, restartable on the same folder.</summary>
public sealed class DatabaseFixture : IAsyncDisposable
{
    public const string AdminKey = "test-administrator-key-0123456789";

    /// <summary>A second loopback address, for a client that is not the one using up its share.</summary>
    public static readonly IPAddress OtherAddress = IPAddress.Parse("127.0.0.2");

    readonly string _folder = Directory.CreateTempSubdirectory("kestra-db-test-").FullName;
    readonly string? _adminKey;
    readonly DatabaseLimits? _limits;
    readonly TimeProvider? _time;
    readonly List<HttpClient> _clients = [];
    DatabaseServer? _server;

    DatabaseFixture(string? adminKey, DatabaseLimits? limits, TimeProvider? time)
    {
        _adminKey = adminKey;
        _limits = limits;
        _time = time;
    }

    internal static async Task<DatabaseFixture> StartAsync(string? adminKey = AdminKey, DatabaseLimits? limits = null, TimeProvider? time = null)
    {
        var f = new DatabaseFixture(adminKey, limits, time);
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
        _server = await DatabaseServer.StartAsync(_folder, 0, _adminKey, TextWriter.Null, IPAddress.Loopback, _limits, _time);
    }

    /// <summary>A client as one installation sees it.</summary>
    public RestRealtimeDatabase Client(string? secret) => new(Endpoint, TimeSpan.FromSeconds(10)) { Auth = secret };

    /// <summary>Plain HTTP from another local address.</summary>
    public HttpClient HttpFrom(IPAddress local)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(local, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        _clients.Add(http);
        return http;
    }

    /// <summary>The administrator's view of every record, as text.</summary>
    public Task<string> ReadAllAsync() => Http.GetStringAsync(new Uri(Endpoint, "users.json?auth=" + AdminKey));

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        foreach (var c in _clients) c.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
