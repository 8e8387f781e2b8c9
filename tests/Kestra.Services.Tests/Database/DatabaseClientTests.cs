/*
 * Tests two clients of a JSON tree addressed by slash-separated paths: one that keeps the tree in
 * a local file and one that talks to a server over HTTP. Most tests change the local tree and then
 * read it back through the same client, through a second client on the same folder, or from the
 * raw file, so that memory and disk are shown to agree. Refused input must raise a
 * DatabaseException with the right status and leave the tree as it was. The HTTP client is tried
 * only where no server answers, so these tests need no network service.
 */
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
        // An update merges into the node: ID stays because it is not named, while online turns
        // from the JSON value false into the string "True".
        await db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["SingleMatchScore"] = "12", ["online"] = "True" });
        await db.UpdateChildrenAsync("users/b1", new Dictionary<string, object?> { ["x"] = 1 });

        // The second client has only the folder in common with the first, so whatever it reads has
        // been through the file.
        var again = new LocalFileDatabase(_folder.Path);
        var node = JsonDocument.Parse(await again.GetJsonAsync("users/a0")).RootElement;
        Assert.Equal(("a0", "12", "True"), (node.GetProperty("ID").GetString(), node.GetProperty("SingleMatchScore").GetString(), node.GetProperty("online").GetString()));
        Assert.Equal("null", await again.GetJsonAsync("users/zz"));
        // Writing the JSON text null removes the node, which then reads as "null" just like one
        // that was never written.
        await again.SetRawJsonAsync("users/b1", "null");
        Assert.Equal("null", await again.GetJsonAsync("users/b1"));
    }

    [Fact]
    public async Task The_local_file_holds_byte_for_byte_the_utf8_of_the_tree_text_after_every_change()
    {
        var db = new LocalFileDatabase(_folder.Path);
        // The older writer: the tree's JSON text, encoded.
        void SameAsOlder()
        {
            byte[] file = File.ReadAllBytes(db.FilePath);
            // Parsing the file and writing it again with the default options must give the same
            // bytes. Extra whitespace, a byte order mark, other escapes or a leftover tail would
            // all fail here.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(System.Text.Json.Nodes.JsonNode.Parse(file)!.ToJsonString()), file);
        }

        // The long value makes the file big first. The next update drops it, so a write that did
        // not shorten the file would leave old bytes behind the new text.
        await db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["long"] = new string('x', 5000) });
        SameAsOlder();
        // A null value deletes its child, and the others cover each kind of value the writer
        // handles: escaped text, booleans, integers, fractions and a nested map.
        await db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?>
        {
            ["long"] = null, ["name"] = "quote\"back\\slash\n<tag>&' Šorc 日本 \u2028", ["online"] = true, ["n"] = 0.1, ["f"] = 1.5f,
            ["i"] = -7, ["l"] = long.MaxValue, ["nested"] = new Dictionary<string, object?> { ["deep"] = "+1" },
        });
        SameAsOlder();
        // The length is taken before the refused update, so the comparison further down shows that
        // the tree kept its content and grew by users/b1.
        int before = File.ReadAllBytes(db.FilePath).Length;
        await Assert.ThrowsAsync<DatabaseException>(() => db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["bad.key"] = 1 }));
        await db.SetRawJsonAsync("users/b1", "{\"ID\":\"b1\",\"s\":\"\\u00e9\"}");
        SameAsOlder();
        Assert.True(File.ReadAllBytes(db.FilePath).Length > before);
        Assert.Contains("\"name\":\"quote\\u0022back", File.ReadAllText(db.FilePath));
    }

    // Maps nested so that the innermost one sits at the given depth below the update.
    static Dictionary<string, object?> Nested(int depth, object? innermost)
    {
        // The result holds depth + 1 maps, not counting a map passed as innermost. Nested(2, 1) is
        // {"n":{"n":{"v":1}}}.
        var map = new Dictionary<string, object?> { ["v"] = innermost };
        for (int i = 0; i < depth; i++) map = new Dictionary<string, object?> { ["n"] = map };
        return map;
    }

    /// <summary>
    /// Each row is an update to users/a0 with the status it must be refused with. The depth rows
    /// sit one past the limit: the test stores Nested(6, 1), which is seven maps, while Nested(7,
    /// 1) and Nested(6, empty map) are both eight. Several rows put a good "ok" ahead of the bad
    /// child, so an update applied only in part would show. The size row exceeds the limit because
    /// the key and quotes come on top of MaxBodyBytes characters.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, int> Refused => new()
    {
        { "a bad key", new() { ["ok"] = 1, ["bad.key"] = 2 }, 400 },
        { "a map as deep as a value may nest", new() { ["m"] = Nested(7, 1) }, 400 },
        { "an empty map as deep as a value may nest", new() { ["m"] = Nested(6, new Dictionary<string, object?>()) }, 400 },
        { "a number that is not finite", new() { ["ok"] = 1, ["x"] = double.NaN }, 400 },
        { "a type with no JSON form", new() { ["x"] = new object() }, 400 },
        { "more than a body may carry", new() { ["x"] = new string('y', DatabasePath.MaxBodyBytes) }, 413 },
        { "a key twice in one map", new() { ["ok"] = 1, ["m"] = new Twice() }, 400 },
    };

    // A map whose keys repeat: none of the game's, but the text it stands for holds a key twice.
    sealed class Twice : IReadOnlyDictionary<string, object?>
    {
        static readonly KeyValuePair<string, object?>[] Pairs = [new("k", 1), new("k", 2)];
        /// <summary>
        /// Lookup gives the first pair, so k reads as 1. The second k appears only to code that
        /// enumerates the map, which is how a writer meets the duplicate.
        /// </summary>
        public object? this[string key] => Pairs.First(p => p.Key == key).Value;
        public IEnumerable<string> Keys => Pairs.Select(p => p.Key);
        public IEnumerable<object?> Values => Pairs.Select(p => p.Value);
        public int Count => Pairs.Length;
        public bool ContainsKey(string key) => Pairs.Any(p => p.Key == key);
        public bool TryGetValue(string key, out object? value) { value = ContainsKey(key) ? this[key] : null; return ContainsKey(key); }
        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, object?>>)Pairs).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_update_the_database_cannot_hold_is_refused_whole_and_the_next_one_goes_through(string what, Dictionary<string, object?> update, int status)
    {
        var db = new LocalFileDatabase(_folder.Path);
        // This gives the refused update something to damage, and shows that the deepest permitted
        // value is accepted.
        await db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["ok"] = 0, ["deep"] = Nested(6, 1) });
        string before = await db.GetJsonAsync("users/a0");
        var refused = await Assert.ThrowsAsync<DatabaseException>(() => db.UpdateChildrenAsync("users/a0", update));
        // The row's description goes into the message because a wrong status alone would not tell
        // which update caused it.
        Assert.True(status == refused.Status, $"{what}: {refused.Status} {refused.Message}");
        Assert.Equal(before, await db.GetJsonAsync("users/a0"));
        // A good update straight after the refusal shows that nothing of the refused one is left
        // over to spoil the next write.
        await db.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["ok"] = 2 });
        // Replacing just this one piece of the earlier text also proves that the other children
        // and their order are unchanged.
        Assert.Equal(before.Replace("\"ok\":0", "\"ok\":2"), await db.GetJsonAsync("users/a0"));
        Assert.Equal(await db.GetJsonAsync("users/a0"), await new LocalFileDatabase(_folder.Path).GetJsonAsync("users/a0"));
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
        // Nothing needs to listen here. A failed connection is reported with status 0, so a 400
        // shows that the path was refused before any request went out.
        using var rest = new RestRealtimeDatabase(new Uri("http://127.0.0.1:1/"));
        Assert.Equal(400, (await Assert.ThrowsAsync<DatabaseException>(() => rest.GetJsonAsync(path))).Status);
        // The refused write must not even create the file.
        Assert.False(File.Exists(local.FilePath));
    }

    [Theory]
    [InlineData("{\"users\":")]
    [InlineData("{\"users\":{\"a0\":{\"coins\":1,\"coins\":2}}}")]
    [InlineData("{\"users\":{\"a0\":{\"name\":\"\\ud800\"}}}")]
    public async Task A_damaged_local_file_is_kept_aside_and_an_empty_tree_used(string file)
    {
        // The file has to be in place before the client is made. The rows are a text cut short, a
        // key given twice in one object, and an escaped lone surrogate, which is valid JSON syntax
        // but not valid text.
        File.WriteAllText(Path.Combine(_folder.Path, LocalFileDatabase.FileName), file);
        var db = new LocalFileDatabase(_folder.Path);
        Assert.Equal("null", await db.GetJsonAsync("users"));
        Assert.True(File.Exists(Path.Combine(_folder.Path, LocalFileDatabase.FileName + Kestra.Engine.SafeFile.AsideMark + "1")));
    }

    [Fact]
    public async Task With_nothing_listening_a_request_fails_with_no_status_and_never_hangs()
    {
        // A port that was free a moment ago: nothing answers there.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 makes the system choose a free port when the listener starts, so the number can
        // be read only after this call.
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The credential holds a space, an ampersand and an equals sign, which would break up the
        // query string if they were not escaped. The five-second limit bounds the wait should the
        // connection not be refused at once.
        using var rest = new RestRealtimeDatabase(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(5)) { Auth = "secret with spaces&x=1" };
        var e = await Assert.ThrowsAsync<DatabaseException>(() => rest.UpdateChildrenAsync("users/a0", new Dictionary<string, object?> { ["online"] = "True" }));
        // Status 0 means that no HTTP answer arrived, which sets this failure apart from a refusal
        // by a server.
        Assert.Equal(0, e.Status);
        // The credential is escaped into its one parameter.
        Assert.Equal($"http://127.0.0.1:{port}/users/a0.json?auth=secret%20with%20spaces%26x%3D1", rest.NodeUri("/users/a0/").AbsoluteUri);
    }
}
