/*
 * Holds the identity file's own writer and reader against System.Text.Json, which serves as the
 * reference. The first test compares bytes after an identity is made and after it is marked as
 * created. The second gives good, odd and damaged files both to SerializerOutcome and to
 * InstallationIdentity.LoadOrMake, and compares the outcomes as text. Both sides must therefore
 * build their "read", "refused" and "threw" texts in the same form.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestra.Engine;
using Kestra.Game.OnlineDatabase;
using Kestra.Game.Tests.Profile;

namespace Kestra.Game.Tests.OnlineDatabase;

// What the identity file was written with before: the hand writer must give the same bytes.
sealed record SerializedIdentity(string? Id, string? Secret, bool Created);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SerializedIdentity))]
sealed partial class SerializerIdentityJson : JsonSerializerContext;

public sealed class IdentityFileTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_identity_file_holds_what_the_serializer_wrote_when_made_and_when_confirmed(bool inBackground)
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { DataPath = folder.Path, WritesInBackground = inBackground });
        using var _ = world.Enter();
        string path = Path.Combine(folder.Path, InstallationIdentity.FileName);
        var identity = InstallationIdentity.LoadOrMake(folder.Path);
        // A local function, so it reads the identity at the time of the call: the second use sees
        // Created as true after MarkCreated.
        byte[] Expected() => JsonSerializer.SerializeToUtf8Bytes(new SerializedIdentity(identity.Id, identity.Secret, identity.Created), SerializerIdentityJson.Default.SerializedIdentity);
        Assert.True(identity.Stored);
        // Read with plain File, so a new identity must be on disk by the time LoadOrMake returns,
        // also when writes go to the background.
        Assert.Equal(Expected(), File.ReadAllBytes(path));
        identity.MarkCreated();
        Assert.Equal(Expected(), SafeFile.ReadAllBytes(path));
        // Loading again must find the stored identity and not make another, and must see that it
        // was confirmed.
        var again = InstallationIdentity.LoadOrMake(folder.Path);
        Assert.Equal((identity.Id, identity.Secret, true), (again.Id, again.Secret, again.Created));
    }

    /// <summary>
    /// Both must pass the UserIdentity checks, or the reference would refuse even the good files
    /// and the reading of values would go untested.
    /// </summary>
    const string GoodId = "r0o3s3r8h2y0k7v5p5n6o4p5", GoodSecret = "EhgU31NDXfEwzb-rxwLBcQWBAsrnVccsDZ0nCmyyAyD";

    /// <summary>
    /// Nests objects around a 1: Deep(2) gives {"a":{"a":1}}.
    /// </summary>
    static string Deep(int levels) => string.Concat(Enumerable.Repeat("{\"a\":", levels)) + "1" + new string('}', levels);

    public static TheoryData<byte[]> Files()
    {
        // The two properties without their braces, so that cases can put others before, after or
        // around them.
        string good = $"\"id\":\"{GoodId}\",\"secret\":\"{GoodSecret}\"";
        // Covers order, duplicates, letter case, escapes, wrong types, cut-off text and trailing
        // content. The Deep cases sit inside one more object, so they nest 63, 64 and 65 levels,
        // on both sides of the serializer's default limit of 64. Encoding a string cannot yield
        // malformed UTF-8, so such files are appended as raw bytes.
        return new(new[]
        {
            "{" + good + ",\"created\":true}", "{" + good + ",\"created\":false}", "{" + good + "}", " {" + good + "} \r\n",
            "{\"created\":true," + good + "}", "{" + good + ",\"created\":true,\"created\":false}",
            "{\"id\":\"x\"," + good + "}", "{" + good + ",\"id\":\"x\"}", "{" + good + ",\"id\":null}",
            "{\"Id\":\"" + GoodId + "\",\"secret\":\"" + GoodSecret + "\"}", "{\"\\u0069d\":\"" + GoodId + "\",\"secret\":\"" + GoodSecret + "\"}",
            "{\"id\":\"\\u0072" + GoodId[1..] + "\",\"secret\":\"" + GoodSecret + "\"}",
            "{" + good + ",\"other\":[1,{\"a\":null},\"s\"],\"more\":{}}", "{" + good + ",\"created\":1}",
            "{" + good + ",\"created\":\"true\"}", "{" + good + ",\"created\":null}", "{\"id\":1,\"secret\":\"" + GoodSecret + "\"}",
            "{\"id\":[],\"secret\":\"" + GoodSecret + "\"}", "{\"id\":{},\"secret\":\"" + GoodSecret + "\"}",
            "{\"id\":\"" + GoodId + "\",\"secret\":\"\\ud800\"}", "{\"id\":\"" + GoodId + "\",\"secret\":\"" + GoodSecret + "\",\"x\":\"\\ud800\"}",
            "{\"\\ud800\":1," + good + "}", "{}", "null", " null ", "[]", "1", "\"s\"", "true", "", "  ", "{", "{" + good, "{" + good + "}x",
            "{" + good + "} {}", "{" + good + ",}", "{/*c*/" + good + "}", "\uFEFF{" + good + "}", "{'id':1}",
            "{" + good + ",\"a\":" + Deep(62) + "}", "{" + good + ",\"a\":" + Deep(63) + "}", "{" + good + ",\"a\":" + Deep(64) + "}",
        }.Select(Encoding.UTF8.GetBytes)
            .Append([.. Encoding.UTF8.GetBytes("{" + good + ",\"x\":\""), 0xFF, 0x22, 0x7D])
            .Append([.. Encoding.UTF8.GetBytes("{\"id\":\"" + GoodId + "\",\"secret\":\""), 0xC3, 0x22, 0x7D])
            .Append([0xEF, 0xBB, 0xBF]));
    }

    // What the identity file was read with before: the same outcome for every file, good or damaged.
    static string SerializerOutcome(byte[] bytes)
    {
        // An exception is an outcome too: its type name is compared, so both readers must throw
        // the same type for the same file.
        try
        {
            // The check returns null to accept the parsed record, or a reason to refuse it.
            var parse = JsonFileParser.For<SerializedIdentity>(SerializerIdentityJson.Default.Options, "nothing",
                kept => UserIdentity.IsValidId(kept.Id) && UserIdentity.IsValidSecret(kept.Secret) ? null : "no valid id");
            return parse(bytes, out var kept, out _) ? $"read {kept.Id} {kept.Secret} {kept.Created}" : "refused";
        }
        catch (Exception e) { return "threw " + e.GetType().Name; }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_identity_file_is_read_and_refused_as_the_serializer_read_and_refused_it(byte[] file)
    {
        using var folder = new TempFolder();
        using var world = new World(new WorldOptions { DataPath = folder.Path });
        using var _ = world.Enter();
        // The file must be in place before LoadOrMake runs, or a new identity would simply be made
        // and the case would read as refused.
        File.WriteAllBytes(Path.Combine(folder.Path, InstallationIdentity.FileName), file);
        string outcome;
        try
        {
            var identity = InstallationIdentity.LoadOrMake(folder.Path);
            // A refused file gives way to a new identity, which no file above holds.
            outcome = identity.Id == GoodId ? $"read {identity.Id} {identity.Secret} {identity.Created}" : "refused";
        }
        catch (Exception e) { outcome = "threw " + e.GetType().Name; }
        Assert.Equal(SerializerOutcome(file), outcome);
    }
}
