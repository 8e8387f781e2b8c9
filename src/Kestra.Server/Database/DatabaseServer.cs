using System.Net;
using System.Text;
using System.Text.Json;
using Kestra.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Kestra.Server;

/// <summary>
/// The online database the game's REST client speaks to: GET, PUT and PATCH on a node's path plus ".json", the
/// credential in the "auth" parameter, the tree kept in SQLite in the data folder. Paths, keys, bodies and
/// nesting are bounded and checked before anything is stored; answers are JSON, errors {"error": "..."}.
/// </summary>
internal sealed class DatabaseServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly SqliteTree _tree;
    readonly DatabaseAccess _access;
    readonly TextWriter _log;

    DatabaseServer(WebApplication app, SqliteTree tree, DatabaseAccess access, TextWriter log)
    {
        _app = app;
        _tree = tree;
        _access = access;
        _log = log;
    }

    /// <summary>The port listened on.</summary>
    public int Port { get; private set; }

    public string DatabaseFile => _tree.FilePath;

    /// <summary>Opens the tree in <paramref name="dataFolder"/> and listens on <paramref name="port"/> (0: a free one).</summary>
    public static async Task<DatabaseServer> StartAsync(string dataFolder, int port, string? adminKey, TextWriter log, IPAddress? address = null)
    {
        var tree = new SqliteTree(dataFolder);
        // An empty host: no configuration files to read or watch, no environment taking over its addresses.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = dataFolder });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(address ?? IPAddress.Any, port);
            k.Limits.MaxRequestBodySize = DatabasePath.MaxBodyBytes;
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxConcurrentConnections = 2048;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var server = new DatabaseServer(app, tree, new DatabaseAccess(adminKey), log);
        app.Run(server.HandleAsync);
        try { await app.StartAsync().ConfigureAwait(false); }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            tree.Dispose();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        server.Port = new Uri(addresses.First()).Port;
        return server;
    }

    async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        try
        {
            string raw = request.Path.Value ?? "";
            if (!raw.EndsWith(".json", StringComparison.Ordinal)) throw new DatabaseException(404, "Database paths end in \".json\".");
            var segments = DatabasePath.Split(raw[..^".json".Length]) ?? throw new DatabaseException(400, "Invalid path.");
            string path = string.Join('/', segments);
            var authValues = request.Query["auth"];
            if (authValues.Count > 1) throw new DatabaseException(400, "One \"auth\" parameter at most.");
            string? auth = authValues.Count == 1 ? authValues[0] : null;

            switch (request.Method)
            {
                case "GET":
                    await Answer(context, 200, Read(segments, path, auth)).ConfigureAwait(false);
                    break;
                case "PUT" or "PATCH":
                {
                    bool patch = request.Method == "PATCH";
                    using var body = await ReadBodyAsync(request).ConfigureAwait(false);
                    if (patch && body.RootElement.ValueKind != JsonValueKind.Object) throw new DatabaseException(400, "An update is a JSON object of children.");
                    Write(segments, path, auth, body.RootElement, patch);
                    await Answer(context, 200, body.RootElement.GetRawText()).ConfigureAwait(false);
                    break;
                }
                default:
                    context.Response.Headers.Allow = "GET, PUT, PATCH";
                    throw new DatabaseException(405, "Only GET, PUT and PATCH are served.");
            }
        }
        catch (DatabaseException e)
        {
            await Answer(context, e.Status, ErrorJson(e.Message)).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            await Answer(context, e.StatusCode, ErrorJson("Bad request.")).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            _log.WriteLine($"[Error] The database failed a {request.Method}: {e.Message}");
            await Answer(context, 500, ErrorJson("Internal error.")).ConfigureAwait(false);
        }
    }

    string Read(string[] segments, string path, string? auth)
    {
        if (_access.IsAdministrator(auth)) return _tree.Get(path);
        var node = DatabaseAccess.InstallationNode(segments) ?? throw Denied();
        if (!DatabaseAccess.IsUsableSecret(auth) || _tree.CheckOwner(node, auth!) != SqliteTree.Ownership.Matches) throw Denied();
        return _tree.Get(path);
    }

    void Write(string[] segments, string path, string? auth, JsonElement value, bool patch)
    {
        var node = DatabaseAccess.InstallationNode(segments);
        if (node is null || !DatabaseAccess.IsUsableSecret(auth)) throw Denied();
        switch (_tree.CheckOwner(node, auth!))
        {
            case SqliteTree.Ownership.Matches:
                if (patch) _tree.Update(path, value, node);
                else _tree.Set(path, value, node);
                return;
            case SqliteTree.Ownership.Differs:
                throw Denied();
            default:
                // Only a whole record at the node itself creates it, so nothing partial is ever left behind.
                if (patch || segments.Length != 2 || value.ValueKind != JsonValueKind.Object)
                    throw new DatabaseException(404, $"{node} does not exist yet; it is created with a PUT of the whole record.");
                if (!_tree.Create(node, auth!, value)) throw Denied();
                return;
        }
    }

    static DatabaseException Denied() => new(401, "Permission denied");

    static DatabaseException TooLarge() => new(413, $"Bodies are limited to {DatabasePath.MaxBodyBytes} bytes.");

    static async Task<JsonDocument> ReadBodyAsync(HttpRequest request)
    {
        if (request.ContentLength > DatabasePath.MaxBodyBytes) throw TooLarge();
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > DatabasePath.MaxBodyBytes) throw TooLarge();
            buffer.Write(chunk, 0, read);
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(buffer.ToArray(), new JsonDocumentOptions { MaxDepth = DatabasePath.MaxValueDepth + 2 }); }
        catch (JsonException) { throw new DatabaseException(400, "The body is not JSON."); }
        if (!DatabasePath.IsValidValue(doc.RootElement))
        {
            doc.Dispose();
            throw new DatabaseException(400, "The body has an invalid key or nests too deep.");
        }
        return doc;
    }

    static string ErrorJson(string message) => JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message });

    static async Task Answer(HttpContext context, int status, string json)
    {
        if (context.Response.HasStarted) return;
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(json)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _tree.Dispose();
    }
}
