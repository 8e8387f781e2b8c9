using System.Buffers.Text;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded notification package: scheduled notifications kept in "notifications.json" in the data folder,
/// so they outlive a launch as a phone's would. A one-shot notification counts as delivered once its time has
/// passed; a repeating one stays scheduled.
/// </summary>
public sealed partial class LocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    /// <summary>Larger than any list of notifications the game schedules; a bigger file is taken as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    // Generated at build time for reading: the game schedules its notifications at start-up, where reflection costs the most.
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(Stored))]
    sealed partial class StoredJson : JsonSerializerContext;

    static readonly JsonSerializerOptions Json = StoredJson.Default.Options;

    readonly string _path;
    readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    Stored _stored = new();

    public LocalNotifications(string dataPath)
    {
        _path = Path.Combine(dataPath, FileName);
        Load();
    }

    /// <summary>The device's local time.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>Some devices cannot tell the status of a notification and always answer unknown.</summary>
    public bool ReportsUnknownStatus { get; set; }

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;

    /// <summary>Scheduled notifications by id.</summary>
    public IReadOnlyDictionary<int, ScheduledNotification> Scheduled => _stored.Scheduled;

    public int DisplayedCancels { get; private set; }

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public int Send(LocalNotification notification, string channelId)
    {
        if (!_channels.ContainsKey(channelId)) Log.Warning($"Notification channel \"{channelId}\" is not registered.");
        int id = ++_stored.LastId;
        _stored.Scheduled[id] = new ScheduledNotification(notification, channelId);
        Store();
        return id;
    }

    public NotificationStatus GetStatus(int id)
    {
        if (ReportsUnknownStatus || !_stored.Scheduled.TryGetValue(id, out var s)) return NotificationStatus.Unknown;
        return s.Notification.RepeatInterval is null && s.Notification.FireTime <= Now() ? NotificationStatus.Delivered : NotificationStatus.Scheduled;
    }

    public void Update(int id, LocalNotification notification, string channelId)
    {
        if (!_stored.Scheduled.ContainsKey(id)) return;
        _stored.Scheduled[id] = new ScheduledNotification(notification, channelId);
        Store();
    }

    public void Cancel(int id)
    {
        if (_stored.Scheduled.Remove(id)) Store();
    }

    public void CancelAllDisplayed() => DisplayedCancels++;

    public sealed record ScheduledNotification(LocalNotification Notification, string ChannelId);

    sealed class Stored
    {
        public int LastId { get; set; }
        public Dictionary<int, ScheduledNotification> Scheduled { get; set; } = [];
    }

    // A write that fails is logged and tried again by the world's retries.
    void Store() => SafeFile.WriteLater(_path, JsonBytes.Write(_stored, WriteStored, indented: true));

    // What the serializer wrote with the context above (indented, names as declared), without its set-up in a first start.
    static void WriteStored(Utf8JsonWriter json, Stored stored)
    {
        json.WriteStartObject();
        json.WriteNumber("LastId"u8, stored.LastId);
        json.WritePropertyName("Scheduled"u8);
        if (stored.Scheduled is null) json.WriteNullValue();
        else
        {
            json.WriteStartObject();
            foreach (var (id, scheduled) in stored.Scheduled)
            {
                json.WritePropertyName(id.ToString(CultureInfo.InvariantCulture));
                if (scheduled is null) { json.WriteNullValue(); continue; }
                json.WriteStartObject();
                json.WritePropertyName("Notification"u8);
                WriteNotification(json, scheduled.Notification);
                json.WriteString("ChannelId"u8, scheduled.ChannelId);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
    }

    static void WriteNotification(Utf8JsonWriter json, LocalNotification? n)
    {
        if (n is null) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WriteString("Title"u8, n.Title);
        json.WriteString("Text"u8, n.Text);
        json.WriteString("FireTime"u8, n.FireTime);
        json.WritePropertyName("RepeatInterval"u8);
        if (n.RepeatInterval is not { } every) json.WriteNullValue();
        else
        {
            // The constant form, as the serializer's own converter writes it.
            Span<byte> text = stackalloc byte[32];
            Utf8Formatter.TryFormat(every, text, out int length, 'c');
            json.WriteStringValue(text[..length]);
        }
        json.WriteString("SmallIcon"u8, n.SmallIcon);
        json.WriteString("LargeIcon"u8, n.LargeIcon);
        json.WriteString("IntentData"u8, n.IntentData);
        json.WriteBoolean("AutoCancel"u8, n.AutoCancel);
        json.WriteEndObject();
    }

    void Load()
    {
        _stored = SafeFile.Load(_path, "The notifications file", "it starts empty", MaxFileBytes, Parse).Value ?? new Stored();
        _stored.Scheduled ??= [];
    }

    static readonly FileParser<Stored> Parse = JsonFileParser.For<Stored>(Json, "it holds nothing");
}
