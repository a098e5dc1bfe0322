using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Services;

namespace TileCascade.Tests.Services;

/// <summary>What the window's comings and goings do to the reminders: every focus change takes them away, every pause and resume draws new ones.</summary>
public class ReminderScheduleTests
{
    static readonly DateTime Monday8pm = new(2026, 12, 21, 20, 0, 0);

    static DesktopNotifications Service(GameFixture f) => f.Scene.GetSystem<DesktopNotifications>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryChangeOfFocusTakesThemAllAway(bool focused)
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Step();
        if (focused)
        {
            // Back from another window: the focus went first, then the pause scheduled new ones.
            f.Scene.SetApplicationFocused(false);
            f.Scene.SetApplicationPaused(true);
        }
        Assert.NotEmpty(Service(f).Pending);
        f.Scene.SetApplicationFocused(focused);
        Assert.Empty(Service(f).Pending);
    }

    [Fact]
    public void PausesAndResumesAlikeDrawTheTextAmongAllThreeAndNowAndThenRemindOfTheBonus()
    {
        using var f = new GameFixture(clock: () => Monday8pm);
        f.Step();
        string[] messages = NotificationsManager.instance!.messages;
        string bonus = NotificationsManager.instance.bonusMessage;
        Rng.Reseed(3);
        const int ROUNDS = 100;
        var texts = messages.ToDictionary(m => m, _ => 0);
        int bonusOnPause = 0, bonusOnResume = 0;
        for (int i = 0; i < 2 * ROUNDS; i++)
        {
            bool paused = i % 2 == 0;
            Service(f).CancelAllNotifications();
            f.Scene.SetApplicationPaused(paused);
            foreach (DesktopNotifications.Reminder r in Service(f).Pending)
            {
                if (r.Notification.Text != bonus)
                    texts[r.Notification.Text]++;
                else if (paused)
                    bonusOnPause++;
                else
                    bonusOnResume++;
            }
        }
        // One general reminder a notice, each text about a third of them; a bonus reminder about one notice in seven.
        Assert.Equal(2 * ROUNDS, texts.Values.Sum());
        Assert.All(texts, t => Assert.InRange(t.Value, 2 * ROUNDS / 3 / 2, 2 * ROUNDS / 3 * 3 / 2));
        Assert.InRange(bonusOnPause, 4, 30);
        Assert.InRange(bonusOnResume, 4, 30);
    }
}
