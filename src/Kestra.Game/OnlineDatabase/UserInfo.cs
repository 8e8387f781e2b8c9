/*
 * Carries the values of a new user record from UserDataHandle.writeNewUser to the database as one
 * JSON object; later score and online changes go out as partial updates that bypass this class.
 */
using Kestra.Engine;
using Kestra.Services;

namespace Kestra.Game.OnlineDatabase;

/// <summary>The user record written when an installation's node is created.</summary>
public sealed class UserInfo
{
    public string ID = "";
    public string name = "";
    public string SingleMatchScore = "0";
    public string CampingMatchScore = "0";
    public bool online;
    /// <summary>
    /// CreateRecord passes the keyed hash from UserIdentity.DeviceHash here, not the device's own
    /// identifier.
    /// </summary>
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
    public string ToJson() => JsonBytes.Text(this, static (json, info) =>
    {
        json.WriteStartObject();
        json.WriteString("ID", info.ID);
        json.WriteString("name", info.name);
        // This key, CampingMatchScore and online must match the keys UserDataHandle posts, or an
        // update would add a second member instead of replacing the one written here.
        json.WriteString("SingleMatchScore", info.SingleMatchScore);
        json.WriteString("CampingMatchScore", info.CampingMatchScore);
        json.WriteBoolean("online", info.online);
        json.WriteString("Devies_ID", info.Device_ID);
        json.WriteEndObject();
    }, DatabaseJson.TextRoom);
}
