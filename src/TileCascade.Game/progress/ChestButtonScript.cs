using TileCascade.Services;

namespace TileCascade.Progress;

/// <summary>One chest of the chest room: a tap spends a key and opens it, paying its coins or its colour scheme.</summary>
public sealed class ChestButtonScript : Component
{
    public enum PrizeType
    {
        Coins = 0,
        Skin = 1,
    }

    public ChestsButtonSpawner? parent;
    public SceneObject? chest;
    public SkinButtonScript? skin;
    public Label? coinsText;

    public PrizeType type;
    public int number;

    public bool IsOpen => chest is { ActiveSelf: false };

    public void OnClickAction()
    {
        // An opened chest's tap target is gone with its lid; a second tap opens nothing.
        if (IsOpen || parent == null || !parent.IsClickAllowed())
            return;
        chest?.SetActive(false);
        SaveManager profile = SaveManager.Instance;
        if (type == PrizeType.Skin)
        {
            skin?.Object.SetActive(true);
            profile.UnlockSkin(number);
            profile.SkinSelected = number;
        }
        else
        {
            if (coinsText != null)
            {
                coinsText.Object.SetActive(true);
                coinsText.Text = "<sprite=1> " + number;
            }
            profile.Coins += number;
        }
        AudioManager.instance?.Play(AudioManager.AudioClips.Chest, true);
    }

    /// <summary>Closes the chest and hides its prize.</summary>
    public void Reset()
    {
        chest?.SetActive(true);
        skin?.Object.SetActive(false);
        if (coinsText != null)
        {
            coinsText.Object.SetActive(false);
            coinsText.Text = "";
        }
    }
}
