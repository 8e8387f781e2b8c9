namespace Kestra.Services;

/// <summary>REST reads and picture downloads over HTTP; every call runs off the caller's thread.</summary>
public interface IWebClient
{
    /// <summary>The response text of a GET; faults on a failed request or an error status.</summary>
    Task<string> GetTextAsync(Uri link, CancellationToken cancel = default);

    /// <summary>A downloaded picture; faults when it fails or is not a picture.</summary>
    Task<WebImage> GetImageAsync(Uri link, CancellationToken cancel = default);
}

/// <summary>A downloaded picture: its encoded bytes and its size in pixels.</summary>
public sealed record WebImage(byte[] Bytes, int Width, int Height);
