using System.Globalization;

namespace Kestra.Server;

/// <summary>
/// What the online database lets one address, one connection and one installation's node take. Read like the
/// network limits: "Db.&lt;Name&gt;" keys of the server's settings.json or KESTRA_DB_&lt;NAME&gt; variables.
/// </summary>
internal sealed record DatabaseLimits
{
    public const string Prefix = "Db.";

    /// <summary>Connections the server holds at once, from every address together.</summary>
    public int MaxConnections { get; init; } = 2048;

    /// <summary>Connections one address may hold at once; one more is closed unanswered.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;

    /// <summary>Requests per second one address may make on average; those beyond answer 429.</summary>
    public double RequestsPerSecondPerAddress { get; init; } = 10;

    /// <summary>Requests one address may make at once before the rate applies.</summary>
    public int RequestBurstPerAddress { get; init; } = 40;

    /// <summary>Nodes one address may create per minute (at most this many at once).</summary>
    public int CreatesPerMinutePerAddress { get; init; } = 6;

    /// <summary>Values (leaves) one installation's node may hold.</summary>
    public int MaxNodeValues { get; init; } = 256;

    /// <summary>Bytes of keys and values one installation's node may hold, as stored.</summary>
    public int MaxNodeBytes { get; init; } = 16 * 1024;

    /// <summary>Seconds an idle keep-alive connection is kept open.</summary>
    public double KeepAliveTimeout { get; init; } = 10;

    /// <summary>Seconds a request's headers may take to arrive; also the grace before a body's rate is checked.</summary>
    public double HeadersTimeout { get; init; } = 5;

    /// <summary>Bytes per second a body must keep arriving at after the grace; a slower one is cut.</summary>
    public double MinBodyBytesPerSecond { get; init; } = 240;

    /// <summary>The limits from named values; a missing or empty one keeps its default, an unusable one is an error naming it.</summary>
    public static DatabaseLimits FromValues(Func<string, string?> lookup)
    {
        var d = new DatabaseLimits();
        return new DatabaseLimits
        {
            MaxConnections = Whole(lookup, nameof(MaxConnections), d.MaxConnections),
            MaxConnectionsPerAddress = Whole(lookup, nameof(MaxConnectionsPerAddress), d.MaxConnectionsPerAddress),
            RequestsPerSecondPerAddress = Positive(lookup, nameof(RequestsPerSecondPerAddress), d.RequestsPerSecondPerAddress),
            RequestBurstPerAddress = Whole(lookup, nameof(RequestBurstPerAddress), d.RequestBurstPerAddress),
            CreatesPerMinutePerAddress = Whole(lookup, nameof(CreatesPerMinutePerAddress), d.CreatesPerMinutePerAddress),
            MaxNodeValues = Whole(lookup, nameof(MaxNodeValues), d.MaxNodeValues),
            MaxNodeBytes = Whole(lookup, nameof(MaxNodeBytes), d.MaxNodeBytes),
            KeepAliveTimeout = Positive(lookup, nameof(KeepAliveTimeout), d.KeepAliveTimeout),
            HeadersTimeout = Positive(lookup, nameof(HeadersTimeout), d.HeadersTimeout),
            MinBodyBytesPerSecond = Positive(lookup, nameof(MinBodyBytesPerSecond), d.MinBodyBytesPerSecond),
        };
    }

    /// <summary>The limits of the server's settings, or null with the reason when one is not usable.</summary>
    public static DatabaseLimits? Load(string? dataPath, out string? error) =>
        ServerSettingsSource.Open(dataPath, out error) is { } lookup ? Load(lookup, out error) : null;

    /// <summary>The limits of settings already opened, or null with the reason when one is not usable.</summary>
    public static DatabaseLimits? Load(Func<string, string?> lookup, out string? error)
    {
        error = null;
        try { return FromValues(lookup); }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    static int Whole(Func<string, string?> lookup, string name, int fallback)
    {
        if (lookup(Prefix + name) is not { Length: > 0 } text) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= 1) return value;
        throw new FormatException($"{Prefix}{name} must be a whole number of at least 1, not \"{text}\"");
    }

    static double Positive(Func<string, string?> lookup, string name, double fallback)
    {
        if (lookup(Prefix + name) is not { Length: > 0 } text) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value > 0 && double.IsFinite(value)) return value;
        throw new FormatException($"{Prefix}{name} must be a positive number, not \"{text}\"");
    }
}
