namespace TileCascade;

/// <summary>Shows what the current run has collected so far: its coins and keys.</summary>
public sealed class RunCounter : Component
{
    public Label? coinsText;
    public Label? keysText;

    int shownCoins = -1, shownKeys = -1;

    protected override void OnUpdate()
    {
        SaveManager profile = SaveManager.Instance;
        if (coinsText != null && profile.RunCoins != shownCoins)
        {
            shownCoins = profile.RunCoins;
            coinsText.Text = shownCoins + " <sprite=1>";
        }
        if (keysText != null && profile.RunKeys != shownKeys)
        {
            shownKeys = profile.RunKeys;
            keysText.Text = shownKeys == 0 ? "" : "+" + shownKeys + " key" + (shownKeys == 1 ? "" : "s");
        }
    }
}
