using Kestra.Services;
using Kestra.Game.Generic;
using Kestra.Game.Settings;

namespace Kestra.Game.Managers;

/// <summary>
/// Schedules the repeating "come back and play" reminder when the app starts: first a day later, then every
/// <see cref="repeatDays"/> days. Each launch's reminder replaces the one an earlier launch scheduled.
/// </summary>
public sealed class AndroidNotifications : Component
{
    public const string ChannelId = "0";

    /// <summary>Where the id of the scheduled reminder is kept between launches.</summary>
    public const string ReminderIdKey = "ReminderNotificationID";

    static readonly ManagerSlot<AndroidNotifications?> _instance = new();
    public static AndroidNotifications? instance { get => _instance.Value; private set => _instance.Value = value; }

    public int repeatDays = 2;
    public string[] titleVariations = ["Genzo is waiting!"];
    public string[] textVariations = ["Come back and score a few past him."];

    protected override void OnCreate()
    {
        if (instance is { } first && first.Exists() && first != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.KeepAcrossScenes = true;
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        if (PlatformServices.IsServerWorld) { Enabled = false; return; }
        Create_AndroidChannel();
        Send_AndroidNotification();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void Create_AndroidChannel() =>
        PlatformServices.Notifications.RegisterChannel(new NotificationChannel(ChannelId, "Lets Play", "Lets Play again", 3));

    public void Send_AndroidNotification()
    {
        var notifications = PlatformServices.Notifications;
        var reminder = MakeReminder();

        // The previous launch's reminder goes, so reminders replace each other instead of piling up.
        if (Prefs.HasKey(ReminderIdKey)) notifications.Cancel(Prefs.GetInt(ReminderIdKey));

        int id = notifications.Send(reminder, ChannelId);
        switch (notifications.GetStatus(id))
        {
            case NotificationStatus.Scheduled:
                notifications.CancelAllDisplayed();
                notifications.Update(id, reminder, ChannelId);
                break;
            case NotificationStatus.Delivered:
                notifications.Cancel(id);
                break;
            case NotificationStatus.Unknown:
                // The device cannot tell: send it again, in place of the first rather than beside it.
                notifications.Cancel(id);
                id = notifications.Send(reminder, ChannelId);
                break;
        }
        // Written with the frame's other changes, off the frame: nothing in this run reads the file.
        Prefs.SetInt(ReminderIdKey, id);
    }

    public void CancelSentNotifications() => PlatformServices.Notifications.CancelAllDisplayed();

    LocalNotification MakeReminder()
    {
        // Its own generator, so picking the texts never moves the draws a seeded match depends on.
        var random = new GameRandom(GameRandom.Shared.Seed ^ (int)PlatformServices.Device.LocalNow.Ticks);
        return new()
        {
            Title = Pick(titleVariations, random),
            Text = Pick(textVariations, random),
            FireTime = PlatformServices.Device.LocalNow.AddDays(1),
            RepeatInterval = TimeSpan.FromDays(Math.Max(1, repeatDays)),
            SmallIcon = "icon_0",
            LargeIcon = "icon_00",
            IntentData = "{\"title\": \"Notification 1\", \"data\": \"200\"}",
            AutoCancel = true,
        };
    }

    static string Pick(string[] texts, GameRandom random) => texts.Length == 0 ? "" : texts[random.Range(0, texts.Length)];
}
