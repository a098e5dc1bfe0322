using TileCascade.Flow;
using TileCascade.Presentation;
using TileCascade.Services;

namespace TileCascade.Progress;

/// <summary>
/// One tab of the shop: a grid with a button per colour scheme or costume, popping in row by row,
/// and the get button with the next item's price. The get button, or a collected coin goal, starts
/// the roulette: it highlights locked items in turn, slowing down along the shared roulette curve,
/// and ends on one that it unlocks, selects and frames.
/// </summary>
/// <remarks>
/// A spin decides its prize, unlocks it and takes its price at once (<see cref="Spin"/>); the
/// roulette then only shows it. A spin that finds nothing locked takes nothing. The get button pays
/// the grid's price, a collected coin goal its own (<see cref="Goals.CompleteGoal"/>).
/// </remarks>
public sealed class SkinsButtonSpawner : Component
{
    public const float DELAY = 0.15f;
    public const float SCALE_TIME = 0.2f;
    const int ROLLS = 25;
    const float MIN_DELAY = 0.05f;
    const float MAX_DELAY = 0.35f;

    public enum SkinType
    {
        Skin = 0,
        Costume = 1,
    }

    public SkinType type;
    public SceneObject? buttonTemplate;
    public Button? getButton;
    public Label? getButtonPriceText;

    /// <summary>Under the get button: why a press did nothing (the coins it lacks), for a few seconds.</summary>
    public Label? whyText;

    /// <summary>Shown in the get button's place once every item of the kind is owned.</summary>
    public SceneObject? allOwned;

    /// <summary>Real seconds the reason shows.</summary>
    public float whyTime = 2.5f;
    public Color selectedColor = new(1f, 0.75f, 0.1f);
    public Color deselectedColor = new(0.2f, 0.74f, 0.46f);

    /// <summary>The grid's layout: buttons to a row, a button's size and the gap between buttons.</summary>
    public int columns = 3;
    public Vector2 cellSize = new(120, 120);
    public float spacing = 14;

    [NotCopied]
    public bool isRolling;

    readonly List<SkinButtonScript> skinButtons = [];
    readonly List<Outline?> outlines = [];
    readonly List<Image?> images = [];
    Image? getButtonImage;
    Color getButtonStartColor = Color.White;
    int selectedSkin;
    bool built;
    // The item a spin under way has won: owned in the profile already, shown locked until the roulette lands.
    int rollingPrize = -1;
    float whyLeft;

    public IReadOnlyList<SkinButtonScript> Buttons => skinButtons;

    public int SelectedSkin => selectedSkin;

    protected override void OnCreate()
    {
        getButtonImage = getButton?.GetComponent<Image>();
        if (getButtonImage != null)
            getButtonStartColor = getButtonImage.Color;
        getButton?.OnClick.Add(GetSkin);
        getButton?.OnRefused.Add(SayWhy);
    }

    protected override void OnUpdate()
    {
        if (whyLeft <= 0)
            return;
        whyLeft -= Time.UnscaledDeltaTime;
        if (whyLeft <= 0)
            whyText?.Object.SetActive(false);
    }

    /// <summary>The get button pressed short of its price: says how many coins it lacks.</summary>
    void SayWhy()
    {
        if (whyText == null)
            return;
        int lacking = Price - SaveManager.Instance.Coins;
        if (lacking <= 0)
            return;
        whyText.Text = $"{lacking} more <sprite=1> needed";
        whyText.Object.SetActive(true);
        whyLeft = whyTime;
    }

    protected override void OnActivate() => StartRoutine(Refresh());

    protected override void OnFirstFrame() => Build();

    IEnumerator<Wait> Refresh()
    {
        while (Game.instance == null)
            yield return Wait.Frame;
        if (built)
        {
            ShowProfile();
            for (int i = 0; i < skinButtons.Count; i++)
                StartRoutine(ScaleRoutine(i, (i / columns + 1) * DELAY));
        }
        UpdateGetButton();
    }

