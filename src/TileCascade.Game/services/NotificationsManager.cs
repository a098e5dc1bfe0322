using TileCascade.Platform;
using TileCascade.Progress;

namespace TileCascade.Services;

/// <summary>
/// The reminders: one channel, a general reminder for 09:00 four days ahead on every pause and
/// resume, now and then a reminder of the bonus; every change of focus takes them all away.
/// </summary>
public sealed class NotificationsManager : Component
{
    public const string ICON_SMALL = "small_icon";
    public const string ICON_LARGE = "large_icon";
    public const string TITLE = "Tile Cascade";
    public const string CHANNEL_ID = "default_channel";
    /// <summary>The reminders' kinds: one of a kind waits for each time.</summary>
    public const string GENERAL = "general";
    public const string BONUS = "bonus";
    /// <summary>A bonus reminder is sent when a uniform draw is above this: about one time in seven.</summary>
    public const float BONUS_REMINDER_DRAW = 0.85f;

    /// <summary>The single NotificationsManager of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static NotificationsManager? instance => Scene.Current?.Single<NotificationsManager>();

    public string[] messages =
    [
        "You're so cool! Keep it up \U0001F60E",
        "Are you doing good? Have a great day \U0001F600",
        "I was told the phone owner is cute \U0001F495",
    ];

    public string bonusMessage = "Your bonus is waiting for you \U0001F60A";

    public NotificationChannel? channel;

    DesktopNotifications? Service => Scene.GetSystem<DesktopNotifications>();

    LocalClock Clock => Scene.GetSystem<LocalClock>() ?? throw new InvalidOperationException("The scene has no local clock.");

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    protected override void OnFirstFrame()
    {
        channel = new NotificationChannel(CHANNEL_ID, "Default channel", "For generic notifications", 3, [0, 30, 30, 30],
            EnableVibration: false, CanBypassDnd: false, CanShowBadge: false, EnableLights: false, LockScreenVisibility: 0);
        Service?.RegisterNotificationChannel(channel);
    }

    protected override void OnApplicationFocus(bool focused) => Service?.CancelAllNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        DesktopNotifications? service = Service;
        if (service == null)
            return;
        string text = messages[Rng.Range(0, messages.Length)];
        DateTime fireTime = Clock.Today.AddDays(4).AddHours(9);
        SaveManager.Instance.Notification2 = service.SendNotification(Notification(GENERAL, text, fireTime), CHANNEL_ID);
    }

    /// <summary>Maybe (about one time in seven) schedules the bonus reminder for <paramref name="time"/>.</summary>
    public void BonusNotification(DateTime time)
    {
        GameNotification notification = Notification(BONUS, bonusMessage, time);
        if (Rng.Value > BONUS_REMINDER_DRAW)
            Service?.SendNotification(notification, CHANNEL_ID);
    }

    static GameNotification Notification(string kind, string text, DateTime fireTime) => new(TITLE, text, ICON_SMALL, ICON_LARGE, fireTime, ShouldAutoCancel: true, kind);
}
