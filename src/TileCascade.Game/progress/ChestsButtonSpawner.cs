using TileCascade.Presentation;

namespace TileCascade.Progress;

/// <summary>
/// The chest room, opened by a win that leaves more than two keys: nine closed chests, each key
/// opens one. The chests hold the shuffled coin prizes, or, rarely, one holds a colour scheme the
/// player does not own yet. After three chests, or when the keys run out, the collect control shows,
/// which closes the room back to the win it opened over.
/// </summary>
public sealed class ChestsButtonSpawner : Component
{
    public const float SKIN_CHANCE = 0.12f;
    public const int CHESTS_PER_VISIT = 3;

    /// <summary>
    /// The coin prizes of the scene the code runs in (<see cref="Scene.Current"/>), shared by all its
    /// rooms: shuffled in place at every opening, the order carrying over to the next.
    /// </summary>
    public static int[] coinsPrizes => (Scene.Current ?? throw new InvalidOperationException("No scene runs on this thread.")).Keep<Prizes>().coins;

    public SceneObject? chestTemplate;
    public SceneObject? collectButton;

    /// <summary>The room's screen, which the collect control closes.</summary>
    public SceneObject? screen;

    /// <summary>
    /// The screen the room opens over (the win, with its ×3 offer): put away while the room shows, so
    /// that one screen shows at a time, and back, springing up again, when the collect control closes the room.
    /// </summary>
    public SceneObject? under;

    bool tookUnder;

    /// <summary>The room's layout: chests to a row, a chest's size and the gap between chests.</summary>
    public int columns = 3;
    public Vector2 cellSize = new(130, 130);
    public float spacing = 14;

    int keysPerFrame;
    readonly List<ChestButtonScript> buttons = [];

    public IReadOnlyList<ChestButtonScript> Buttons => buttons;

    public int KeysPerFrame => keysPerFrame;

    protected override void OnCreate()
    {
        if (chestTemplate == null)
            return;
        float width = columns * cellSize.X + (columns - 1) * spacing;
        // One batch: the room's own activation, which deals the chests, waits until all nine exist.
        using var batch = Scene.BeginBuild();
        for (int i = 0; i < Scene.Keep<Prizes>().coins.Length; i++)
        {
            SceneObject o = Scene.Instantiate(chestTemplate, Object);
            o.Name = "Chest" + i;
            if (o.GetComponent<RectTransform>() is RectTransform rect)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
                rect.SizeDelta = cellSize;
                rect.AnchoredPosition = new Vector2(-width / 2 + cellSize.X / 2 + i % columns * (cellSize.X + spacing), -i / columns * (cellSize.Y + spacing));
            }
            if (o.GetComponent<ChestButtonScript>() is ChestButtonScript chest)
                buttons.Add(chest);
        }
    }

    protected override void OnActivate()
    {
        if (under is { ActiveSelf: true })
        {
            under.SetActive(false);
            tookUnder = true;
        }
        ResetButtons();
    }

    /// <summary>Deals the room again: three chests to open, at most one colour scheme, the coin prizes shuffled.</summary>
    public void ResetButtons()
    {
        keysPerFrame = CHESTS_PER_VISIT;
        collectButton?.SetActive(false);
        int skinChest = -1, skinId = -1;
        if (Rng.Value < SKIN_CHANCE)
        {
            skinId = GetRandomLockedSkinId();
            if (skinId >= 0)
                skinChest = Rng.Range(0, buttons.Count);
        }
        int[] prizes = Scene.Keep<Prizes>().coins;
        Helper.Shuffle(prizes, -1);
        for (int i = 0; i < buttons.Count; i++)
        {
            ChestButtonScript chest = buttons[i];
            chest.Reset();
            chest.parent = this;
            if (i == skinChest)
            {
                chest.type = ChestButtonScript.PrizeType.Skin;
                chest.number = skinId;
                if (chest.skin != null)
                {
                    // The picture shows the scheme that is won.
                    chest.skin.id = skinId;
                    chest.skin.purchased = true;
                    chest.skin.UpdateIcons();
                    chest.skin.UpdateColors();
                }
            }
            else
            {
                chest.type = ChestButtonScript.PrizeType.Coins;
                chest.number = prizes[i];
            }
        }
    }

    /// <summary>A colour scheme the player does not own, or −1 when every one is owned.</summary>
    public static int GetRandomLockedSkinId()
    {
        SaveManager profile = SaveManager.Instance;
        if (profile.LockedSkinCount == 0)
            return -1;
        int n = profile.skinsUnlocked.Length;
        while (true)
        {
            int id = Rng.Range(0, n);
            if (!profile.skinsUnlocked[id])
                return id;
        }
    }

    /// <summary>Spends a key if there is one; the collect control shows once the visit's three chests are opened or the keys run out.</summary>
    public bool IsClickAllowed()
    {
        SaveManager profile = SaveManager.Instance;
        if (profile.Keys <= 0)
            return false;
        profile.Keys--;
        keysPerFrame--;
        if (profile.Keys <= 0 || keysPerFrame == 0)
            collectButton?.SetActive(true);
        return true;
    }

    /// <summary>The collect control: closes the room and goes back to the screen it opened over.</summary>
    public void Collect()
    {
        (screen ?? Object).SetActive(false);
        if (!tookUnder || under == null)
            return;
        tookUnder = false;
        under.SetActive(true);
        under.GetComponent<TriggerAllChildAnimators>()?.Trigger("Show");
    }

    sealed class Prizes
    {
        public readonly int[] coins = [10, 25, 25, 25, 25, 50, 50, 50, 100];
    }
}
