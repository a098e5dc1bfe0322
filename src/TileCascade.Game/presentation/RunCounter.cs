namespace TileCascade;

/// <summary>Shows what the current run has collected so far: its coins (each as its flying icon arrives) and keys.</summary>
public sealed class RunCounter : Component
{
    public Label? coinsText;
    public Label? keysText;
    public CoinFlight? flight;

    int shownCoins = -1, shownKeys = -1;

    protected override void OnUpdate()
    {
        SaveManager profile = SaveManager.Instance;
        int coins = Math.Max(profile.RunCoins - (flight?.InFlight ?? 0), 0);
        if (coinsText != null && coins != shownCoins)
        {
            shownCoins = coins;
            coinsText.Text = shownCoins + " <sprite=1>";
        }
        if (keysText != null && profile.RunKeys != shownKeys)
        {
            shownKeys = profile.RunKeys;
            keysText.Text = shownKeys == 0 ? "" : "+" + shownKeys + " key" + (shownKeys == 1 ? "" : "s");
        }
    }
}
