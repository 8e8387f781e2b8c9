using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestra.Services.Tests;

// What the notifications file was written with before: the hand writer must give the same bytes.
sealed class SerializedNotifications
{
    public int LastId { get; set; }
    public Dictionary<int, LocalNotifications.ScheduledNotification> Scheduled { get; set; } = [];
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(SerializedNotifications))]
sealed partial class SerializerNotificationsJson : JsonSerializerContext;

public sealed class NotificationsFileTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    static readonly LocalNotification[] Notifications =
    [
        new() { Title = "t", Text = "x", FireTime = new DateTime(2030, 1, 1) },
        new() { Title = "", Text = "", FireTime = DateTime.SpecifyKind(new DateTime(2031, 2, 3, 4, 5, 6).AddTicks(1234567), DateTimeKind.Utc), RepeatInterval = TimeSpan.FromDays(1), AutoCancel = true },
        new() { Title = "é \"<>&'+ \u2028 \ud83d\ude00 \\ /", Text = "\u0001\t\n\u007f", FireTime = DateTime.SpecifyKind(new DateTime(2029, 12, 31, 23, 59, 59, 999), DateTimeKind.Local), RepeatInterval = new TimeSpan(-1, -2, -3, -4, -5) },
        new() { Title = "a", Text = "b", FireTime = DateTime.MinValue, RepeatInterval = TimeSpan.FromTicks(1), SmallIcon = "icon_small", LargeIcon = "icon_large", IntentData = "{\"x\":1}" },
        new() { Title = "a", Text = "b", FireTime = DateTime.MaxValue, RepeatInterval = TimeSpan.MaxValue },
        new() { Title = null!, Text = "b", FireTime = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc), RepeatInterval = TimeSpan.MinValue },
        new() { Title = "a", Text = "b", FireTime = new DateTime(2030, 6, 1), RepeatInterval = new TimeSpan(12, 30, 0) },
    ];

    [Fact]
    public void The_file_holds_what_the_serializer_wrote_through_sends_updates_and_cancels()
    {
        var notifications = new LocalNotifications(_folder.Path);
        string path = Path.Combine(_folder.Path, LocalNotifications.FileName);
        void Check()
        {
            var expected = JsonSerializer.SerializeToUtf8Bytes(
                new SerializedNotifications { LastId = notifications.Scheduled.Keys.DefaultIfEmpty(0).Max(), Scheduled = new(notifications.Scheduled) },
                SerializerNotificationsJson.Default.SerializedNotifications);
            Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), File.ReadAllText(path));
        }
        foreach (var n in Notifications)
        {
            notifications.Send(n, n.Title is "" ? "" : "channel \"1\"");
            Check();
        }
        notifications.Update(2, Notifications[0], "other");
        Check();
        notifications.Cancel(3);
        Check();
        Assert.Equal(Notifications.Length - 1, new LocalNotifications(_folder.Path).Scheduled.Count);
    }
}
