namespace Kestra.Services;

/// <summary>
/// Which links from outside the game may be fetched or opened: absolute https links on one of the allowed hosts
/// (a host or any of its subdomains). Anything else is refused.
/// </summary>
public sealed class LinkPolicy
{
    readonly string[] _hosts;

    public LinkPolicy(IEnumerable<string> allowedHosts, bool allowLoopbackHttp = false)
    {
        _hosts = allowedHosts.Select(h => h.Trim().TrimEnd('.').ToLowerInvariant()).Where(h => h.Length > 0).ToArray();
        AllowLoopbackHttp = allowLoopbackHttp;
    }

    /// <summary>Plain http to the loopback address, for tests and local runs only.</summary>
    public bool AllowLoopbackHttp { get; }

    public IReadOnlyList<string> AllowedHosts => _hosts;

    /// <summary>The link as a checked address; null when it is not allowed.</summary>
    public Uri? Check(string? link)
    {
        if (string.IsNullOrWhiteSpace(link) || link.Length > 2048) return null;
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.UserInfo.Length > 0) return null;
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool loopback = AllowLoopbackHttp && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!secure && !loopback) return null;
        string host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        foreach (var allowed in _hosts)
            if (host == allowed || host.EndsWith("." + allowed, StringComparison.Ordinal)) return uri;
        return null;
    }
}
