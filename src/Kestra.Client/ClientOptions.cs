using System.Globalization;

namespace Kestra.Client;

/// <summary>The command line of the game program.</summary>
internal sealed record ClientOptions
{
    public string DataPath { get; init; } = DefaultDataPath();
    public double? Seconds { get; init; }
    public int Seed { get; init; }
    public bool Realtime { get; init; }
    public bool Verbose { get; init; }
    public string? SummaryJson { get; init; }

    /// <summary>A script that drives the screens in place of the default match.</summary>
    public string? Script { get; init; }

    /// <summary>The match server to play against; offline when not given.</summary>
    public string? ServerHost { get; init; }
    public int ServerPort { get; init; }
    public bool Online => ServerHost is not null;

    public const string Usage = """
        usage: kestra [options]
          --data DIR       data folder (default: the user's local data folder/Kestra)
          --seconds N      stop cleanly after N seconds of game time
          --seed N         seed of the game's random generator (default 0)
          --realtime       run at real-time pace instead of as fast as possible
          --verbose        print every log line
          --summary-json FILE  write the match's score, goals and counts to FILE as JSON
          --script FILE    drive the screens from FILE: press NAME, play, wait SECONDS, expect TEXT, dump
          --online HOST:PORT  connect to the match server at HOST:PORT (runs in real time)
          --help           show this text
        """;

    static string DefaultDataPath() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kestra");

    /// <summary>Parses the arguments; null with an error text when they are wrong.</summary>
    public static ClientOptions? Parse(string[] args, out string? error)
    {
        var o = new ClientOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--data":
                    if (Next() is not { Length: > 0 } dir) { error = "--data needs a folder"; return null; }
                    o = o with { DataPath = dir };
                    break;
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || double.IsInfinity(s)) { error = "--seconds needs a positive number"; return null; }
                    o = o with { Seconds = s };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--realtime": o = o with { Realtime = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--summary-json":
                    if (Next() is not { Length: > 0 } file) { error = "--summary-json needs a file"; return null; }
                    o = o with { SummaryJson = file };
                    break;
                case "--script":
                    if (Next() is not { Length: > 0 } script) { error = "--script needs a file"; return null; }
                    o = o with { Script = script };
                    break;
                case "--online":
                    string? endpoint = Next();
                    int colon = endpoint?.LastIndexOf(':') ?? -1;
                    if (colon < 1 || !int.TryParse(endpoint.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > ushort.MaxValue)
                    {
                        error = "--online needs HOST:PORT";
                        return null;
                    }
                    o = o with { ServerHost = endpoint![..colon], ServerPort = port, Realtime = true };
                    break;
                case "--help" or "-h": error = ""; return null;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        return o;
    }
}
