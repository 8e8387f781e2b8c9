using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Kestra.Services.Tests.Database;

public sealed class DatabaseClientTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_local_file_sets_updates_and_reads_nodes_and_keeps_them_across_a_restart()
    {
        var db = new LocalFileDatabase(_folder.Path);
        await db.SetRawJsonAsync("users/a0", "{\"ID\":\"a0\",\"online\":false,\"SingleMatchScore\":\"0\"}");
        await db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["SingleMatchScore"] = "12", ["online"] = "True" });
        await db.UpdateChildrenAsync("users/b1", new Dictionary<string, object?> { ["x"] = 1 });

        var again = new LocalFileDatabase(_folder.Path);
        var node = JsonDocument.Parse(await again.GetJsonAsync("users/a0")).RootElement;
        Assert.Equal(("a0", "12", "True"), (node.GetProperty("ID").GetString(), node.GetProperty("SingleMatchScore").GetString(), node.GetProperty("online").GetString()));
        Assert.Equal("null", await again.GetJsonAsync("users/zz"));
        await again.SetRawJsonAsync("users/b1", "null");
        Assert.Equal("null", await again.GetJsonAsync("users/b1"));
    }

    [Theory]
    [InlineData("users/../x")]
    [InlineData("users/a.b")]
    [InlineData("users/$x")]
    [InlineData("users//x")]
    [InlineData("a/b/c/d/e/f/g/h/i")]
    public async Task Bad_paths_are_refused_everywhere(string path)
    {
        var local = new LocalFileDatabase(_folder.Path);
        Assert.Equal(400, (await Assert.ThrowsAsync<DatabaseException>(() => local.SetRawJsonAsync(path, "{}"))).Status);
        Assert.Equal(400, (await Assert.ThrowsAsync<DatabaseException>(() => local.GetJsonAsync(path))).Status);
        using var rest = new RestRealtimeDatabase(new Uri("http://127.0.0.1:1/"));
        Assert.Equal(400, (await Assert.ThrowsAsync<DatabaseException>(() => rest.GetJsonAsync(path))).Status);
        Assert.False(File.Exists(local.FilePath));
    }

    [Fact]
    public async Task A_damaged_local_file_is_kept_aside_and_an_empty_tree_used()
    {
        File.WriteAllText(Path.Combine(_folder.Path, LocalFileDatabase.FileName), "{\"users\":");
        var db = new LocalFileDatabase(_folder.Path);
        Assert.Equal("null", await db.GetJsonAsync("users"));
        Assert.True(File.Exists(Path.Combine(_folder.Path, LocalFileDatabase.FileName + Kestra.Engine.SafeFile.AsideMark + "1")));
    }

    [Fact]
    public async Task With_nothing_listening_a_request_fails_with_no_status_and_never_hangs()
    {
        // A port that was free a moment ago: nothing answers there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var rest = new RestRealtimeDatabase(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(5)) { Auth = "secret with spaces&x=1" };
        var e = await Assert.ThrowsAsync<DatabaseException>(() => rest.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["online"] = "True" }));
        Assert.Equal(0, e.Status);
        // The credential is escaped into its one parameter.
        Assert.Equal($"http://127.0.0.1:{port}/users/a0.json?auth=secret%20with%20spaces%26x%3D1", rest.NodeUri("/users/a0/").AbsoluteUri);
    }
}
