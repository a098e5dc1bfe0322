namespace TileCascade.Progress;

/// <summary>
/// Colours the shop's two tabs: the chosen one bright, with its line under it in the icon's colour,
/// the other dim and without a line. Which page each tab shows is bound to the tab buttons.
/// </summary>
public sealed class TabController : Component
{
    public Color selectedTab = Color.White;
    public Color selectedIcon = new(0.2f, 0.74f, 0.46f);
    public Color deselectedTab = new(0.75f, 0.76f, 0.8f);
    public Color deselectedIcon = new(0.45f, 0.47f, 0.53f);

    public Image? skinTab, skinTab2, skinIcon;
    public Image? costumeTab, costumeTab2, costumeIcon;

    public void SkinTab() => Colour(true);

    public void CostumeTab() => Colour(false);

    void Colour(bool skin)
    {
        Paint(skinTab, skin ? selectedTab : deselectedTab);
        Paint(skinTab2, skin ? selectedIcon : Color.Clear);
        Paint(skinIcon, skin ? selectedIcon : deselectedIcon);
        Paint(costumeTab, skin ? deselectedTab : selectedTab);
        Paint(costumeTab2, skin ? Color.Clear : selectedIcon);
        Paint(costumeIcon, skin ? deselectedIcon : selectedIcon);
    }

    static void Paint(Image? image, Color color)
    {
        if (image != null)
            image.Color = color;
    }
}
