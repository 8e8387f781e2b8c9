/*
 * Exercises the database server over HTTP, mostly through clients that db.Client makes for a
 * secret, and with hand-built requests where the raw status or a malformed body matters. The rules
 * under test are that the secret which first puts a whole record under users/ owns that node, that
 * the administrator key reads all nodes and writes none, and that a refused write changes nothing.
 * The clients report a refusal as a DatabaseException, from which StatusOf takes the status. Tests
 * of refused writes then read the data back, through the owner, the administrator or ReadAllAsync,
 * to show it is unchanged.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Kestra.Services;

namespace Kestra.Server.Tests.Database;

public sealed class DatabaseServerTests
{
    /// <summary>
    /// These are constants because the InlineData attributes below build paths from them. IdA sorts
    /// before IdB, which the administrator test relies on when it compares sorted names.
    /// </summary>
    const string IdA = "a1b2c3d4e5f6g7h8i0j1k2l3", IdB = "y8x7w6v5u4t3s2r1q0p1o2n3";
    static readonly string SecretA = new('A', 43), SecretB = new('B', 43);

    /// <summary>
    /// A whole record is what creates a node; its ID field is given the same id as the path it is
    /// put at.
    /// </summary>
    static string Record(string id) => $"{{\"ID\":\"{id}\",\"name\":\"\",\"SingleMatchScore\":\"0\",\"CampingMatchScore\":\"0\",\"online\":false,\"Devies_ID\":\"h\"}}";

    /// <summary>
    /// Fails when the task succeeds or throws another exception type, so each use asserts the
    /// refusal as well as its status. The request is already under way when the task is passed in.
    /// </summary>
    static async Task<int> StatusOf(Task task)
    {
        var e = await Assert.ThrowsAsync<DatabaseException>(() => task);
        return e.Status;
    }

    [Fact]
    public async Task An_installation_creates_updates_and_reads_back_its_node_and_it_survives_a_restart()
    {
        await using var db = await DatabaseFixture.StartAsync();
        using var a = db.Client(SecretA);

        // This first PUT both creates the node and ties it to SecretA; the calls after it work
        // only because they carry the same secret.
        await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
        // An update merges: the two named fields change and the others stay, which the check of ID
        // below confirms.
        await a.UpdateChildrenAsync("users/" + IdA, new Dictionary<string, object?> { ["SingleMatchScore"] = "42", ["online"] = true });
        var node = JsonDocument.Parse(await a.GetJsonAsync("users/" + IdA)).RootElement;
        Assert.Equal("42", node.GetProperty("SingleMatchScore").GetString());
        Assert.True(node.GetProperty("online").GetBoolean());
        Assert.Equal(IdA, node.GetProperty("ID").GetString());
        // A single value comes back as JSON text, so a string keeps its quotes: the expected text
        // is "42" with them, four characters long.
        Assert.Equal("\"42\"", await a.GetJsonAsync($"users/{IdA}/SingleMatchScore"));

        // Ownership has to survive along with the data: a new client with the same secret must be
        // able to read the node and also to write to it.
        await db.RestartAsync();
        using var again = db.Client(SecretA);
        var kept = JsonDocument.Parse(await again.GetJsonAsync("users/" + IdA)).RootElement;
        Assert.Equal("42", kept.GetProperty("SingleMatchScore").GetString());
        await again.UpdateChildrenAsync("users/" + IdA, new Dictionary<string, object?> { ["CampingMatchScore"] = "3" });
        Assert.Equal("\"3\"", await again.GetJsonAsync($"users/{IdA}/CampingMatchScore"));
    }

    [Fact]
    public async Task Another_installation_can_neither_read_nor_write_nor_take_a_node()
    {
        await using var db = await DatabaseFixture.StartAsync();
        using var a = db.Client(SecretA);
        using var b = db.Client(SecretB);
        // Each client owns a node of its own, so the refusals of b below cannot come from its
        // secret being unknown to the server.
        await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
        await b.SetRawJsonAsync("users/" + IdB, Record(IdB));

        Assert.Equal(401, await StatusOf(b.GetJsonAsync("users/" + IdA)));
        // The body is a valid whole record, so only the node's ownership can be the reason for the
        // refusal.
        Assert.Equal(401, await StatusOf(b.SetRawJsonAsync("users/" + IdA, Record(IdA))));
        Assert.Equal(401, await StatusOf(b.UpdateChildrenAsync("users/" + IdA, new Dictionary<string, object?> { ["SingleMatchScore"] = "999" })));
        // Owning one node gives no right to read the levels above it, neither the list of users
        // nor the root.
        Assert.Equal(401, await StatusOf(b.GetJsonAsync("users")));
        Assert.Equal(401, await StatusOf(b.GetJsonAsync("")));
        using var nobody = db.Client(null);
        Assert.Equal(401, await StatusOf(nobody.GetJsonAsync("users/" + IdA)));
        Assert.Equal(401, await StatusOf(nobody.SetRawJsonAsync("users/" + IdA + "x", Record(IdA))));
        // Only nodes under users/ can be owned.
        Assert.Equal(401, await StatusOf(b.SetRawJsonAsync("scores/" + IdB, "{\"x\":1}")));

        // Still the "0" of the first record, so neither b's whole record nor its 999 got through.
        Assert.Equal("\"0\"", await a.GetJsonAsync($"users/{IdA}/SingleMatchScore"));
    }

    [Fact]
    public async Task A_node_is_created_only_by_a_whole_record_so_nothing_partial_is_left()
    {
        await using var db = await DatabaseFixture.StartAsync();
        using var a = db.Client(SecretA);
        // Neither an update nor a write to a child creates the missing node above it; both answer
        // 404.
        Assert.Equal(404, await StatusOf(a.UpdateChildrenAsync("users/" + IdA, new Dictionary<string, object?> { ["online"] = "True" })));
        Assert.Equal(404, await StatusOf(a.SetRawJsonAsync($"users/{IdA}/online", "\"True\"")));
        // A missing node answers 401, just as another installation's node does, so a reader cannot
        // tell from the status whether an id is taken.
        Assert.Equal(401, await StatusOf(a.GetJsonAsync("users/" + IdA)));
        using var admin = db.Client(DatabaseFixture.AdminKey);
        // The administrator sees JSON null for users, so the two refused writes left not even an
        // empty node behind.
        Assert.Equal("null", await admin.GetJsonAsync("users"));
    }

    [Fact]
    public async Task The_administrator_reads_every_node_and_writes_none_and_without_a_key_there_is_none()
    {
        await using (var db = await DatabaseFixture.StartAsync())
        {
            using var a = db.Client(SecretA);
            using var b = db.Client(SecretB);
            await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
            await b.SetRawJsonAsync("users/" + IdB, Record(IdB));
            using var admin = db.Client(DatabaseFixture.AdminKey);
            var users = JsonDocument.Parse(await admin.GetJsonAsync("users")).RootElement;
            // Sorting the names makes the check independent of the order in which the server lists
            // them.
            Assert.Equal(new[] { IdA, IdB }, users.EnumerateObject().Select(p => p.Name).Order());

            // Over plain HTTP the way an operator reads it.
            var text = await db.Http.GetStringAsync(new Uri(db.Endpoint, $"users/{IdA}.json?auth={DatabaseFixture.AdminKey}"));
            Assert.Equal(IdA, JsonDocument.Parse(text).RootElement.GetProperty("ID").GetString());
        }
        // With no administrator key configured, nobody may list the users, not even with the key
        // that opened the list on the first server.
        await using (var keyless = await DatabaseFixture.StartAsync(adminKey: null))
        {
            using var a = keyless.Client(SecretA);
            await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
            using var guess = keyless.Client("");
            Assert.Equal(401, await StatusOf(guess.GetJsonAsync("users")));
            using var wrong = keyless.Client(DatabaseFixture.AdminKey);
            Assert.Equal(401, await StatusOf(wrong.GetJsonAsync("users")));
        }
    }

    // An error answer's text is the very one the serializer made of a one-entry map, escapes and all.
    [Theory]
    [InlineData("")]
    [InlineData("Internal error.")]
    [InlineData("quote \" backslash \\ slash / tab \t line \n bell \u0001")]
    [InlineData("<script>&'+`")]
    [InlineData("caf\u00e9 \u4e2d \ud83d\ude00 \u2028")]
    [InlineData("lone \ud800 half")]
    public void An_error_answer_is_the_text_the_serializer_made(string message)
    {
        var serialized = JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message });
        Assert.Equal(serialized, DatabaseServer.ErrorJson(message));
        // Repeats the message 200 times to check long texts too: "Internal error." with its x is
        // 16 characters, so 3200 in all. The x keeps the empty message from staying empty.
        var longer = string.Concat(Enumerable.Repeat(message + "x", 200));
        Assert.Equal(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = longer }), DatabaseServer.ErrorJson(longer));
    }

    /// <summary>
    /// The rows give 400 for a dot within a key, an escaped dollar sign (%24), an escaped slash
    /// (%2F), an empty segment and a path of nine segments, 404 for a path without .json, and 405
    /// for DELETE.
    /// </summary>
    [Theory]
    [InlineData("GET", "/users/a.b.json", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/users/%24where.json", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/users/a%2F..%2Fb.json", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/users//x.json", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/a/b/c/d/e/f/g/h/i.json", HttpStatusCode.BadRequest)]
    [InlineData("GET", "/users/x", HttpStatusCode.NotFound)]
    [InlineData("DELETE", "/users/x.json", HttpStatusCode.MethodNotAllowed)]
    public async Task Bad_paths_and_methods_are_refused_before_anything_is_read(string method, string path, HttpStatusCode expected)
    {
        await using var db = await DatabaseFixture.StartAsync();
        // The administrator key may read everything, so a refusal here can come only from the path
        // or the method and not from missing rights.
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(db.Endpoint, path + (path.Contains('?') ? "&" : "?") + "auth=" + DatabaseFixture.AdminKey));
        using var response = await db.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
        // Refusals of each kind carry a JSON object with an error entry, so a client can parse
        // them alike.
        Assert.True(JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.TryGetProperty("error", out _));
    }

    [Theory]
    [InlineData("PUT", "users/" + IdA)]            // would create a node nobody owns yet
    [InlineData("PUT", "users/" + IdB)]            // an installation's node
    [InlineData("PUT", "users/" + IdB + "/name")]
    [InlineData("PATCH", "users/" + IdB)]
    [InlineData("PATCH", "users")]
    [InlineData("PUT", "")]
    [InlineData("PUT", "scores/x")]
    public async Task The_administrator_key_writes_nothing_at_any_path(string method, string path)
    {
        await using var db = await DatabaseFixture.StartAsync();
        // Only IdB's node is made, so the rows cover both a path where nothing exists and one that
        // has an owner.
        using (var b = db.Client(SecretB)) await b.SetRawJsonAsync("users/" + IdB, Record(IdB));
        string before = await db.ReadAllAsync();

        // PUT sends a whole record and PATCH a partial map, so that the shape of the body gives no
        // reason to refuse at the node itself.
        using var content = new StringContent(method == "PATCH" ? "{\"name\":\"admin\"}" : Record(IdA), Encoding.UTF8, "application/json");
        // An empty path makes the address end in /.json, which is the root of the tree.
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(db.Endpoint, $"{path}.json?auth={DatabaseFixture.AdminKey}")) { Content = content };
        using var response = await db.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // The wording tells this refusal apart from the 401 of a secret that does not own the
        // node: the key was recognised and still may not write.
        Assert.Contains("only reads", await response.Content.ReadAsStringAsync());
        Assert.Equal(before, await db.ReadAllAsync());
    }

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The array is put
    /// together from bytes because encoding a C# string would not yield such a sequence.
    /// </summary>
    static readonly byte[] BadUtf8 = [.. "{\"ID\":\""u8, 0xC3, 0x28, .. "\"}"u8];

    public static TheoryData<string, string, byte[], string> MalformedBodies => new()
    {
        // where, method, body, a piece of the reason
        { "", "PUT", "{\"a\":"u8.ToArray(), "not JSON" },
        { "", "PUT", "{\"a\":[1}"u8.ToArray(), "not JSON" },
        { "", "PUT", "{\"bad.key\":1}"u8.ToArray(), "Invalid key" },
        { "", "PUT", "{\"a\":{\"b\":{\"c\":{\"d\":{\"e\":{\"f\":{\"g\":{\"h\":{\"i\":1}}}}}}}}}"u8.ToArray(), "nests deeper" },
        { "", "PUT", "{\"ID\":\"x\",\"a\":{\"b\":1,\"c\":{\"d\":1,\"d\":2}}}"u8.ToArray(), "appears twice" },
        { "", "PUT", "{\"a\":1,\"\\u0061\":2}"u8.ToArray(), "appears twice" },
        { "", "PUT", BadUtf8, "UTF-8" },
        { "", "PUT", "{\"ID\":\"\\ud800\"}"u8.ToArray(), "escape" },
        { "", "PUT", "{\"SingleMatchScore\":1e999}"u8.ToArray(), "out of range" },
        { "/extra", "PUT", "{\"k\":{\"z\":1,\"z\":1}}"u8.ToArray(), "appears twice" },
        { "/extra", "PUT", "-1e999"u8.ToArray(), "out of range" },
        { "", "PATCH", "{\"online\":true,\"online\":false}"u8.ToArray(), "appears twice" },
        { "", "PATCH", "{\"name\":[[1],[2,{\"x\":1,\"x\":2}]]}"u8.ToArray(), "appears twice" },
        { "", "PATCH", BadUtf8, "UTF-8" },
    };

    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task Every_malformed_body_answers_400_with_the_reason_and_stores_nothing(string where, string method, byte[] body, string reason)
    {
        await using var db = await DatabaseFixture.StartAsync();
        // A PUT at the node creates it; the rest go to a node that exists.
        if (where.Length > 0 || method == "PATCH")
            using (var a = db.Client(SecretA)) await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
        // Taken after the setup, so the comparison at the end covers the node just made, or the
        // lack of one.
        string before = await db.ReadAllAsync();

        using var content = new ByteArrayContent(body);
        // SecretA owns the node, or would own it once created, so the body is the only thing left
        // to refuse.
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(db.Endpoint, $"users/{IdA}{where}.json?auth={SecretA}")) { Content = content };
        using var response = await db.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(reason, JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());
        Assert.Equal(before, await db.ReadAllAsync());
    }

    [Fact]
    public async Task Oversized_bodies_and_oversized_nodes_are_refused()
    {
        await using var db = await DatabaseFixture.StartAsync();
        // The text alone fills the body limit and the JSON around it adds 11 bytes, so the body is
        // too big whatever MaxBodyBytes is.
        var big = "{\"name\":\"" + new string('x', DatabasePath.MaxBodyBytes) + "\"}";
        using (var content = new StringContent(big, Encoding.UTF8, "application/json"))
        using (var response = await db.Http.PutAsync(new Uri(db.Endpoint, $"users/{IdA}.json?auth={SecretA}"), content))
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);

        // The client refuses it before sending, too.
        using var a = db.Client(SecretA);
        Assert.Equal(413, await StatusOf(a.SetRawJsonAsync("users/" + IdA, big)));

        await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
        var many = new Dictionary<string, object?>();
        for (int i = 0; i < 300; i++) many["k" + i] = i;
        // The update is refused as a whole: k0, the first of the 300 entries, reads as null
        // afterwards, and the old score is still there.
        Assert.Equal(413, await StatusOf(a.UpdateChildrenAsync("users/" + IdA, many)));
        Assert.Equal("\"0\"", await a.GetJsonAsync($"users/{IdA}/SingleMatchScore"));
        Assert.Equal("null", await a.GetJsonAsync($"users/{IdA}/k0"));

        // Values that each fit in a body still cannot add up past the node's size.
        string half = new('x', new DatabaseLimits().MaxNodeBytes / 2);
        // One half fits beside the short record. A second would bring the text alone to the limit,
        // or one byte under it if the limit is odd, and the keys and other fields push the node
        // past it.
        await a.UpdateChildrenAsync("users/" + IdA, new Dictionary<string, object?> { ["name"] = half });
        var e = await Assert.ThrowsAsync<DatabaseException>(() => a.UpdateChildrenAsync("users/" + IdA, new Dictionary<string, object?> { ["more"] = half }));
        Assert.Equal(413, e.Status);
        // The message shows that the size in bytes was the reason, since the status 413 is also
        // given for other refusals here.
        Assert.Contains("bytes", e.Message);
        Assert.Equal("null", await a.GetJsonAsync($"users/{IdA}/more"));
    }

    [Fact]
    public async Task A_path_the_client_would_send_is_checked_before_any_request()
    {
        await using var db = await DatabaseFixture.StartAsync();
        using var a = db.Client(SecretA);
        // The client throws the same exception type for a path it rejects as for an error answer,
        // so callers handle both in one place.
        Assert.Equal(400, await StatusOf(a.GetJsonAsync("users/../../etc")));
        Assert.Equal(400, await StatusOf(a.SetRawJsonAsync("users/a?x=1", "{}")));
    }

    [Fact]
    public async Task A_relative_data_folder_is_taken_from_the_working_folder()
    {
        var folder = Directory.CreateTempSubdirectory("kestra-db-relative-").FullName;
        try
        {
            string relative = Path.GetRelativePath(Environment.CurrentDirectory, folder);
            // GetRelativePath returns an absolute path when the two folders share no root, as with
            // different Windows drives; the test would then prove nothing, so it fails here
            // instead.
            Assert.False(Path.IsPathRooted(relative));
            var options = ServerOptions.Parse(["--db-port", "0", "--data", relative], out _);
            var output = new StringWriter();
            // The host is disposed before the file is checked and the folder deleted, since
            // Windows does not delete a file that is still open.
            await using (var host = await DatabaseHost.StartAsync(options!, output))
            {
                Assert.NotNull(host);
                // The server reports the full path, so the relative folder has been resolved
                // against the working folder by then.
                Assert.Equal(Path.Combine(folder, SqliteTree.FileName), host.Server.DatabaseFile);
                using var a = new RestRealtimeDatabase(new Uri($"http://127.0.0.1:{host.Server.Port}/")) { Auth = SecretA };
                await a.SetRawJsonAsync("users/" + IdA, Record(IdA));
            }
            Assert.True(File.Exists(Path.Combine(folder, SqliteTree.FileName)), output.ToString());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
