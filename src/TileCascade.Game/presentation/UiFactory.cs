namespace TileCascade;

/// <summary>Builds interface objects in code: rectangles, images, labels, buttons and toggles, in the game's look.</summary>
public sealed class UiFactory(Scene scene, Sprite panel)
{
    public static readonly Color Ink = new(0.12f, 0.13f, 0.18f);
    public static readonly Color Shade = new(0.08f, 0.09f, 0.14f, 0.6f);
    public static readonly Color Accent = new(0.2f, 0.74f, 0.46f);
    public static readonly Color Paper = new(1f, 0.98f, 0.94f);

    public Sprite PanelSprite { get; } = panel;

    /// <summary>A rectangle anchored at one point of its parent: <paramref name="anchor"/> and pivot alike, offset by <paramref name="position"/>.</summary>
    public SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject o = scene.CreateObject(name, parent);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A rectangle spanning its parent, inset by <paramref name="inset"/> on every side.</summary>
    public SceneObject Stretch(SceneObject parent, string name, float inset = 0)
    {
        SceneObject o = scene.CreateObject(name, parent);
        RectTransform r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = new Vector2(-2 * inset);
        return o;
    }

    public Image Image(SceneObject o, Color color, Sprite? sprite = null, bool raycast = false)
    {
        Image image = o.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    public Image Panel(SceneObject o, Color color) => Image(o, color, PanelSprite, raycast: true);

    public Label Label(SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center, bool bold = false, bool outline = false)
    {
        Label label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RaycastTarget = false;
        if (outline)
        {
            Outline line = o.AddComponent<Outline>();
            line.EffectColor = new Color(0, 0, 0, 0.45f);
            line.EffectDistance = new Vector2(2, -2);
        }
        return label;
    }

    /// <summary>A rounded button with a caption; <paramref name="onClick"/> runs on a click.</summary>
    public Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, float fontSize = 36)
    {
        SceneObject o = Rect(parent, name, anchor, position, size);
        Image background = Panel(o, color);
        Button button = o.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.Add(onClick);
        Clicks(button);
        Label(Stretch(o, "Caption"), caption, fontSize, Color.White, bold: true, outline: true);
        return button;
    }

    /// <summary>The interface's click, heard on every press of <paramref name="button"/> that it takes.</summary>
    public static void Clicks(Button button)
    {
        PlaySoundScript click = button.Object.AddComponent<PlaySoundScript>();
        click.id = AudioManager.AudioClips.UI;
        click.button = button;
    }

    /// <summary>A square switch <paramref name="side"/> units wide showing <paramref name="icon"/>, struck through while it is on (the game's switches store "off" flags).</summary>
    public Toggle Switch(SceneObject parent, string name, Sprite icon, Sprite strike, Vector2 anchor, Vector2 position, float side)
    {
        SceneObject o = Rect(parent, name, anchor, position, new Vector2(side, side));
        Panel(o, Shade);
        Image(Stretch(o, "Icon", 10), Color.White, icon);
        Image struck = Image(Stretch(o, "Strike", 6), Color.White, strike);
        Toggle toggle = o.AddComponent<Toggle>();
        toggle.Graphic = struck;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}
