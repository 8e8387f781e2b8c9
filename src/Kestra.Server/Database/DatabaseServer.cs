/*
 * Serves a JSON tree over HTTP through Kestrel. StartAsync builds the limiter, the tree and the
 * web application, binds the port and hands back the running server. One limiter is shared by both
 * stages of the traffic: ServeConnection counts a connection before HTTP sees it, and HandleAsync
 * then charges each request on it. HandleAsync parses the path and credential and passes them to
 * Read or Write, which decide permission before touching the tree. Refusals travel as
 * DatabaseException and become a status and a JSON error in HandleAsync alone.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Kestra.Engine;
using Kestra.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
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
/// Each address may hold a few connections, make requests and creates at a bounded rate, and no more, so one
/// address cannot keep others from being served; slow and idle connections are closed by Kestrel's time-outs.
/// </summary>
internal sealed class DatabaseServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly SqliteTree _tree;
    readonly DatabaseAccess _access;
    /// <summary>
    /// The same instance the connection middleware uses, so an address's connections, requests and
    /// creates sit in one entry.
    /// </summary>
    readonly AddressLimiter _limiter;
    readonly TextWriter _log;

    DatabaseServer(WebApplication app, SqliteTree tree, DatabaseAccess access, AddressLimiter limiter, TextWriter log)
    {
        _app = app;
        _tree = tree;
        _access = access;
        _limiter = limiter;
        _log = log;
    }

    /// <summary>The port listened on.</summary>
    public int Port { get; private set; }

    public string DatabaseFile => _tree.FilePath;

    /// <summary>
    /// Opens the tree in <paramref name="dataFolder"/> (relative to the working folder) and listens on
    /// <paramref name="port"/> (0: a free one). <paramref name="time"/> paces the per-address quotas.
    /// </summary>
    public static async Task<DatabaseServer> StartAsync(string dataFolder, int port, string? adminKey, TextWriter log, IPAddress? address = null,
        DatabaseLimits? limits = null, TimeProvider? time = null)
    {
        // Made absolute once, so the tree and the host's content root name the same folder.
        dataFolder = Path.GetFullPath(dataFolder);
        limits ??= new DatabaseLimits();
        var limiter = new AddressLimiter(limits, time ?? TimeProvider.System);
        // Comes before the builder because the SqliteTree constructor creates the folder that the
        // host then takes as its content root.
        var tree = new SqliteTree(dataFolder, limits.MaxNodeValues, limits.MaxNodeBytes);
        // An empty host: no configuration files to read or watch, no environment taking over its addresses.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = dataFolder });
        // An empty builder brings no web server of its own, so Kestrel is added explicitly.
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Wraps the connection itself, not a request: calling next runs HTTP on it, and
            // returning without that call ends it.
            k.Listen(address ?? IPAddress.Any, port, listen => listen.Use(next => connection => ServeConnection(limiter, next, connection)));
            ApplyLimits(k.Limits, limits);
            k.AddServerHeader = false;
        });
        var app = builder.Build();
        var server = new DatabaseServer(app, tree, new DatabaseAccess(adminKey), limiter, log);
        // A terminal handler with no routing: every path and method reaches HandleAsync, which
        // does its own 404 and 405. It must be in place before the application starts.
        app.Run(server.HandleAsync);
        try { await app.StartAsync().ConfigureAwait(false); }
        catch
        {
            // When listening fails, for example on a port in use, no server is returned for the
            // caller to dispose, so the application and the open SQLite connection are released
            // here before the exception goes on.
            await app.DisposeAsync().ConfigureAwait(false);
            tree.Dispose();
            throw;
        }
        // Read only after the start: with port 0 the real number exists once Kestrel has bound the
        // socket.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        server.Port = new Uri(addresses.First()).Port;
        return server;
    }

    /// <summary>Kestrel's own bounds: the time-outs that close idle and slow connections, and the sizes of a request.</summary>
    internal static void ApplyLimits(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerLimits k, DatabaseLimits limits)
    {
        k.MaxRequestBodySize = DatabasePath.MaxBodyBytes;
        k.MaxRequestLineSize = 4096;
        k.MaxRequestHeadersTotalSize = 16 * 1024;
        k.MaxConcurrentConnections = limits.MaxConnections;
        // Zero refuses protocol upgrades such as WebSockets, which would outlive the request
        // limits.
        k.MaxConcurrentUpgradedConnections = 0;
        k.KeepAliveTimeout = TimeSpan.FromSeconds(limits.KeepAliveTimeout);
        k.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.HeadersTimeout);
        k.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(limits.HeadersTimeout));
    }

    /// <summary>A connection beyond its address's share is closed before a byte of it is read.</summary>
    static async Task ServeConnection(AddressLimiter limiter, ConnectionDelegate next, ConnectionContext connection)
    {
        // An endpoint without an IP address is counted under IPAddress.None, so such connections
        // share one entry. HandleAsync normalizes the same way, which keeps both counts on the
        // same key.
        var address = AddressLimiter.Normalize((connection.RemoteEndPoint as IPEndPoint)?.Address);
        // Stays outside the try: a refused open took nothing, and closing it would give back a
        // place held by another connection of that address.
        if (!limiter.TryOpen(address)) return;
        try { await next(connection).ConfigureAwait(false); }
        finally { limiter.Close(address); }
    }

    async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var from = AddressLimiter.Normalize(context.Connection.RemoteIpAddress);
        try
        {
            // Charged before any parsing, so malformed and refused requests use up the quota too.
            if (!_limiter.TryRequest(from, out double wait)) throw TooMany(context, wait, "Too many requests from this address.");
            string raw = request.Path.Value ?? "";
            // The match is case-sensitive. "/users/abc.json" goes on to Split as "/users/abc",
            // while one ending in ".JSON" answers 404.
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
                    // The document must live until the answer is written, since the value stored
                    // and the text echoed are both read from it.
                    using var body = await ReadBodyAsync(request).ConfigureAwait(false);
                    if (patch && body.RootElement.ValueKind != JsonValueKind.Object) throw new DatabaseException(400, "An update is a JSON object of children.");
                    Write(context, from, segments, path, auth, body.RootElement, patch);
                    await Answer(context, 200, body.RootElement.GetRawText()).ConfigureAwait(false);
                    break;
                }
                default:
                    // Set before the throw; Answer leaves headers already set in place, so Allow
                    // goes out with the 405. TooMany relies on the same for Retry-After.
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
            // Kestrel raises this while the body is read, with its own status, such as 413 for a
            // body too large or 408 for one too slow.
            await Answer(context, e.StatusCode, ErrorJson("Bad request.")).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The detail goes to the log only; the client gets a fixed text.
            _log.WriteLine($"[Error] The database failed a {request.Method}: {e.Message}");
            await Answer(context, 500, ErrorJson("Internal error.")).ConfigureAwait(false);
        }
    }

    string Read(string[] segments, string path, string? auth)
    {
        if (_access.IsAdministrator(auth)) return _tree.Get(path);
        var node = DatabaseAccess.InstallationNode(segments) ?? throw Denied();
        // The length check runs first, so a null or short credential never reaches the hash. A
        // missing node and a wrong secret give the same 401, so a reader cannot tell them apart.
        if (!DatabaseAccess.IsUsableSecret(auth) || _tree.CheckOwner(node, auth!) != SqliteTree.Ownership.Matches) throw Denied();
        return _tree.Get(path);
    }

    void Write(HttpContext context, IPAddress from, string[] segments, string path, string? auth, JsonElement value, bool patch)
    {
        if (_access.IsAdministrator(auth)) throw new DatabaseException(401, "Permission denied: the administrator key only reads.");
        var node = DatabaseAccess.InstallationNode(segments);
        if (node is null || !DatabaseAccess.IsUsableSecret(auth)) throw Denied();
        switch (_tree.CheckOwner(node, auth!))
        {
            case SqliteTree.Ownership.Matches:
                // The path may lie deeper than the node, but the size is checked on the whole
                // node: a PUT to users/abc/score is measured over users/abc. Neither call removes
                // the owner's row, so a node emptied of leaves still belongs to its secret.
                if (patch) _tree.Update(path, value, node);
                else _tree.Set(path, value, node);
                return;
            case SqliteTree.Ownership.Differs:
                throw Denied();
            default:
                // Only a whole record at the node itself creates it, so nothing partial is ever left behind.
                if (patch || segments.Length != 2 || value.ValueKind != JsonValueKind.Object)
                    throw new DatabaseException(404, $"{node} does not exist yet; it is created with a PUT of the whole record.");
                // Spent only once the request has the shape of a create, so ordinary writes cost
                // no create. It is not given back if the record then proves too large.
                if (!_limiter.TryCreate(from, out double wait)) throw TooMany(context, wait, "Too many new records from this address.");
                // CheckOwner and Create take the tree's lock separately, so two first PUTs can
                // both find no owner. The insert inside Create decides: the loser gets false and
                // is denied.
                if (!_tree.Create(node, auth!, value)) throw Denied();
                return;
        }
    }

    static DatabaseException Denied() => new(401, "Permission denied");

    static DatabaseException TooLarge() => new(413, $"Bodies are limited to {DatabasePath.MaxBodyBytes} bytes.");

    static DatabaseException TooMany(HttpContext context, double wait, string what)
    {
        // Retry-After takes whole seconds, rounded up so a client does not return early. At 6
        // creates a minute a token takes 10 s, so with 0.25 left the wait is 7.5 s and 8 is sent;
        // 0.05 s becomes 1.
        int seconds = (int)Math.Max(1, Math.Ceiling(wait));
        context.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return new DatabaseException(429, $"{what} Try again in {seconds} s.");
    }

    static async Task<JsonDocument> ReadBodyAsync(HttpRequest request)
    {
        // Refuses early when a length is declared. A chunked body has none, the comparison with
        // null is false, and the loop below enforces the bound.
        if (request.ContentLength > DatabasePath.MaxBodyBytes) throw TooLarge();
        var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await request.Body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > DatabasePath.MaxBodyBytes) throw TooLarge();
            buffer.Write(chunk, 0, read);
        }
        var bytes = buffer.ToArray();
        // Checked on the whole body, since a character may be split between two chunks.
        if (!Utf8.IsValid(bytes)) throw new DatabaseException(400, "The body is not valid UTF-8.");
        JsonDocument doc;
        // An empty body also fails here and answers 400.
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = DatabasePath.MaxValueDepth + 2 }); }
        catch (JsonException e) { throw new DatabaseException(400, "The body is not JSON: " + e.Message); }
        if (DatabasePath.CheckValue(doc.RootElement) is { } reason)
        {
            // On success the caller owns and disposes the document; on refusal nobody else will.
            doc.Dispose();
            throw new DatabaseException(400, reason);
        }
        return doc;
    }

    // Written by the JSON writer, not the serializer, which a natively compiled server does not have.
    internal static string ErrorJson(string message) => JsonBytes.Text(message, static (json, message) =>
    {
        json.WriteStartObject();
        json.WriteString("error", message);
        json.WriteEndObject();
    }, ErrorRoom);

    const int ErrorRoom = 256;

    static async Task Answer(HttpContext context, int status, string json)
    {
        // Once the response has started its status can no longer change, so a late error is
        // dropped rather than appended to a partial answer.
        if (context.Response.HasStarted) return;
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(json)).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        // Requests are stopped first because they use the tree, which is closed last.
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _tree.Dispose();
    }
}
