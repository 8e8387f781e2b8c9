using System.Text;
using System.Text.Json;

namespace Kestra.Game.OnlineDatabase;

/// <summary>The user record written when an installation's node is created.</summary>
public sealed class UserInfo
{
    public string ID = "";
    public string name = "";
    public string SingleMatchScore = "0";
    public string CampingMatchScore = "0";
    public bool online;
    public string Device_ID = "";

    public UserInfo() { }

    public UserInfo(string id, string name, string singleMatchScore, string campingMatchScore, bool online, string deviceId)
    {
        ID = id;
        this.name = name;
        SingleMatchScore = singleMatchScore;
        CampingMatchScore = campingMatchScore;
        this.online = online;
        Device_ID = deviceId;
    }

    /// <summary>One JSON object, members in their declared order.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("ID", ID);
            json.WriteString("name", name);
            json.WriteString("SingleMatchScore", SingleMatchScore);
            json.WriteString("CampingMatchScore", CampingMatchScore);
            json.WriteBoolean("online", online);
            json.WriteString("Devies_ID", Device_ID);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
