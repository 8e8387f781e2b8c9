using Kestra.Programs;

namespace Kestra.Server;

/// <summary>The command line of the match server.</summary>
internal sealed record ServerOptions
{
    public const int DefaultPort = 5127;

    public int Port { get; init; } = DefaultPort;

    /// <summary>The data folder; a temporary one, removed at the end, when not given.</summary>
    public string? DataPath { get; init; }

    public double? Seconds { get; init; }

    /// <summary>The TCP port of the online database's REST service; none: not served.</summary>
    public int? DbPort { get; init; }
    public bool Verbose { get; init; }

    public const string Usage = """
        usage: kestra-server [options]
          --port N         UDP port to listen on, on every local IPv4 address (default 5127; 0: any free port)
          --data DIR       data folder (default: a temporary folder)
          --db-port N      also serve the online database over HTTP on TCP port N (0: any free port);
                           the administrator key is the KESTRA_DBADMINKEY setting (none: no administrator)
          --seconds N      stop cleanly after N seconds
          --verbose        print every log line
          --help           show this text
        network limits (connections, rates, handshake deadline, ...): "Net.<Name>" keys in settings.json in the
        data folder, or KESTRA_NET_<NAME> environment variables; the online database's: "Db.<Name>", KESTRA_DB_<NAME>
        the threads the matches are stepped on: "Net.MatchThreads" (0, the default: one per processor)
        """;

    /// <summary>Parses the arguments; null with an error text when they are wrong (empty text: help asked for).</summary>
    public static ServerOptions? Parse(string[] args, out string? error)
    {
        var o = new ServerOptions();
        var r = new OptionReader(args);
        while (r.Next(out var a))
        {
            switch (a)
            {
                case "--port":
                    if (r.Port("--port needs a port number from 0 to 65535") is { } port) o = o with { Port = port };
                    break;
                case "--db-port":
                    if (r.Port("--db-port needs a port number from 0 to 65535") is { } dbPort) o = o with { DbPort = dbPort };
                    break;
                default: r.Shared(a); break;
            }
        }
        error = r.Error;
        if (error is not null) return null;
        return o with { DataPath = r.DataPath, Seconds = r.Seconds, Verbose = r.Verbose };
    }
}