    /// <summary>
    /// Shows every item owned or locked as the profile has it, and frames the selected one: the chest
    /// room, the XP reward and the keyboard change the profile while the grid is hidden. A spin under
    /// way keeps its prize locked and its highlight framed until it lands.
    /// </summary>
    void ShowProfile()
    {
        SaveManager profile = SaveManager.Instance;
        bool[] unlocked = type == SkinType.Costume ? profile.costumesUnlocked : profile.skinsUnlocked;
        for (int id = 0; id < skinButtons.Count; id++)
        {
            SkinButtonScript button = skinButtons[id];
            button.purchased = id < unlocked.Length && unlocked[id] && !(isRolling && id == rollingPrize);
            button.UpdateColors();
            button.UpdateIcons();
        }
        if (!isRolling)
            SelectFrameAt(type == SkinType.Costume ? profile.CostumeSelected : profile.SkinSelected);
    }

    /// <summary>Makes the buttons once; a roulette started before the grid's first frame builds them itself.</summary>
    void Build()
    {
        if (built || buttonTemplate == null)
            return;
        built = true;
        SkinManager skins = SkinManager.instance!;
        int n = type == SkinType.Costume ? skins.costumes.Length : skins.skins.Length;
        float width = columns * cellSize.X + (columns - 1) * spacing;
        for (int id = 0; id < n; id++)
        {
            SceneObject o = Scene.Instantiate(buttonTemplate, Object);
            if (o.GetComponent<RectTransform>() is RectTransform rect)
            {
                rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
                rect.SizeDelta = cellSize;
                rect.AnchoredPosition = new Vector2(-width / 2 + cellSize.X / 2 + id % columns * (cellSize.X + spacing), -id / columns * (cellSize.Y + spacing));
            }
            SkinButtonScript button = o.GetComponent<SkinButtonScript>()!;
            Outline? outline = o.GetComponent<Outline>();
            if (outline != null)
                outline.EffectColor = deselectedColor;
            skinButtons.Add(button);
            outlines.Add(outline);
            images.Add(o.GetComponent<Image>());
            button.parent = this;
            button.type = type;
            button.id = id;
            StartRoutine(ScaleRoutine(id, (id / columns + 1) * DELAY));
        }
        ShowProfile();
    }

    /// <summary>Button <paramref name="i"/> grows from nothing to full size over <see cref="SCALE_TIME"/>, after <paramref name="delay"/> seconds.</summary>
    public IEnumerator<Wait> ScaleRoutine(int i, float delay)
    {
        SceneObject button = skinButtons[i].Object;
        button.LocalScale = Vector3.Zero;
        yield return Wait.ForSeconds(delay);
        double start = Time.GameTimeAsDouble;
        while (true)
        {
            float t = Math.Clamp((float)((Time.GameTimeAsDouble - start) / SCALE_TIME), 0f, 1f);
            button.LocalScale = new Vector3(t);
            if (t >= 1)
                yield break;
            yield return Wait.Frame;
        }
    }

    /// <summary>Shows the price of the next item; the button works only at that balance and hides when nothing is left to get.</summary>
    public void UpdateGetButton()
    {
        if (getButton == null)
            return;
        int price = Price;
        bool affordable = SaveManager.Instance.Coins >= price;
        if (getButtonPriceText != null)
        {
            getButtonPriceText.Text = $"\n{price} <sprite=1>";
            getButtonPriceText.Color = affordable ? Color.White : new Color(0.5f, 0.5f, 0.5f, 1);
        }
        getButton.Interactable = affordable;
        if (getButtonImage != null)
            getButtonImage.Color = affordable ? getButtonStartColor : new Color(0.75f, 0.75f, 0.75f, 1);
        getButton.Object.Parent?.SetActive(LockedCount > 0);
        allOwned?.SetActive(LockedCount == 0);
        if (affordable || LockedCount == 0)
        {
            whyLeft = 0;
            whyText?.Object.SetActive(false);
        }
    }

    int Price => Game.instance == null ? int.MaxValue
        : type == SkinType.Costume ? Game.instance.CurrentCostumePrice : Game.instance.CurrentSkinPrice;

    int LockedCount => type == SkinType.Costume ? SaveManager.Instance.LockedCostumeCount : SaveManager.Instance.LockedSkinCount;

