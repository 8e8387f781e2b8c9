namespace Kestra.Services;

/// <summary>The local-notification package: channels, scheduled notifications by id, their status, cancelling.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification on a channel; its id.</summary>
    int Send(LocalNotification notification, string channelId);

    NotificationStatus GetStatus(int id);

    /// <summary>Replaces the scheduled notification of that id.</summary>
    void Update(int id, LocalNotification notification, string channelId);

    void Cancel(int id);

    /// <summary>Removes the notifications shown in the tray; scheduled ones stay.</summary>
    void CancelAllDisplayed();
}

public enum NotificationStatus { Unknown = 0, Scheduled = 1, Delivered = 2 }

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

public sealed record LocalNotification
{
    public required string Title { get; init; }
    public required string Text { get; init; }
    public required DateTime FireTime { get; init; }
    public TimeSpan? RepeatInterval { get; init; }
    public string SmallIcon { get; init; } = "";
    public string LargeIcon { get; init; } = "";
    public string IntentData { get; init; } = "";
    public bool AutoCancel { get; init; }
}
