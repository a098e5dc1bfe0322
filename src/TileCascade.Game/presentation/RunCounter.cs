using TileCascade.Progress;

namespace TileCascade.Presentation;

/// <summary>
/// Shows what the current run has collected so far: its coins (each as its flying icon arrives, the
/// counter bouncing to take it) and keys.
/// </summary>
public sealed class RunCounter : Component
{
    public Label? coinsText;
    public Label? keysText;
    public CoinFlight? flight;

    /// <summary>What bounces as a coin arrives: the counter's panel.</summary>
    public RectTransform? bounce;

    /// <summary>Real seconds of a bounce: it swells and settles back.</summary>
    public const float BOUNCE_TIME = 0.25f;

    const float BOUNCE_GROWTH = 0.2f;

    int shownCoins = -1, shownKeys = -1;
    float bounced = float.PositiveInfinity;

    protected override void OnDeactivate() => Settle();

    protected override void OnUpdate()
    {
        SaveManager profile = SaveManager.Instance;
        int coins = Math.Max(profile.RunCoins - (flight?.InFlight ?? 0), 0);
        if (coinsText != null && coins != shownCoins)
        {
            // A new run's zero does not bounce.
            if (coins > shownCoins && shownCoins >= 0)
                bounced = 0;
            shownCoins = coins;
            coinsText.Text = shownCoins + " <sprite=1>";
        }
        if (keysText != null && profile.RunKeys != shownKeys)
        {
            shownKeys = profile.RunKeys;
            keysText.Text = shownKeys == 0 ? "" : "+" + shownKeys + " key" + (shownKeys == 1 ? "" : "s");
        }
        if (bounce != null && float.IsFinite(bounced))
        {
            bounced += Time.UnscaledDeltaTime;
            if (bounced >= BOUNCE_TIME)
                Settle();
            else
            {
                float s = 1 + BOUNCE_GROWTH * MathF.Sin(MathF.PI * bounced / BOUNCE_TIME);
                bounce.Object.LocalScale = new Vector3(s, s, 1);
            }
        }
    }

    void Settle()
    {
        bounced = float.PositiveInfinity;
        if (bounce != null)
            bounce.Object.LocalScale = Vector3.One;
    }
}