    /// <summary>Moves the selection frame to button <paramref name="id"/>; owned buttons keep a frame in the deselected colour.</summary>
    public void SelectFrameAt(int id)
    {
        Build();
        if (selectedSkin >= 0 && selectedSkin < skinButtons.Count && outlines[selectedSkin] is Outline previous)
        {
            previous.Enabled = skinButtons[selectedSkin].purchased;
            previous.EffectColor = deselectedColor;
        }
        if (id >= 0 && id < skinButtons.Count && outlines[id] is Outline frame)
        {
            frame.Enabled = true;
            frame.EffectColor = selectedColor;
        }
        selectedSkin = id;
    }

    /// <summary>The get button: pays the price and spins, when the balance reaches the price and something is left to get.</summary>
    public void GetSkin()
    {
        if (!CanSpin)
            return;
        int price = Price;
        if (SaveManager.Instance.Coins >= price)
            Spin(price);
    }

    /// <summary>No roulette of this grid is running, and the grid is shown: a spin can start.</summary>
    public bool CanSpin => !isRolling && IsActiveAndEnabled && Game.instance != null;

    /// <summary>
    /// Wins an item for <paramref name="price"/> coins and starts the roulette that shows it being
    /// won. The item is decided, unlocked and paid for here, in one go: the roulette only shows what
    /// is already settled, so a quit, a crash or a kill while it spins never keeps the coins and loses
    /// the item. The grid shows the item locked until the roulette lands on it.
    /// </summary>
    /// <returns>False, charging nothing, when no spin can start or nothing is left to win.</returns>
    public bool Spin(int price)
    {
        if (!CanSpin)
            return false;
        SaveManager profile = SaveManager.Instance;
        bool[] unlocked = type == SkinType.Costume ? profile.costumesUnlocked : profile.skinsUnlocked;
        var lockedIds = new List<int>();
        for (int i = 0; i < unlocked.Length; i++)
            if (!unlocked[i])
                lockedIds.Add(i);
        if (lockedIds.Count == 0)
            return false;
        // The buttons take their owned state from the profile: made after the unlock, the prize's would show it owned before the landing.
        Build();

        // The highlights, drawn as the roulette's rules draw them: each a locked item other than the
        // last, starting from the first; the last is the prize (with two locked, the lower id).
        var highlights = new List<int>(ROLLS);
        int selected = lockedIds[0];
        if (lockedIds.Count >= 2)
        {
            for (int i = 1; i < ROLLS; i++)
            {
                int next;
                do
                    next = lockedIds[Rng.Range(0, lockedIds.Count)];
                while (next == selected);
                selected = next;
                highlights.Add(selected);
            }
        }

        // Given before it is paid for, so that nothing can take the coins without the item.
        if (type == SkinType.Costume)
            profile.UnlockCostume(selected);
        else
            profile.UnlockSkin(selected);
        profile.Coins -= price;
        isRolling = true;
        rollingPrize = selected;
        Game.instance!.StartRoutine(SkinRoulette(highlights, selected));
        return true;
    }

    /// <summary>Shows a decided spin. Runs on the session controller, so that closing the shop does not stop it.</summary>
    IEnumerator<Wait> SkinRoulette(List<int> highlights, int prize)
    {
        AnimationCurve? curve = AnimationCurves.instance?.curveRoulette;
        for (int i = 0; i < highlights.Count; i++)
        {
            float c = curve?.Evaluate((i + 1) / (float)ROLLS) ?? 0;
            yield return Wait.ForSeconds(MIN_DELAY + (MAX_DELAY - MIN_DELAY) * c);
            SelectFrameAt(highlights[i]);
            AudioManager.instance?.Play(AudioManager.AudioClips.UI, true);
        }
        SaveManager profile = SaveManager.Instance;
        if (prize < skinButtons.Count)
        {
            SkinButtonScript button = skinButtons[prize];
            button.purchased = true;
            button.OnClickAction();
            button.UpdateIcons();
            button.UpdateColors();
        }
        else if (type == SkinType.Costume)
            profile.CostumeSelected = prize;
        else
            profile.SkinSelected = prize;
        SelectFrameAt(prize);
        UpdateGetButton();
        isRolling = false;
        rollingPrize = -1;
    }
}
