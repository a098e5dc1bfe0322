namespace TileCascade.Progress;

/// <summary>
/// One item of a shop grid: an owned colour scheme shows its four colours (a standing domino, one
/// being struck, a struck one, a ledge and the floor), an owned costume its icon in the selected
/// scheme's domino colour, a locked item a lock. Tapping an owned item selects it.
/// </summary>
public sealed class SkinButtonScript : Component
{
    /// <summary>The tint of every picture of a locked item.</summary>
    public static readonly Color colorLocked = new(0.8f, 0.8f, 0.8f, 1);

    public SkinsButtonSpawner? parent;
    public SkinsButtonSpawner.SkinType type;
    public int id;
    public bool purchased;

    public Image? locked, domino, dominoJustHit, dominoHit, ledge, floor;

    Sprite? dominoCopy;
    Image? img;
    Outline? outline;

    public Outline? Frame => outline;

    protected override void OnCreate()
    {
        dominoCopy = domino?.Sprite;
        img = GetComponent<Image>();
        outline = GetComponent<Outline>();
    }

    protected override void OnActivate()
    {
        UpdateIcons();
        UpdateColors();
    }

    /// <summary>The tap: selects an owned item in the profile (which applies it) and frames it.</summary>
    public void OnClickAction()
    {
        if (!purchased)
            return;
        SaveManager profile = SaveManager.Instance;
        if (type == SkinsButtonSpawner.SkinType.Costume)
            profile.CostumeSelected = id;
        else
            profile.SkinSelected = id;
        parent?.SelectFrameAt(id);
    }

    /// <summary>Makes this button's item owned in the profile and shows it so.</summary>
    public void Unlock()
    {
        if (type == SkinsButtonSpawner.SkinType.Costume)
            SaveManager.Instance.UnlockCostume(id);
        else
            SaveManager.Instance.UnlockSkin(id);
        purchased = true;
        UpdateIcons();
        UpdateColors();
    }

    public void UpdateIcons()
    {
        if (outline != null)
            outline.Enabled = purchased;
        if (locked != null)
            locked.Enabled = !purchased;
        if (domino != null)
        {
            domino.Enabled = purchased;
            Sprite[] icons = SkinManager.instance?.costumeIcons ?? [];
            domino.Sprite = type == SkinsButtonSpawner.SkinType.Costume && id >= 0 && id < icons.Length ? icons[id] : dominoCopy;
        }
        bool scheme = purchased && type == SkinsButtonSpawner.SkinType.Skin;
        foreach (Image? picture in (ReadOnlySpan<Image?>)[dominoJustHit, dominoHit, ledge, floor])
            if (picture != null)
                picture.Enabled = scheme;
    }

    public void UpdateColors()
    {
        Skin[] skins = SkinManager.instance?.skins ?? [];
        if (skins.Length == 0)
            return;
        Skin s = skins[Math.Clamp(id, 0, skins.Length - 1)];
        if (purchased && img != null)
            img.Color = Color.White;
        if (domino != null)
        {
            domino.Color = !purchased ? colorLocked
                : type == SkinsButtonSpawner.SkinType.Costume ? skins[SaveManager.Instance.SkinSelected].Domino
                : s.Domino;
        }
        if (type != SkinsButtonSpawner.SkinType.Skin)
            return;
        SetColor(dominoHit, purchased ? s.DominoOnHit : colorLocked);
        SetColor(dominoJustHit, purchased ? Color.LerpUnclamped(s.Domino, s.DominoOnHit, 0.75f) : colorLocked);
        SetColor(ledge, purchased ? s.Ledge : colorLocked);
        SetColor(floor, purchased ? s.Floor : colorLocked);
    }

    static void SetColor(Image? image, Color color)
    {
        if (image != null)
            image.Color = color;
    }
}
