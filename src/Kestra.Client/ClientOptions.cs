/*
 * Turns the command line into an immutable record of run options. Parse walks the arguments with
 * an OptionReader, handles some options itself by copying the record with one value changed, and
 * passes the rest to the reader. Shared values and errors gather in the reader, so they are looked
 * at only after the loop.
 */
using Kestra.Programs;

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
    /// <summary>
    /// Derived from the host alone, so ServerPort means something only when this is true.
    /// </summary>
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
          --online HOST:PORT  connect to the match server at HOST:PORT (runs in real time); with --script,
                           the server the menus' Online Match uses
          --help           show this text
        """;

    /// <summary>
    /// The Create option makes the system's local data folder if it is missing; the Kestra folder
    /// under it is only named here.
    /// </summary>
    static string DefaultDataPath() => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kestra");

    /// <summary>Parses the arguments; null with an error text when they are wrong (empty text: help asked for).</summary>
    public static ClientOptions? Parse(string[] args, out string? error)
    {
        var o = new ClientOptions();
        var r = new OptionReader(args);
        while (r.Next(out var a))
        {
            switch (a)
            {
                case "--seed":
                    // The pattern tests for null, not zero, so an explicit seed of 0 is accepted.
                    if (r.Whole("--seed needs a whole number") is { } seed) o = o with { Seed = seed };
                    break;
                case "--realtime": o = o with { Realtime = true }; break;
                case "--summary-json":
                    if (r.Text("--summary-json needs a file") is { } file) o = o with { SummaryJson = file };
                    break;
                case "--script":
                    if (r.Text("--script needs a file") is { } script) o = o with { Script = script };
                    break;
                case "--online":
                    string? endpoint = r.Value();
                    int colon = endpoint?.LastIndexOf(':') ?? -1;
                    // A missing value or colon gives -1 and an empty host gives 0, so the first
                    // test rejects them before anything is sliced. "localhost:7777" has its colon
                    // at 9: host "localhost", port 7777. Port 0 is refused, and success also turns
                    // on Realtime.
                    if (colon < 1 || !OptionReader.TryPort(endpoint.AsSpan(colon + 1), out var port) || port < 1) r.Fail("--online needs HOST:PORT");
                    else o = o with { ServerHost = endpoint![..colon], ServerPort = port, Realtime = true };
                    break;
                default: r.Shared(a); break;
            }
        }
        error = r.Error;
        if (error is not null) return null;
        // The reader's values are merged last; without a data path from it, the default set at
        // construction stays.
        return o with { DataPath = r.DataPath ?? o.DataPath, Seconds = r.Seconds, Verbose = r.Verbose };
    }
}
