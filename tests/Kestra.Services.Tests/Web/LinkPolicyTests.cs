/*
 * Checks which links LinkPolicy lets through and which picture sizes ImageHeader reads from raw
 * bytes. Both refuse by result, a null link or a false return, so bad input is tested without
 * expecting exceptions.
 */
namespace Kestra.Services.Tests.Web;

public sealed class LinkPolicyTests
{
    /// <summary>
    /// The second host has spaces, capitals and a final dot, yet must match games.example.net.
    /// </summary>
    static readonly LinkPolicy Policy = new(["example.org", " Games.Example.NET. "]);

    /// <summary>
    /// Subdomains pass only at a dot: cdn.example.org does, notexample.org does not. A user name in
    /// the link refuses even an allowed host.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("https://cdn.example.org/a.png", true)]
    [InlineData("https://games.example.net/x", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("http://example.org/a", false)]
    [InlineData("https://example.org.evil.com/a", false)]
    [InlineData("https://notexample.org/a", false)]
    [InlineData("https://user:pw@example.org/a", false)]
    [InlineData("ftp://example.org/a", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_https_links_on_the_allowed_hosts_pass(string? link, bool allowed) =>
        Assert.Equal(allowed, Policy.Check(link) is not null);

    [Fact]
    public void No_allowed_hosts_allows_nothing_and_loopback_http_only_when_asked()
    {
        Assert.Null(new LinkPolicy([]).Check("https://example.org/"));
        Assert.Null(new LinkPolicy(["localhost"]).Check("http://localhost:5000/"));
        Assert.NotNull(new LinkPolicy(["localhost"], allowLoopbackHttp: true).Check("http://localhost:5000/"));
    }

    [Fact]
    public void Picture_sizes_are_read_from_png_and_jpeg_headers_and_anything_else_is_refused()
    {
        // Width and height are big-endian: 0, 0, 1, 64 is 256 + 64 = 320.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 64, 0, 0, 0, 200, 8, 6, 0, 0, 0];
        Assert.True(ImageHeader.TryReadSize(png, out int w, out int h));
        Assert.Equal((320, 200), (w, h));

        // The first segment's length of 4 includes its own two bytes, so the size segment starts
        // right after it, height before width.
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, 0xFF, 0xC0, 0, 17, 8, 0, 90, 0, 160, 3, 0, 0, 0, 0, 0, 0, 0];
        Assert.True(ImageHeader.TryReadSize(jpeg, out w, out h));
        Assert.Equal((160, 90), (w, h));

        Assert.False(ImageHeader.TryReadSize("<html>not a picture</html>"u8, out _, out _));
        // A segment length of 0 is below the two bytes it must count, so it is refused.
        Assert.False(ImageHeader.TryReadSize([0xFF, 0xD8, 0xFF, 0xE0, 0, 0, 0, 0, 0, 0, 0], out _, out _));
        Assert.False(ImageHeader.TryReadSize([], out _, out _));
    }
}
