/*
 * Fetches text and pictures with HTTP GET and caps the size of each body. Both public methods move
 * their work to the thread pool and go through GetBytesAsync, which checks the status and counts
 * bytes as they stream in. The text is then decoded as UTF-8, while a picture must have a header
 * ImageHeader can read. One HttpClient serves the calls until Dispose.
 */
namespace Kestra.Services;

/// <summary>
/// The web client over <see cref="HttpClient"/>: time-outs, a bound on what a response may weigh, and pictures
/// checked to be PNG or JPEG before anyone uses them.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxTextBytes = 256 * 1024;
    public const int MaxImageBytes = 4 * 1024 * 1024;

    readonly HttpClient _http;

    public HttpWebClient(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        // HttpClient takes ownership of a handler given here, so Dispose disposes that handler
        // too.
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        _http.MaxResponseContentBufferSize = MaxImageBytes;
    }

    /// <summary>
    /// The token goes to the request, not to Task.Run, so a cancellation surfaces from the HTTP
    /// call itself.
    /// </summary>
    public Task<string> GetTextAsync(Uri link, CancellationToken cancel = default) => Task.Run(async () =>
    {
        var bytes = await GetBytesAsync(link, MaxTextBytes, cancel).ConfigureAwait(false);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }, CancellationToken.None);

    public Task<WebImage> GetImageAsync(Uri link, CancellationToken cancel = default) => Task.Run(async () =>
    {
        var bytes = await GetBytesAsync(link, MaxImageBytes, cancel).ConfigureAwait(false);
        if (!ImageHeader.TryReadSize(bytes, out int width, out int height))
            throw new InvalidDataException($"{link} is not a PNG or JPEG picture.");
        return new WebImage(bytes, width, height);
    }, CancellationToken.None);

    async Task<byte[]> GetBytesAsync(Uri link, int limit, CancellationToken cancel)
    {
        using var response = await _http.GetAsync(link, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        // Without a Content-Length the comparison with null is false, and the counted read has to
        // enforce the limit.
        if (response.Content.Headers.ContentLength > limit) throw new InvalidDataException($"{link} is larger than {limit} bytes.");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            // Tested before the write, so the buffer never grows past limit; a body of exactly
            // limit bytes still passes.
            if (buffer.Length + read > limit) throw new InvalidDataException($"{link} is larger than {limit} bytes.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
