using System.Text.Json;
using Kestra.Engine;
using Kestra.Game.Tests.GoogleIntegration;
using Kestra.Services;

namespace Kestra.Game.Tests.Services;

public sealed class UserDataHandleTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    static JsonElement Node(ServicesWorld w, string path) =>
        JsonDocument.Parse(w.In(() => PlatformServices.Database.GetJsonAsync(path)).Result).RootElement;

    [Fact]
    public void The_first_run_makes_a_valid_id_and_creates_the_record_and_a_second_run_keeps_both()
    {
        string id;
        using (var first = new ServicesWorld(_folder))
        {
            first.Boot();
            var handle = first.In(() => UserDataHandle.Instance!);
            first.RunUntil(() => handle.RecordCreated);
            id = first.In(() => Prefs.GetString("User_ID"));
            Assert.True(UserIdentity.IsValidId(id));
            Assert.Matches("^([a-y][0-8]){12}$", id);

            var record = Node(first, "users/" + id);
            Assert.Equal(["ID", "name", "SingleMatchScore", "CampingMatchScore", "online", "Devies_ID"], record.EnumerateObject().Select(p => p.Name));
            Assert.Equal(id, record.GetProperty("ID").GetString());
            Assert.False(record.GetProperty("online").GetBoolean());
            // The device identifier never leaves in the clear.
            string device = first.Device.UniqueIdentifier;
            Assert.NotEqual(device, record.GetProperty("Devies_ID").GetString());
            Assert.DoesNotContain(device, File.ReadAllText(Path.Combine(first.DataPath, LocalFileDatabase.FileName)));
        }
        using (var second = new ServicesWorld(_folder))
        {
            second.Boot();
            second.World.RunFrames(3);
            Assert.Equal(id, second.In(() => Prefs.GetString("User_ID")));
            Assert.True(second.In(() => UserDataHandle.Instance!.RecordCreated));
            second.In(() => second.World.SetFocus(false));
            second.RunUntil(() => second.In(() => UserDataHandle.Instance!.PostsInFlight) == 0);
            Assert.Equal("False", Node(second, $"users/{id}/online").GetString());
            second.In(() => second.World.SetFocus(true));
            second.RunUntil(() => second.In(() => UserDataHandle.Instance!.PostsInFlight) == 0);
            Assert.Equal("True", Node(second, $"users/{id}/online").GetString());
        }
    }

    [Fact]
    public void Score_posts_change_only_their_field_and_run_their_callback()
    {
        using var w = new ServicesWorld(_folder);
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        int called = 0;
        w.In(() => handle.AddnewScoreSingle("42", () => called++));
        w.In(() => handle.AddnewScoreCampan("3", () => called++));
        w.RunUntil(() => called == 2);
        var record = Node(w, "users/" + handle.UserId);
        Assert.Equal("42", record.GetProperty("SingleMatchScore").GetString());
        Assert.Equal("3", record.GetProperty("CampingMatchScore").GetString());
        Assert.Equal(handle.UserId, record.GetProperty("ID").GetString());
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("z9z9z9z9z9z9z9z9z9z9z9z9")]
    [InlineData("a0a0")]
    public void A_malformed_stored_id_never_reaches_a_path_and_is_replaced(string stored)
    {
        using var w = new ServicesWorld(_folder);
        w.In(() => { Prefs.SetString("User_ID", stored); Prefs.Save(); });
        w.Boot();
        var handle = w.In(() => UserDataHandle.Instance!);
        w.RunUntil(() => handle.RecordCreated);
        Assert.True(UserIdentity.IsValidId(handle.UserId));
        Assert.NotEqual(stored, handle.UserId);
        Assert.Contains(w.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("malformed"));
    }
}
