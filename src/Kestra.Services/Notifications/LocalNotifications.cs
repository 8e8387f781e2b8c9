using System.Buffers.Text;
using System.Globalization;
using System.Text.Json;
using Kestra.Engine;

namespace Kestra.Services;

/// <summary>
/// The embedded notification package: scheduled notifications kept in "notifications.json" in the data folder,
/// so they outlive a launch as a phone's would. A one-shot notification counts as delivered once its time has
/// passed; a repeating one stays scheduled.
/// </summary>
public sealed class LocalNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    /// <summary>Larger than any list of notifications the game schedules; a bigger file is taken as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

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

    // Stores come in twos and threes at a launch: each reuses the last one's writer and room. The queue copies the bytes.
    readonly KeptJsonWriter _kept = new(1024, new JsonWriterOptions { Indented = true });

    // A write that fails is logged and tried again by the world's retries.
    void Store()
    {
        WriteStored(_kept.Begin(), _stored);
        SafeFile.WriteLater(_path, _kept.End().Span);
    }

    // What the serializer wrote (indented, names as declared), without its set-up in a first start.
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

    // What the serializer read with its defaults: exact names, others skipped, the last repeat kept, the required
    // members of a notification refused when missing; without its set-up in a returning player's start-up.
    static Stored ReadStored(ref Utf8JsonReader json)
    {
        JsonFileParser.ExpectObject(ref json);
        var stored = new Stored();
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            if (json.ValueTextEquals("LastId"u8)) { json.Read(); stored.LastId = json.GetInt32(); }
            else if (json.ValueTextEquals("Scheduled"u8)) { json.Read(); stored.Scheduled = ReadScheduled(ref json)!; }
            else json.Skip();
        }
        return stored;
    }

    static Dictionary<int, ScheduledNotification>? ReadScheduled(ref Utf8JsonReader json)
    {
        if (json.TokenType == JsonTokenType.Null) return null;
        JsonFileParser.ExpectObject(ref json);
        var scheduled = new Dictionary<int, ScheduledNotification>();
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            int id = ReadId(ref json);
            json.Read();
            scheduled[id] = ReadOne(ref json)!;
        }
        return scheduled;
    }

    // A key reads as the serializer's number converter reads a name: the whole unescaped text, in the parser's form.
    static int ReadId(ref Utf8JsonReader json)
    {
        Span<byte> text = json.ValueSpan.Length <= 64 ? stackalloc byte[64] : new byte[json.ValueSpan.Length];
        text = text[..json.CopyString(text)];
        if (!Utf8Parser.TryParse(text, out int id, out int used) || used != text.Length)
            throw new JsonException($"The notification id at byte {json.TokenStartIndex} is not a number");
        return id;
    }

    static ScheduledNotification? ReadOne(ref Utf8JsonReader json)
    {
        if (json.TokenType == JsonTokenType.Null) return null;
        JsonFileParser.ExpectObject(ref json);
        LocalNotification? notification = null;
        string? channelId = null;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            if (json.ValueTextEquals("Notification"u8)) { json.Read(); notification = ReadNotification(ref json); }
            else if (json.ValueTextEquals("ChannelId"u8)) { json.Read(); channelId = JsonFileParser.ReadString(ref json); }
            else json.Skip();
        }
        return new ScheduledNotification(notification!, channelId!);
    }

    static LocalNotification? ReadNotification(ref Utf8JsonReader json)
    {
        if (json.TokenType == JsonTokenType.Null) return null;
        JsonFileParser.ExpectObject(ref json);
        // A member left out reads as null, not as its initial value: the serializer set every init member at once.
        string? title = null, text = null, smallIcon = null, largeIcon = null, intentData = null;
        DateTime fireTime = default;
        TimeSpan? repeatInterval = null;
        bool autoCancel = false, hasTitle = false, hasText = false, hasFireTime = false;
        while (json.Read() && json.TokenType == JsonTokenType.PropertyName)
        {
            if (json.ValueTextEquals("Title"u8)) { json.Read(); title = JsonFileParser.ReadString(ref json); hasTitle = true; }
            else if (json.ValueTextEquals("Text"u8)) { json.Read(); text = JsonFileParser.ReadString(ref json); hasText = true; }
            else if (json.ValueTextEquals("FireTime"u8)) { json.Read(); fireTime = json.GetDateTime(); hasFireTime = true; }
            else if (json.ValueTextEquals("RepeatInterval"u8)) { json.Read(); repeatInterval = json.TokenType == JsonTokenType.Null ? null : ReadTimeSpan(ref json); }
            else if (json.ValueTextEquals("SmallIcon"u8)) { json.Read(); smallIcon = JsonFileParser.ReadString(ref json); }
            else if (json.ValueTextEquals("LargeIcon"u8)) { json.Read(); largeIcon = JsonFileParser.ReadString(ref json); }
            else if (json.ValueTextEquals("IntentData"u8)) { json.Read(); intentData = JsonFileParser.ReadString(ref json); }
            else if (json.ValueTextEquals("AutoCancel"u8)) { json.Read(); autoCancel = JsonFileParser.ReadBoolean(ref json); }
            else json.Skip();
        }
        if (!(hasTitle && hasText && hasFireTime)) throw new JsonException("A notification lacks its title, text or fire time");
        return new LocalNotification
        {
            Title = title!, Text = text!, FireTime = fireTime, RepeatInterval = repeatInterval,
            SmallIcon = smallIcon!, LargeIcon = largeIcon!, IntentData = intentData!, AutoCancel = autoCancel,
        };
    }

    // The constant form only, whole, starting with a digit or a minus (the parser alone would take leading blanks).
    static TimeSpan ReadTimeSpan(ref Utf8JsonReader json)
    {
        if (json.TokenType != JsonTokenType.String) throw new JsonException($"Expected a time span but found {json.TokenType} at byte {json.TokenStartIndex}");
        Span<byte> text = stackalloc byte[156];
        if (json.ValueSpan.Length is < 1 or > 156) throw new JsonException($"The time span at byte {json.TokenStartIndex} is not in the constant form");
        text = text[..json.CopyString(text)];
        if (!(char.IsAsciiDigit((char)text[0]) || text[0] == '-') || !Utf8Parser.TryParse(text, out TimeSpan every, out int used, 'c') || used != text.Length)
            throw new JsonException($"The time span at byte {json.TokenStartIndex} is not in the constant form");
        return every;
    }

    static readonly FileParser<Stored> Parse = JsonFileParser.ForReader<Stored>(ReadStored, "it holds nothing");
}
