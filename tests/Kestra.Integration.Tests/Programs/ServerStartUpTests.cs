/*
 * Gives the server program a data folder it cannot start with and expects exit code 2 and a single
 * printed line. Each case prepares its own obstacle and the start of the message it should cause,
 * then both go through the same run.
 */
using Kestra.Engine;
using Kestra.Server;
using Kestra.Game.Settings;

namespace Kestra.Integration.Tests.Programs;

/// <summary>The match server refuses plainly a data folder it cannot use or a settings file it cannot read.</summary>
public sealed class ServerStartUpTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("kestra-server-start-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("settings unreadable")]
    public void A_data_folder_or_settings_file_it_cannot_use_is_one_line_and_exit_2(string problem)
    {
        string data = Path.Combine(_root, "data");
        string expected;
        if (problem == "folder is a file")
        {
            File.WriteAllText(data, "");
            expected = $"kestra-server: the data folder {data} cannot be used: a file is in its place";
        }
        else
        {
            Directory.CreateDirectory(data);
            // The JSON breaks off after the colon, so it cannot be parsed at all.
            File.WriteAllText(Path.Combine(data, GameSettings.FileName), "{ \"Net.MaxConnections\": ");
            expected = $"kestra-server: the settings file {Path.Combine(data, GameSettings.FileName)} cannot be read: ";
        }
        var printed = new StringWriter();

        int code = new ServerRun(new ServerOptions { Port = 0, DataPath = data }, printed, new VirtualClock()).Run(CancellationToken.None);

        Assert.Equal(2, code);
        var line = Assert.Single(printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Only the start is compared, because the reason for unreadable JSON follows it and its
        // wording is not fixed here.
        Assert.StartsWith(expected, line);
    }
}
