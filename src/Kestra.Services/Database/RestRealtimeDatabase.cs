using System.Text;
using System.Text.Json;

namespace Kestra.Services;

/// <summary>
/// The database client over HTTP, speaking the real-time database's REST protocol: the node's path plus ".json"
/// under the endpoint, PUT to set, PATCH to update children, GET to read, the credential in the "auth" query
/// parameter. Requests run on the thread pool and time out after <see cref="Timeout"/>; a caller on the game's
/// thread only ever polls the task.
/// </summary>
public sealed class RestRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    readonly HttpClient _http;
    readonly Uri _endpoint;

    /// <param name="endpoint">The database's root, "https://host/" or "http://127.0.0.1:port/".</param>
    public RestRealtimeDatabase(Uri endpoint, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        if (!endpoint.IsAbsoluteUri || endpoint.Scheme is not ("https" or "http"))
            throw new ArgumentException($"The database endpoint \"{endpoint}\" is not an http(s) address.", nameof(endpoint));
        _endpoint = endpoint.AbsoluteUri.EndsWith('/') ? endpoint : new Uri(endpoint.AbsoluteUri + "/");
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
    }

    public Uri Endpoint => _endpoint;
    public TimeSpan Timeout => _http.Timeout;

    public string? Auth { get; set; }

    public Task SetRawJsonAsync(string path, string json, CancellationToken cancel = default) =>
        Task.Run(() => SendAsync(HttpMethod.Put, path, json, cancel), CancellationToken.None);

    public Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, object?> children, CancellationToken cancel = default)
    {
        string body;
        try { body = DatabaseJson.Write(children); }
        catch (DatabaseException e) { return Task.FromException(e); }
        return Task.Run(() => SendAsync(HttpMethod.Patch, path, body, cancel), CancellationToken.None);
    }

    public Task<string> GetJsonAsync(string path, CancellationToken cancel = default) =>
        Task.Run(() => SendAsync(HttpMethod.Get, path, null, cancel), CancellationToken.None);

    /// <summary>The address of a node: the endpoint, the checked path, ".json" and the credential.</summary>
    public Uri NodeUri(string path)
    {
        var normalized = DatabasePath.Normalize(path);
        var text = new StringBuilder(_endpoint.AbsoluteUri).Append(normalized).Append(".json");
        if (Auth is { Length: > 0 } auth) text.Append("?auth=").Append(Uri.EscapeDataString(auth));
        return new Uri(text.ToString());
    }

    async Task<string> SendAsync(HttpMethod method, string path, string? body, CancellationToken cancel)
    {
        var uri = NodeUri(path);
        if (body is not null && Encoding.UTF8.GetByteCount(body) > DatabasePath.MaxBodyBytes)
            throw new DatabaseException(413, "The value is too large.");
        using var request = new HttpRequestMessage(method, uri);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        HttpResponseMessage response;
        try { response = await _http.SendAsync(request, cancel).ConfigureAwait(false); }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new DatabaseException(0, $"The database did not answer within {_http.Timeout.TotalSeconds:0.#} s.", e);
        }
        catch (HttpRequestException e)
        {
            throw new DatabaseException(0, "The database cannot be reached: " + e.Message, e);
        }
        using (response)
        {
            string text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return text;
            throw new DatabaseException((int)response.StatusCode, $"The database refused the {method} of \"{path}\" ({(int)response.StatusCode} {response.StatusCode}): {ErrorText(text)}");
        }
    }

    static string ErrorText(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                return e.GetString()!;
        }
        catch (JsonException) { }
        return body.Length <= 200 ? body : body[..200];
    }

    public void Dispose() => _http.Dispose();
}
