using System.Globalization;
using TileCascade.Engine.Storage;
using TileCascade.Platform;
using TileCascade.Progress;

namespace TileCascade.Services;

/// <summary>
/// The menu's bonus: 250 coins, then six hours before the next. The moment it comes back is kept in
/// the settings store, as the ticks (100 ns since 1 January of year 1) of that local time, so the
/// countdown goes on while the game is closed. The countdown itself runs on physics steps.
/// </summary>
public sealed class BonusButton : Component
{
    public float cooldown = 21600;
    public int bonusCoins = 250;
    public string key = "BonusTargetTime";
    public SettingsStore store = null!;
    public Button? button;
    public Label? timeText;
    /// <summary>The chip: dark with a clock while it counts down, orange once the coins can be taken.</summary>
    public Image? face;
    public float timer;
    public TimeSpan timerFormatted;

    static readonly Color Waiting = new(0.08f, 0.09f, 0.14f, 0.6f);
    static readonly Color Ready = new(0.95f, 0.6f, 0.15f);

    const float SAVE_INTERVAL = 10f;
    // A first start's bonus comes after a minute.
    const float FIRST_WAIT = 60f;

    long shown = long.MinValue;

    LocalClock Clock => Scene.GetSystem<LocalClock>() ?? throw new InvalidOperationException("The scene has no local clock.");

    protected override void OnFirstFrame() => StartRoutine(SaveTimer());

    IEnumerator<Wait> SaveTimer()
    {
        while (true)
        {
            yield return Wait.ForSeconds(SAVE_INTERVAL);
            StoreTarget();
        }
    }

    protected override void OnFixedStep()
    {
        timer -= Time.FixedDeltaTime;
        timerFormatted = TimeSpan.FromTicks((long)Math.Round(timer * 1000.0) * TimeSpan.TicksPerMillisecond);
        // The text is made again only when what it shows changes, not at every step.
        long shows = timer <= 0 ? -1 : timerFormatted.Hours > 0 ? timerFormatted.Hours * 100 + timerFormatted.Minutes : 10_000 + timerFormatted.Minutes * 100 + timerFormatted.Seconds;
        if (shows != shown && timeText != null)
            timeText.Text = timer <= 0 ? $"+{bonusCoins} <sprite=1>" : $"<sprite=2> {Label(timerFormatted)}";
        if (face != null)
            face.Color = timer <= 0 ? Ready : Waiting;
        shown = shows;
        if (button != null)
            button.Enabled = timer <= 0;
    }

    /// <summary>"1H:2M" while an hour or more is left (the days are not shown), else "12:05".</summary>
    public static string Label(TimeSpan left) =>
        left.Hours <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:0#}", left.Minutes, left.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}H:{1}M", left.Hours, left.Minutes);

    /// <summary>
    /// Reads the stored target: none gives a minute from now. Text that is no number makes the bonus
    /// ready at once; a number outside the calendar is held to its ends; a target further ahead than
    /// a whole countdown (a clock turned back, an edited file) waits a countdown from now. Each of
    /// these is warned of and stored repaired.
    /// </summary>
    public void LoadTime()
    {
        if (!store.HasKey(key))
        {
            timer = FIRST_WAIT;
            return;
        }
        DateTime now = Clock.Now;
        long ticks = 0;
        bool number = store.TryGetString(key, out string? stored)
            && long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ticks);
        DateTime target = number ? new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks)) : now;
        if (target > now.AddSeconds(cooldown))
            target = now.AddSeconds(cooldown);
        if (!number || target.Ticks != ticks)
        {
            store.Repaired(key, $"\"{Ticks(target)}\" ({target.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}{(target <= now ? ", the bonus at once" : ", a countdown from now")})");
            store.SetString(key, Ticks(target));
        }
        timer = (float)(target - now).TotalSeconds;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A resume reads the stored target before the reminder is timed from it: the countdown in
        // memory is not yet loaded at the start, and would time a reminder for a bonus hours away at once.
        if (!paused)
            LoadTime();
        NotificationsManager.instance?.BonusNotification(FromNow(timer));
    }

    public void Collect()
    {
        timer = cooldown;
        StoreTarget();
        SaveManager.Instance.Coins += bonusCoins;
    }

    void StoreTarget() => store.SetString(key, Ticks(FromNow(timer)));

    /// <summary>The local time <paramref name="seconds"/> from now, held within the calendar (a target of the year 1 counts back very far).</summary>
    DateTime FromNow(float seconds)
    {
        double ticks = Clock.Now.Ticks + seconds * (double)TimeSpan.TicksPerSecond;
        return new DateTime(ticks <= 0 ? 0 : ticks >= DateTime.MaxValue.Ticks ? DateTime.MaxValue.Ticks : (long)ticks);
    }

    static string Ticks(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);
}
