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
        byte[] Expected() => JsonSerializer.SerializeToUtf8Bytes(new SerializedIdentity(identity.Id, identity.Secret, identity.Created), SerializerIdentityJson.Default.SerializedIdentity);
        Assert.True(identity.Stored);
        Assert.Equal(Expected(), File.ReadAllBytes(path));
        identity.MarkCreated();
        Assert.Equal(Expected(), SafeFile.ReadAllBytes(path));
        var again = InstallationIdentity.LoadOrMake(folder.Path);
        Assert.Equal((identity.Id, identity.Secret, true), (again.Id, again.Secret, again.Created));
    }
}
