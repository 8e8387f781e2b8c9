using System.Text;
using System.Text.Json;
using Kestra.Game.OnlineDatabase;

namespace Kestra.Game.Tests.OnlineDatabase;

public sealed class UserInfoTests
{
    // How the record's text was made before: the writer over a stream.
    static string OverAStream(UserInfo info)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("ID", info.ID);
            json.WriteString("name", info.name);
            json.WriteString("SingleMatchScore", info.SingleMatchScore);
            json.WriteString("CampingMatchScore", info.CampingMatchScore);
            json.WriteBoolean("online", info.online);
            json.WriteString("Devies_ID", info.Device_ID);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ana")]
    [InlineData("é \"<>&'+ \u2028 \ud83d\ude00 \\ / \u0001")]
    [InlineData(null)]
    public void The_record_s_text_is_what_the_writer_over_a_stream_made(string? name)
    {
        // Null stands for a name far longer than the first room the text is given.
        name ??= string.Concat(Enumerable.Repeat("long name é ", 400));
        var info = new UserInfo("r0i3m2y3n5e8s6o2l7w2v0x6", name, "12", "0", true, new string('f', 64));
        Assert.Equal(OverAStream(info), info.ToJson());
    }
}
