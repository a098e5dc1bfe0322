/*
 * Builds the advertising pieces of the interface: the button that asks for a rewarded placement,
 * the banner strip and the full-screen break. The methods create objects under a given parent
 * through the UiFactory, attach and wire the components that run them, and return the part a
 * caller needs to hold. The banner and the break are returned inactive, so they neither draw nor
 * catch the pointer until something activates them. Captions are found by the child name
 * "Caption", which ties AdControl and Caption to the way the button was built.
 */
namespace TileCascade;

public static partial class GameScene
{
    static readonly Color AdColor = new(0.95f, 0.55f, 0.15f);

    /// <summary>A control that asks for a rewarded placement: the video icon (loading at first), then its caption.</summary>
    static SceneObject AdControl(UiFactory ui, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, AdsManager.Ads ad, float fontSize)
    {
        // The button starts with an empty caption and a click that does nothing, because the
        // AdButton that handles the press needs this button first.
        Button button = ui.Button(parent, name, "", anchor, position, size, AdColor, () => { }, fontSize);
        SceneObject o = button.Object;
        // The icon is a square 14 units smaller than the control's height: a height of 74 gives
        // 60, with 7 spare above and below.
        SceneObject iconObject = ui.Rect(o, "Icon", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(size.Y - 14, size.Y - 14));
        Image icon = ui.Image(iconObject, Color.White);
        // While it can be used, the icon breathes.
        Animator breathe = iconObject.AddComponent<Animator>();
        breathe.useRealTime = true;
        // Only alpha is animated, from 1 down to 0.55 at 0.6 s and back to 1 at 1.2 s; equal first
        // and last keys let the loop restart without a jump.
        breathe.states.Add(new AnimatorState
        {
            name = "Breathe",
            clip = new AnimationClip
            {
                loop = true,
                tracks = [new AnimationTrack { property = "color.a", curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.6f, 0.55f), new Keyframe(1.2f, 1)) }],
            },
        });
        AdButton adButton = o.AddComponent<AdButton>();
        adButton.ad = ad;
        adButton.button = button;
        adButton.animator = breathe;
        adButton.icon = icon;
        adButton.loadingIcon = Icons.Loading();
        adButton.adIcon = Icons.Video();
        // Clearing first drops the placeholder listener, so Press is the only one left.
        button.OnClick.Clear();
        button.OnClick.Add(adButton.Press);
        // The caption sits right of the icon.
        RectTransform caption = o.Find("Caption")!.GetComponent<RectTransform>()!;
        // For a caption stretched over the control with a centred pivot, a height of 74 makes it
        // 78 narrower and moves it 39 right: the left edge comes in by 78 and the right edge
        // stays.
        caption.SizeDelta = new Vector2(-(size.Y + 4), 0);
        caption.AnchoredPosition = new Vector2((size.Y + 4) / 2, 0);
        return o;
    }

    /// <summary>
    /// The control must have a child "Caption" holding a Label; the null-forgiving marks check
    /// nothing, so a missing one throws here.
    /// </summary>
    static Label Caption(SceneObject control, string text)
    {
        Label label = control.Find("Caption")!.GetComponent<Label>()!;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// The banner: a strip of house content across the screen's bottom edge, over every screen but the
    /// break; it takes the taps that land on it, so none reaches a control hidden under it.
    /// </summary>
    static RectTransform BuildBanner(UiFactory ui, SceneObject canvas)
    {
        SceneObject strip = ui.Rect(canvas, "Banner", Bottom, Vector2.Zero, new Vector2(0, 64));
        RectTransform rect = strip.GetComponent<RectTransform>()!;
        // With anchors spanning the parent's bottom edge, the size delta of (0, 64) means the
        // parent's full width and 64 units of height.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        ui.Image(strip, new Color(0.05f, 0.06f, 0.1f, 0.92f), raycast: true);
        ui.Label(ui.Rect(strip, "Tag", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(120, 30)), "SPONSORED", 16, new Color(1, 1, 1, 0.6f), TextAlignment.Left, bold: true);
        SceneObject text = ui.Stretch(strip, "Text");
        // Clear of the tag on the left.
        text.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(70, 0);
        text.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-140, 0);
        ui.Label(text, "New colours in the SHOP", 24, Color.White, bold: true);
        strip.SetActive(false);
        return rect;
    }

    /// <summary>The "sponsored break" a rewarded placement shows: full screen, over every other screen.</summary>
    static SponsoredBreak BuildSponsoredBreak(UiFactory ui, SceneObject canvas)
    {
        SceneObject screen = ui.Stretch(canvas, "SponsoredBreak");
        // Drawn before its children, the backdrop catches only the presses that miss the buttons
        // above it.
        ui.Image(screen, new Color(0.05f, 0.06f, 0.1f, 0.97f), raycast: true);
        SponsoredBreak sponsored = screen.AddComponent<SponsoredBreak>();
        screen.AddComponent<ModalScreen>();

        ui.Label(ui.Rect(screen, "Title", Top, new Vector2(0, -110), new Vector2(480, 50)), "SPONSORED BREAK", 34, new Color(1, 1, 1, 0.75f), bold: true);
        sponsored.caption = ui.Label(ui.Rect(screen, "Caption", Top, new Vector2(0, -170), new Vector2(480, 50)), "", 30, Color.White, bold: true, outline: true);

        SceneObject stage = ui.Rect(screen, "Preview", Center, new Vector2(0, 20), new Vector2(440, 260));
        sponsored.floor = ui.Panel(stage, new Color(0.5f, 0.55f, 0.6f));
        SceneObject ledge = ui.Rect(stage, "Ledge", BottomLeft, new Vector2(0, 0), new Vector2(440, 30));
        ledge.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 0);
        // Once the anchors span the stage, the size delta is added to its width, so the earlier
        // 440 would make the ledge 880 wide.
        ledge.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 30);
        sponsored.ledge = ui.Image(ledge, Color.White);
        for (int i = 0; i < 8; i++)
        {
            // Offsets run from 24 to 346 in steps of 46, leaving 24 between dominoes 22 wide; the
            // y of 30 matches the ledge's height.
            SceneObject domino = ui.Rect(stage, "Domino" + i, BottomLeft, new Vector2(24 + i * 46, 30), new Vector2(22, 84));
            sponsored.dominoes.Add(ui.Panel(domino, Color.White));
        }
        SceneObject costume = ui.Rect(stage, "Costume", Center, Vector2.Zero, new Vector2(200, 200));
        sponsored.costume = ui.Image(costume, Color.White);
        costume.GetComponent<Image>()!.PreserveAspect = true;

        sponsored.countdownText = ui.Label(ui.Rect(screen, "Countdown", Bottom, new Vector2(0, 210), new Vector2(200, 100)), "", 80, Color.White, bold: true, outline: true);
        SceneObject hint = ui.Rect(screen, "Hint", Bottom, new Vector2(0, 140), new Vector2(480, 40));
        ui.Label(hint, "Watch to the end for your reward", 24, new Color(1, 1, 1, 0.7f));
        sponsored.rewardHint = hint;

        ui.Button(screen, "Skip", "SKIP", BottomLeft, new Vector2(24, 24), new Vector2(170, 74), new Color(0.4f, 0.42f, 0.5f), sponsored.Skip, 30);
        Button close = ui.Button(screen, "Close", "CLOSE", TopRight, new Vector2(-24, -24), new Vector2(170, 74), UiFactory.Accent, sponsored.Close, 30);
        // The break keeps this object so that it can reveal the close button, which starts hidden
        // while SKIP is shown.
        sponsored.closeControl = close.Object;
        close.Object.SetActive(false);
        screen.SetActive(false);
        return sponsored;
    }
}
