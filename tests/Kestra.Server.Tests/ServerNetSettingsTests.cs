/*
 * Checks that ServerNetSettings.Load reads settings.json from a data folder and returns either
 * settings with a null error, or null with an error that says what is wrong. xUnit makes a new
 * instance for each case, so each writes to its own temporary folder, which Dispose deletes.
 */
namespace Kestra.Server.Tests;

public sealed class ServerNetSettingsTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("kestra-server-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Limits_come_from_the_settings_file_of_the_data_folder_with_defaults_for_the_rest()
    {
        // One value is a JSON number and the other a number in a string; both forms must be read.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """{ "Net.MaxConnections": 7, "Net.HandshakeTimeout": "2.5" }""");

        var settings = ServerNetSettings.Load(_folder, out var error);

        Assert.Null(error);
        Assert.Equal(7, settings!.MaxConnections);
        Assert.Equal(2.5, settings.HandshakeTimeout);
        Assert.Equal(new Kestra.Net.NetSettings().MaxConnectionsPerAddress, settings.MaxConnectionsPerAddress);
    }

    [Theory]
    [InlineData("""{ "Net.MaxConnections": "many" }""", "Net.MaxConnections must be a whole number")]
    [InlineData("""{ "Net.MaxConnections": 0 }""", "MaxConnections")]
    [InlineData("""{ not json""", "is unreadable")]
    public void A_value_that_cannot_be_used_is_an_error_that_names_it(string json, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "settings.json"), json);

        Assert.Null(ServerNetSettings.Load(_folder, out var error));
        Assert.Contains(expected, error);
    }
}
