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

    // Generated at build time: the game schedules its notifications at start-up, where reflection costs the most.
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
    void Store() => SafeFile.WriteLater(_path, JsonSerializer.SerializeToUtf8Bytes(_stored, Json));

    void Load()
    {
        _stored = SafeFile.Load(_path, "The notifications file", "it starts empty", MaxFileBytes, Parse).Value ?? new Stored();
        _stored.Scheduled ??= [];
    }

    static readonly FileParser<Stored> Parse = JsonFileParser.For<Stored>(Json, "it holds nothing");
}
