/*
 * Holds the game-services file to what System.Text.Json does with a plain record of the same
 * shape. One test drives the service through a list of changes and compares the file after each
 * with the record serialized from the service's public state. The other puts good and damaged
 * files in place, starts the service on them, and compares what it took over, or its refusal, with
 * the outcome of the serializer's parser on the same bytes.
 */
using System.Text.Json;
using Kestra.Engine;

namespace Kestra.Services.Tests.GameServices;

/// <summary>The game-services file is written and read as the reflection-based serializer did it.</summary>
public sealed class LocalGameServicesFileTests : GameServicesRuns
{
    // The stored state's shape and the options the file was written with before.
    sealed record Stored(bool SignedIn, Dictionary<string, AchievementState>? Achievements, Dictionary<string, long>? Leaderboards);
    /// <summary>
    /// Only the naming policy is set, so matching stays case-sensitive: a file with "SignedIn" in
    /// place of "signedIn" has an unknown member and leaves the value at false.
    /// </summary>
    static readonly JsonSerializerOptions Reflected = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    (World World, LocalGameServices Services) Start()
    {
        var world = NewWorld();
        // The second board's name has quotes and a non-ASCII letter, so its key in the file has to
        // be escaped too.
        return (world, new LocalGameServices(world) { Leaderboards = { "top", "é \"q\"" } });
    }

    [Fact]
    public void Every_write_holds_the_bytes_the_serializer_wrote()
    {
        var (world, services) = Start();
        // The order matters. SignIn comes first because achievements and scores count only for a
        // signed-in player, and Disconnect comes last. The second increment adds int.MaxValue to
        // 2, which takes the sum past the int range.
        var steps = new List<Action>
        {
            services.SignIn,
            () => services.ReportAchievement("score"),
            () => services.IncrementAchievement("energized", 2),
            () => services.IncrementAchievement("energized", int.MaxValue),
            () => services.ReportAchievement("ünïcode \ud83d\ude00 <&>"),
            () => services.SubmitScore("top", long.MaxValue),
            () => services.SubmitScore("é \"q\"", -1),
            services.Disconnect,
        };
        foreach (var step in steps)
        {
            step();
            // A sign-in takes effect on the next frame; without this step the calls after it would
            // find nobody signed in.
            world.Step();
            // The expected text is built from what the service reports about itself, so this
            // checks the form of the file and not whether the values are right.
            var expected = JsonSerializer.SerializeToUtf8Bytes(new Stored(services.IsSignedIn,
                services.Achievements.ToDictionary(), services.Scores.ToDictionary()), Reflected);
            Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), File.ReadAllText(StatePath));
        }
    }

    public static TheoryData<string> Files => new()
    {
        """{"signedIn":true,"achievements":{"score":{"unlocked":true,"steps":0},"energized":{"unlocked":false,"steps":3}},"leaderboards":{"top":5}}""",
        """{"signedIn":false}""",
        """{}""",
        """{"signedIn":true,"achievements":null,"leaderboards":null}""",
        """{"SignedIn":true,"Leaderboards":{"top":1}}""",
        """{"signedIn":true,"signedIn":false}""",
        """{"signedIn":"yes"}""",
        """{"signedIn":true,"leaderboards":{"top":1.5}}""",
        """{"signedIn":true,"leaderboards":{"top":9223372036854775808}}""",
        """{"signedIn":true,"achievements":{"score":{"unlocked":1}}}""",
        """{"signedIn":true,"achievements":{"score":{}}}""",
        """{"signedIn":true,"achievements":{"score":null}}""",
        """{"signedIn":true,"achievements":[]}""",
        """{"signedIn":true,"extra":{"deep":[1,{"x":null}]},"leaderboards":{"top":2,"top":3}}""",
        """null""",
        """[]""",
        """{"signedIn":true""",
        "{\"signedIn\":true,}",
        "// note\n{\"signedIn\":true}",
        "\uFEFF{\"signedIn\":true}",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_is_read_or_refused_as_the_serializer_did(string content)
    {
        // The service reads its file while it is constructed, so the content must be there before
        // Start.
        File.WriteAllText(StatePath, content);
        var (_, services) = Start();
        // A refused file is moved to this name, which makes its presence the sign of a refusal.
        bool refused = File.Exists(StatePath + ".bad-1");
        string read = refused ? "refused" : Describe(services.IsSignedIn, services.Achievements, services.Scores);

        var parse = JsonFileParser.For<Stored>(Reflected, "it holds no state");
        // After a refusal the original bytes are found only under the moved name, so the reference
        // parser reads them there. Sections that are absent or null count as empty.
        string expected = !parse(File.ReadAllBytes(refused ? StatePath + ".bad-1" : StatePath), out var s, out _) ? "refused"
            : Describe(s.SignedIn, s.Achievements ?? [], s.Leaderboards ?? []);
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Both sides become text, so that one comparison covers the values and their order. A
    /// signed-out, empty account reads "False [] []".
    /// </summary>
    static string Describe(bool signedIn, IReadOnlyDictionary<string, AchievementState> achievements, IReadOnlyDictionary<string, long> scores) =>
        $"{signedIn} [{string.Join(", ", achievements.Select(a => $"{a.Key}={a.Value}"))}] [{string.Join(", ", scores.Select(s => $"{s.Key}={s.Value}"))}]";
}
