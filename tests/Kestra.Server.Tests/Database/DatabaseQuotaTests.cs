/*
 * Checks over real connections that one client address cannot take more connections, requests or
 * creates than DatabaseLimits allows, while a second address goes on being served. Each test that
 * needs a running server starts its own DatabaseFixture with only the limits it examines lowered,
 * uses them up from db.Http or raw loopback sockets, then asks again through
 * db.HttpFrom(OtherAddress). The rate tests pass in a ManualTime, so an allowance refills only
 * when the test calls Advance. The last two tests do without the fixture: one loads limits from a
 * settings file, the other drives AddressLimiter directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestra.Services;

namespace Kestra.Server.Tests.Database;

/// <summary>What one address may take of the database: connections, requests, creates.</summary>
public sealed class DatabaseQuotaTests
{
    /// <summary>
    /// The ID field repeats the id that the caller also puts in the path, and the doubled braces
    /// stand for single ones in an interpolated string.
    /// </summary>
    static string Record(string id) => $"{{\"ID\":\"{id}\",\"name\":\"\",\"SingleMatchScore\":\"0\",\"CampingMatchScore\":\"0\",\"online\":false,\"Devies_ID\":\"h\"}}";

    // Valid ids that differ in their second character.
    static string NewId(int i) => "a" + (char)('0' + i % 9) + "c2d3e4f5g6h7i8j0k1l2m3";

    /// <summary>
    /// Disposes the response as soon as its status is known, so calls made in a loop hold nothing
    /// open.
    /// </summary>
    static async Task<HttpStatusCode> GetStatus(HttpClient http, Uri uri)
    {
        using var response = await http.GetAsync(uri);
        return response.StatusCode;
    }

    /// <summary>A raw connection that has been answered once, so the server has surely counted it, and is then held.</summary>
    static async Task<Socket> HeldConnection(int port, bool slowHeaders)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        // The request carries no key, so a 401 is the expected answer; without a "Connection:
        // close" header, HTTP/1.1 leaves the connection open afterwards.
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /users.json HTTP/1.1\r\nHost: db\r\nContent-Length: 0\r\n\r\n"));
        var answer = new byte[4096];
        int read = await socket.ReceiveAsync(answer);
        Assert.StartsWith("HTTP/1.1 401", Encoding.ASCII.GetString(answer, 0, read));
        // Then it idles on keep-alive, or trickles a second request's headers that never end.
        if (slowHeaders) await socket.SendAsync(Encoding.ASCII.GetBytes("GET /users.json HTTP/1.1\r\nHost: db\r\n"));
        // The caller owns the socket and must dispose it, since the connection counts against the
        // address for as long as it is held.
        return socket;
    }

    [Fact]
    public async Task One_address_holding_all_its_connections_idle_or_slow_cannot_keep_another_from_being_served()
    {
        var limits = new DatabaseLimits { MaxConnectionsPerAddress = 4 };
        await using var db = await DatabaseFixture.StartAsync(limits: limits);
        var held = new List<Socket>();
        try
        {
            // With a limit of 4, sockets 0 and 2 sit idle while 1 and 3 have a half-sent second
            // request, so both ways of holding a connection count towards the same limit.
            for (int i = 0; i < limits.MaxConnectionsPerAddress; i++) held.Add(await HeldConnection(db.Port, slowHeaders: i % 2 == 1));

            // One more from the same address is closed before it is read.
            using (var extra = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 })
            {
                // The connect itself may succeed, because the system can complete the handshake
                // before the server closes the connection; the refusal therefore shows only in the
                // send or the receive.
                await extra.ConnectAsync(IPAddress.Loopback, db.Port);
                try { await extra.SendAsync(Encoding.ASCII.GetBytes("GET /users.json HTTP/1.1\r\nHost: db\r\n\r\n")); }
                catch (SocketException) { }
                int read;
                // A clean close reads as 0 bytes and a reset throws, so both are turned into 0. An
                // answer of any kind, even an error status, would give a positive count and fail
                // the test.
                try { read = await extra.ReceiveAsync(new byte[256]); }
                catch (SocketException) { read = 0; }
                Assert.Equal(0, read);
            }

            // Another address is served as if nothing were happening.
            var other = db.HttpFrom(DatabaseFixture.OtherAddress);
            // Reading all of users needs the administrator key, so 200 here shows a full answer
            // rather than just an accepted connection.
            Assert.Equal(HttpStatusCode.OK, await GetStatus(other, new Uri(db.Endpoint, "users.json?auth=" + DatabaseFixture.AdminKey)));
        }
        finally
        {
            // Runs after a failed assertion too, so the held connections do not outlast the test.
            foreach (var s in held) s.Dispose();
        }
    }

    [Fact]
    public async Task Requests_beyond_an_addresses_burst_answer_429_until_its_rate_refills()
    {
        var time = new ManualTime();
        // Five requests may come at once, and after that one more is earned every half second.
        var limits = new DatabaseLimits { RequestBurstPerAddress = 5, RequestsPerSecondPerAddress = 2 };
        await using var db = await DatabaseFixture.StartAsync(limits: limits, time: time);
        var anyone = new Uri(db.Endpoint, "users.json");

        // These requests are refused with 401 for want of a key, yet each still uses up one of the
        // five.
        for (int i = 0; i < limits.RequestBurstPerAddress; i++) Assert.Equal(HttpStatusCode.Unauthorized, await GetStatus(db.Http, anyone));
        using (var refused = await db.Http.GetAsync(anyone))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            // The next request is due in 0.5 s, but Retry-After counts in whole seconds, so 1 is
            // expected.
            Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter!.Delta);
            Assert.Contains("Too many requests", await refused.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.Unauthorized, await GetStatus(db.HttpFrom(DatabaseFixture.OtherAddress), anyone));

        // 0.5 s at 2 per second earns exactly one request: the first passes and the second is
        // refused. It also shows that the earlier 429 cost nothing, or the first would fail as
        // well.
        time.Advance(0.5);
        Assert.Equal(HttpStatusCode.Unauthorized, await GetStatus(db.Http, anyone));
        Assert.Equal(HttpStatusCode.TooManyRequests, await GetStatus(db.Http, anyone));
    }

    [Fact]
    public async Task Creates_beyond_an_addresses_quota_answer_429_and_store_nothing()
    {
        var time = new ManualTime();
        // Two creates may come at once, and at two per minute a further one is earned every 30
        // seconds.
        var limits = new DatabaseLimits { CreatesPerMinutePerAddress = 2 };
        await using var db = await DatabaseFixture.StartAsync(limits: limits, time: time);

        async Task<int> Create(int i, HttpClient http)
        {
            string id = NewId(i);
            using var content = new StringContent(Record(id), Encoding.UTF8, "application/json");
            // Each create has its own secret, 43 times the letter 'A' + i, so 0 gives A and 5
            // gives F. The count is thus shown to follow the address and not the secret.
            using var response = await http.PutAsync(new Uri(db.Endpoint, $"users/{id}.json?auth={new string((char)('A' + i), 43)}"), content);
            return (int)response.StatusCode;
        }

        // The elements are evaluated from left to right, each awaited before the next, so it is
        // surely the third create that meets the used-up quota.
        int[] first = [await Create(0, db.Http), await Create(1, db.Http), await Create(2, db.Http)];
        Assert.Equal([200, 200, 429], first);
        Assert.DoesNotContain(NewId(2), await db.ReadAllAsync());
        // The quota is the address's own, and it refills at its rate.
        Assert.Equal(200, await Create(3, db.HttpFrom(DatabaseFixture.OtherAddress)));
        // 30 s at two per minute earns one create, so number 4 is stored and number 5 refused.
        time.Advance(30);
        int[] later = [await Create(4, db.Http), await Create(5, db.Http)];
        Assert.Equal([200, 429], later);

        // Updates to a node already made are not creates.
        using var a = db.Client(new string('A', 43));
        // Create(0) used this same secret, so it owns the node. The quota is empty at this point,
        // and a refusal would throw, so merely completing shows that an update does not draw on
        // it.
        await a.UpdateChildrenAsync("users/" + NewId(0), new Dictionary<string, object?> { ["online"] = true });
    }

    [Fact]
    public async Task The_limits_are_read_from_the_settings_beside_the_network_limits()
    {
        var folder = Directory.CreateTempSubdirectory("kestra-db-settings-").FullName;
        try
        {
            // The file mixes a JSON number, a number written as a string and a Net. key; the first
            // two must be read and the third must not cause an error.
            File.WriteAllText(Path.Combine(folder, "settings.json"), """{ "Db.MaxConnectionsPerAddress": 3, "Db.KeepAliveTimeout": "2.5", "Net.MaxConnections": 9 }""");
            var limits = DatabaseLimits.Load(folder, out var error);
            Assert.Null(error);
            // MaxNodeBytes is not in the file, so it must equal the value of a newly made
            // DatabaseLimits.
            Assert.Equal((3, 2.5, new DatabaseLimits().MaxNodeBytes), (limits!.MaxConnectionsPerAddress, limits.KeepAliveTimeout, limits.MaxNodeBytes));

            // Kestrel is given the time-outs that close idle and slow connections.
            var kestrel = new Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerLimits();
            DatabaseServer.ApplyLimits(kestrel, limits);
            // Only the 2.5 s comes from the file; the 5 s and the 2048 are what ApplyLimits passes
            // on when the file leaves those limits unset.
            Assert.Equal((TimeSpan.FromSeconds(2.5), TimeSpan.FromSeconds(5), 2048L), (kestrel.KeepAliveTimeout, kestrel.RequestHeadersTimeout, kestrel.MaxConcurrentConnections!.Value));

            foreach (var (json, expected) in new[]
                     {
                         ("""{ "Db.MaxNodeBytes": "big" }""", "Db.MaxNodeBytes must be a whole number"),
                         ("""{ "Db.RequestsPerSecondPerAddress": 0 }""", "Db.RequestsPerSecondPerAddress must be a positive number"),
                         ("""{ "Db.MaxConnectionsPerAddress": -1 }""", "Db.MaxConnectionsPerAddress"),
                     })
            {
                File.WriteAllText(Path.Combine(folder, "settings.json"), json);
                // A bad value gives null for the whole set of limits, not a default for that one
                // key, and the error names the key.
                Assert.Null(DatabaseLimits.Load(folder, out error));
                Assert.Contains(expected, error);
                // The program refuses to start on them, saying why.
                var output = new StringWriter();
                // StartAsync reports the same bad file by returning null and writing the reason to
                // the output, so a caller must check for null and not wait for an exception.
                Assert.Null(await DatabaseHost.StartAsync(ServerOptions.Parse(["--db-port", "0", "--data", folder], out _)!, output));
                Assert.Contains(expected, output.ToString());
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void An_address_that_is_done_leaves_nothing_behind_in_the_limiter()
    {
        var time = new ManualTime();
        var limiter = new AddressLimiter(new DatabaseLimits(), time);
        for (int i = 0; i < 3000; i++)
        {
            var address = new IPAddress([10, 0, (byte)(i >> 8), (byte)i]);
            Assert.True(limiter.TryOpen(address));
            Assert.True(limiter.TryRequest(address, out _));
            // Each successful TryOpen is matched by one Close, so no address has an open
            // connection when the next one arrives.
            limiter.Close(address);
            time.Advance(10);
        }
        // The range allows entries to be dropped some time after they are done with, but 3000
        // addresses have passed through, so most of them must be gone.
        Assert.InRange(limiter.Count, 1, 1024);
    }
}
