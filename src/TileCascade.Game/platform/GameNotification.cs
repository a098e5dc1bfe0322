namespace TileCascade.Platform;

/// <summary>A channel reminders are posted to, as the phone's notification settings show it.</summary>
public sealed record NotificationChannel(
    string Id, string Name, string Description, int Importance, long[] VibrationPattern,
    bool EnableVibration, bool CanBypassDnd, bool CanShowBadge, bool EnableLights, int LockScreenVisibility);

/// <summary>A reminder: what it says, its icons, and when it is shown (local time).</summary>
/// <param name="Kind">Which of the game's reminders it is ("general", "bonus"): a reminder sent for the time of one of its kind still waiting replaces it.</param>
public sealed record GameNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, bool ShouldAutoCancel, string Kind = "");

/// <summary>What shows a reminder once its time has come: the desktop's notification service, or the log.</summary>
public interface INotificationPoster : IDisposable
{
    void Show(GameNotification notification);

    /// <summary>Takes away the reminders shown so far.</summary>
    void CloseAll();

    /// <summary>Called every frame on the main loop, to finish what the service answered meanwhile.</summary>
    void Update();
}

/// <summary>Reminders written to the log: for the headless game, and where there is no notification service.</summary>
public sealed class LogPoster : INotificationPoster
{
    public static void Write(GameNotification n) => Log.Info($"Reminder: {n.Title}: {n.Text}");

    public void Show(GameNotification notification) => Write(notification);

    public void CloseAll() { }

    public void Update() { }

    public void Dispose() { }
}
