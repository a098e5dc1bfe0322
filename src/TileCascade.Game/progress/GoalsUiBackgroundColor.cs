namespace TileCascade.Progress;

/// <summary>A background image of the goals screen that takes the colour scheme's floor colour, a little see-through.</summary>
public sealed class GoalsUiBackgroundColor : Component
{
    Image? image;

    protected override void OnCreate() => image = GetComponent<Image>();

    // Until the first change after this, the image keeps its own colour.
    protected override void OnFirstFrame() => SkinManager.Changed += UpdateColor;

    public void UpdateColor()
    {
        if (image != null && SkinManager.instance != null)
            image.Color = SkinManager.instance.floor.Color.WithAlpha(0.8f);
    }
}
