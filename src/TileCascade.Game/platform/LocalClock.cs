namespace TileCascade.Platform;

/// <summary>The player's local date and time; tests give it a clock of their own.</summary>
public sealed class LocalClock(Func<DateTime>? now = null) : SceneSystem
{
    readonly Func<DateTime> now = now ?? (() => DateTime.Now);

    public DateTime Now => now();

    /// <summary>Today's date at 00:00.</summary>
    public DateTime Today => now().Date;
}
