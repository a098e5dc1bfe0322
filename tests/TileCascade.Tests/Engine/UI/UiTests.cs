/*
 * Tests the interface layer from layout through text to pointer input, each on a Scene of its own
 * built by the helpers at the top. A Canvas is the root, RectTransforms nest below it, and images,
 * labels, buttons and toggles sit on the same objects. Layout is in canvas units with y up, while
 * the screen and the pointer use pixels with y down, so tests convert between them. Layout results
 * can be read straight after a change, but pointer input takes effect only when the scene is
 * stepped, so presses and releases each run a frame.
 */
using System.Numerics;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using TileCascade.Engine.UI;

namespace TileCascade.Tests.Engine.UI;

public class UiTests
{
    const float FRAME = 1 / 60f;

    /// <summary>
    /// The same size as the canvas's reference resolution, so here the scale is 1 and one canvas
    /// unit is one pixel; only the direction of y differs.
    /// </summary>
    static readonly Vector2 Phone = new(540, 960);

    // ---- fixture ----

    static Scene NewScene(Vector2 screen) => new() { RethrowErrors = true, ScreenSize = screen };

    /// <summary>
    /// The order goes into the object's name as well, so canvases of different order can be told
    /// apart.
    /// </summary>
    static Canvas AddCanvas(Scene scene, int order = 0)
    {
        Canvas canvas = scene.CreateObject($"canvas{order}").AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>
    /// The parent must already belong to a scene. Anchors are fractions of the parent's rectangle:
    /// where min and max are equal on an axis, the size is the rectangle's own size, and where they
    /// differ it is added to the stretch between them.
    /// </summary>
    static RectTransform AddRect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        RectTransform rect = parent.Scene!.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A fixed-size box centred on a canvas point (canvas units, y up).</summary>
    static RectTransform AddBox(SceneObject parent, string name, Vector2 centre, Vector2 size) =>
        AddRect(parent, name, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), centre, size);

    /// <summary>
    /// Several buttons can share one list, which then shows the order of clicks across all of them.
    /// Without a list the button gets a fresh one.
    /// </summary>
    static (Button Button, Image Image, List<string> Clicks) AddButton(SceneObject parent, string name, Vector2 centre, Vector2 size, List<string>? clicks = null)
    {
        clicks ??= [];
        List<string> log = clicks;
        RectTransform rect = AddBox(parent, name, centre, size);
        // The Image is what the pointer hits and what the Button tints; the Button has no area of
        // its own.
        Image image = rect.Object.AddComponent<Image>();
        Button button = rect.Object.AddComponent<Button>();
        button.OnClick.Add(() => log.Add(name));
        return (button, image, clicks);
    }

    /// <summary>Screen point (pixels, y down) of a canvas point on a phone-sized screen.</summary>
    static Vector2 OnPhone(float x, float y) => new(x, Phone.Y - y);

    /// <summary>
    /// Sets the input first and steps afterwards, because the scene acts on the input as it stands
    /// when the frame runs.
    /// </summary>
    static void Press(Scene scene, Vector2 at)
    {
        scene.Input.SetMousePosition(at);
        scene.Input.SetMouseButton(0, true);
        scene.Step(FRAME);
    }

    static void Release(Scene scene, Vector2 at)
    {
        scene.Input.SetMousePosition(at);
        scene.Input.SetMouseButton(0, false);
        scene.Step(FRAME);
    }

    /// <summary>
    /// Press and release need a frame each; set within one frame, the release would overwrite the
    /// press before the scene had seen it.
    /// </summary>
    static void Click(Scene scene, Vector2 at)
    {
        Press(scene, at);
        Release(scene, at);
    }

    /// <summary>
    /// Scaling leaves small float errors, so the values are rounded to two decimals and can then be
    /// compared as whole rectangles.
    /// </summary>
    static RectangleF Rounded(RectangleF r) =>
        new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    // ---- layout ----

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectangleF> AnchorCases => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → rect on the 540 × 960 canvas (y up)
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 540, 960) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new(10, 20, 520, 920) },
        { new(0, 0), new(0.4f, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 216, 960) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(220, 455, 100, 50) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(10, 10), new(100, 50), new(280, 490, 100, 50) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new(430, 890, 100, 50) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 30), new(0, 80), new(0, 30, 540, 80) },
        // Stretched with an off-centre pivot: the anchored position moves the pivot, the size grows about it.
        { new(0, 0), new(1, 1), new(0, 1), new(5, -5), new(-40, -60), new(5, 55, 500, 900) },
    };

    /// <summary>
    /// Take the last case. The size is 540 - 40 by 960 - 60, so 500 by 900. The pivot (0, 1) is the
    /// top-left corner, placed at (0, 960) + (5, -5) = (5, 955), which puts the lower edge at 955 -
    /// 900 = 55.
    /// </summary>
    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void RectFollowsAnchorsPivotAndPosition(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, RectangleF expected)
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        RectTransform rect = AddRect(canvas.Object, "r", anchorMin, anchorMax, pivot, position, size);

        Assert.Equal(expected, Rounded(rect.Rect));
        // On the screen y runs down, so the top edge, YMax, becomes the start. A bar at y 30 with
        // height 80 starts at 960 - 110 = 850.
        Assert.Equal(new RectangleF(expected.X, 960 - expected.YMax, expected.Width, expected.Height), Rounded(rect.ScreenRect));
    }

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, so the reference area always fits,
    /// and the other axis gets the spare room. For 1920 by 1080 that is the smaller of 3.56 and
    /// 1.125, and the canvas becomes 1920 / 1.125 = 1706.67 units wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 540, 960)]
    [InlineData(1080, 1920, 2f, 540, 960)]
    [InlineData(1920, 1080, 1.125f, 1706.67f, 960)]
    [InlineData(1280, 1024, 1.0667f, 1200, 960)]
    public void CanvasFitsTheReferenceResolutionIntoTheScreen(float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        using Scene scene = NewScene(new Vector2(width, height));
        Canvas canvas = AddCanvas(scene);
        RectTransform full = AddRect(canvas.Object, "full", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        RectTransform corner = AddRect(canvas.Object, "corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50));

        Assert.Equal(scale, canvas.Scale, 3);
        Assert.Equal(canvasWidth, canvas.Size.X, 1);
        Assert.Equal(canvasHeight, canvas.Size.Y, 1);
        Assert.Equal(new RectangleF(0, 0, width, height), Rounded(full.ScreenRect));
        // Pinned to the top-right corner at any screen shape, at the canvas scale.
        RectangleF pinned = corner.ScreenRect;
        // 110 is the offset of 10 from the right edge plus the width of 100. The scale is applied
        // to both, so the corner box keeps its proportions on any screen.
        Assert.Equal(width - 110 * canvas.Scale, pinned.X, 2);
        Assert.Equal(20 * canvas.Scale, pinned.Y, 2);
        Assert.Equal(100 * canvas.Scale, pinned.Width, 2);
        Assert.Equal(50 * canvas.Scale, pinned.Height, 2);
    }

    /// <summary>
    /// Each change is checked without a step in between, so a rectangle must never be served from a
    /// layout older than its own anchors, its parent or the screen size.
    /// </summary>
    [Fact]
    public void FilledBarInsideAFrameFollowsFillParentAndScreenChanges()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        RectTransform frame = AddRect(canvas.Object, "frame", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), new(400, 40));
        RectTransform fill = AddRect(frame.Object, "fill", Vector2.Zero, new(0.4f, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // 0.4 of the frame's width of 400 is 160. On the screen the top edge is at 960 - 20 - 40 =
        // 900.
        Assert.Equal(new RectangleF(20, 20, 160, 40), Rounded(fill.Rect));
        Assert.Equal(new RectangleF(20, 900, 160, 40), Rounded(fill.ScreenRect));

        fill.AnchorMax = new Vector2(0.75f, 1);
        Assert.Equal(new RectangleF(20, 20, 300, 40), Rounded(fill.Rect));

        frame.AnchoredPosition = new Vector2(100, 200);
        Assert.Equal(new RectangleF(100, 200, 300, 40), Rounded(fill.Rect));

        scene.ScreenSize = new Vector2(1080, 1920);
        // The screen is twice the reference size, so the scale is 2. The top edge lies 200 + 40 =
        // 240 units above the bottom, which is 480 pixels.
        Assert.Equal(new RectangleF(200, 1920 - 480, 600, 80), Rounded(fill.ScreenRect));

        // Moved under another parent, the fill spans that parent instead.
        RectTransform other = AddRect(canvas.Object, "other", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 10));
        // With worldPositionStays false the anchors and offsets are kept as they are and applied
        // to the new parent: 0.75 of 200 is 150.
        fill.Object.SetParent(other.Object, worldPositionStays: false);
        Assert.Equal(new RectangleF(0, 0, 150, 10), Rounded(fill.Rect));
    }

    // ---- text ----

    static Label AddLabel(Scene scene, string text, Vector2 size, TextAlignment alignment = TextAlignment.TopLeft, float fontSize = 20)
    {
        // Uses the canvas the scene already has, so a second label in a test does not bring a
        // second canvas.
        Canvas canvas = scene.FindComponent<Canvas>() ?? AddCanvas(scene);
        // Anchors and pivot are all at the lower left, so that corner is fixed at (100, 500) and a
        // larger size grows up and to the right.
        Label label = AddRect(canvas.Object, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 500), size).Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Writes a run as one line, so whole lists of runs can be compared: the text, then |b if bold,
    /// the colour with its alpha, and the link's id. A red bold "both" gives both|b|#FF0000FF.
    /// </summary>
    static string Describe(Label label, TextRun run)
    {
        string text = run.IsSprite ? $"<sprite {run.Sprite}>" : run.Text.ToString();
        if (run.Bold)
            text += "|b";
        // A run has a colour only if the markup gave it one; the label's own colour does not
        // appear here.
        if (run.Color is { } c)
            text += $"|#{c.ToHexRgb()}{(int)MathF.Round(c.A * 255):X2}";
        // Link is an index into the label's links and is negative for a run outside any link.
        if (run.Link >= 0)
            text += "|@" + label.GetLinkId(run.Link);
        return text;
    }

    static string[] Describe(Label label) => [.. label.GetRuns().Select(r => Describe(label, r))];

    public static TheoryData<string, string[]> MarkupCases => new()
    {
        { "plain words", ["plain words"] },
        { "a <b>bold</b> c", ["a ", "bold|b", " c"] },
        { "<color=#FF0000>red <b>both</b></color> none", ["red |#FF0000FF", "both|b|#FF0000FF", " none"] },
        { "<color=#00FF0080>half</color>", ["half|#00FF0080"] },
        { "<color=#FF0000>r<color=#0000FF>b</color>r</color>", ["r|#FF0000FF", "b|#0000FFFF", "r|#FF0000FF"] },
        { "<color=green>ok</color>", ["ok|#00FF00FF"] },
        { "<b>open to the end", ["open to the end|b"] },
        { "Win 5<sprite=1>!", ["Win 5", "<sprite 1>", "!"] },
        { "<link=\"shop\">Shop</link> or <link=help>Help</link>", ["Shop|@shop", " or ", "Help|@help"] },
        { "<link=a>go <b>now</b></link>", ["go |@a", "now|b|@a"] },
        // Unknown, malformed and unmatched tags are text as written.
        { "<i>x</i>", ["<i>x</i>"] },
        { "<color=#12>x</color>", ["<color=#12>x</color>"] },
        { "</b>x<b", ["</b>x<b"] },
        { "1 < 2 > 0", ["1 < 2 > 0"] },
        { "<sprite=-1><sprite=a>", ["<sprite=-1><sprite=a>"] },
        { "<link=\"\">x</link>", ["<link=\"\">x</link>"] },
        { "a<b>b</b", ["a", "b</b|b"] },
    };

    /// <summary>
    /// A new run starts wherever the style changes. Nested tags return to the outer style when they
    /// close, so red, blue and red again give three runs. A tag that is left open lasts to the end
    /// of the text, and what is not a valid tag stays visible as typed.
    /// </summary>
    [Theory]
    [MemberData(nameof(MarkupCases))]
    public void MarkupSplitsTheTextIntoStyledRuns(string text, string[] expected)
    {
        using Scene scene = NewScene(Phone);
        Label label = AddLabel(scene, text, new Vector2(500, 40));

        Assert.Equal(expected, Describe(label));
    }

    /// <summary>
    /// The screen is twice the reference size here, so a mix-up of pixels and canvas units would
    /// show as a missed link.
    /// </summary>
    [Fact]
    public void LinksAreCountedInOrderAndFoundUnderThePointer()
    {
        using Scene scene = NewScene(Phone * 2);
        // 11 canvas units a character at size 20: "Tap " 0–44, "here" 44–88, " or " 88–132, "there" 132–187.
        Label label = AddLabel(scene, "Tap <link=\"shop\">here</link> or <link=help>there</link>", new Vector2(300, 40));
        Assert.Equal(2, label.LinkCount);
        Assert.Equal("shop", label.GetLinkId(0));
        Assert.Equal("help", label.GetLinkId(1));

        RectangleF rect = label.RectTransform!.ScreenRect;
        // Turns an offset from the label's top-left corner, in canvas units, into a screen point;
        // the factor 2 is the canvas scale.
        Vector2 At(float x, float y) => new(rect.X + x * 2, rect.Y + y * 2);
        // 60 lies in "here" and 150 in "there", while 100 falls in the plain " or " and 20 in "Tap
        // ". The point at y 30 is below the only line, which is 20 high.
        Assert.Equal(0, label.FindLink(At(60, 10)));
        Assert.Equal(1, label.FindLink(At(150, 10)));
        Assert.Equal(-1, label.FindLink(At(100, 10)));
        Assert.Equal(-1, label.FindLink(At(60, 30)));
        Assert.Equal(-1, label.FindLink(At(20, 10)));

        // Wrapped onto a second line, the link is found there and no longer on the first.
        label.Wrap = true;
        // The whole line needs 187 units and no longer fits in 140. "Tap here or" takes 121, so
        // "there" moves to the second line and covers 0 to 55 there, at y 20 to 40.
        label.RectTransform.SizeDelta = new Vector2(140, 40);
        Assert.Equal(-1, label.FindLink(At(150, 10)));
        Assert.Equal(1, label.FindLink(At(20, 30)));
    }

    /// <summary>
    /// "one two three" would need 13 × 5.5 = 71.5 units, so it breaks after "one two", which takes
    /// 38.5. The space at the break belongs to neither run.
    /// </summary>
    [Fact]
    public void WrappedLinesBreakAtSpacesAndAreAlignedInTheRect()
    {
        using Scene scene = NewScene(Phone);
        // 5.5 units a character at size 10; the box is 50 wide and 40 high.
        Label label = AddLabel(scene, "one two three\nfour  ", new Vector2(50, 40), TextAlignment.Center, fontSize: 10);
        label.Wrap = true;
        RectangleF box = label.RectTransform!.ScreenRect;

        IReadOnlyList<TextRun> runs = label.GetRuns();
        Assert.Equal(["one two", "three", "four"], runs.Select(r => r.Text.ToString()));
        // Three lines of 10 centred in 40: 5 above; each line centred on its own width, trailing spaces ignored.
        Assert.Equal([box.Y + 5, box.Y + 15, box.Y + 25], runs.Select(r => r.Rect.Y));
        // The start of a line is rounded to a whole pixel: (50 - 38.5) / 2 is 5.75, so with the
        // box at 100 the line starts at 106.
        Assert.Equal(MathF.Round(box.X + (50 - 38.5f) / 2), runs[0].Rect.X);
        Assert.Equal(MathF.Round(box.X + (50 - 27.5f) / 2), runs[1].Rect.X);
        Assert.Equal(MathF.Round(box.X + (50 - 22f) / 2), runs[2].Rect.X);

        label.Alignment = TextAlignment.BottomRight;
        runs = label.GetRuns();
        // Aligned to the bottom, the last line ends on the lower edge of the box, so it starts one
        // line height of 10 above it.
        Assert.Equal(box.YMax - 10, runs[2].Rect.Y);
        Assert.Equal(MathF.Round(box.XMax - 22f), runs[2].Rect.X);

        // Without wrapping only the explicit break splits lines.
        label.Wrap = false;
        Assert.Equal(["one two three", "four"], label.GetRuns().Select(r => r.Text.ToString()));
    }

    /// <summary>
    /// Wrapping is tried first, and only then is the size reduced in steps of 0.9. "one two three"
    /// takes 143 units at size 20; after four steps it is still 93.8 wide, and the fifth brings it
    /// to 84.4, which fits in 90. "unbreakable" takes 121 and fits in 80 after four steps.
    /// </summary>
    [Theory]
    // 0.55 of the size a character: 11 units at size 20.
    [InlineData("one two three", 90f, 40f, 20f, 20f)]      // "one two" and "three" on two lines of 20: fits at its size
    [InlineData("one two three", 90f, 20f, 20f, 11.81f)]   // one line high: the whole line fits at 0.9^5 of the size
    [InlineData("unbreakable", 80f, 40f, 20f, 13.12f)]     // a word wider than the box: drawn smaller
    [InlineData("far far far too long for this", 20f, 10f, 20f, 10f)] // never below half its size, even if it overflows
    public void TextWrapsToItsRectangleAndShrinksOnlyWhenWrappingIsNotEnough(string text, float width, float height, float size, float drawn)
    {
        using Scene scene = NewScene(Phone);
        // AddLabel does not touch Wrap, so this is what a label does by default.
        Label label = AddLabel(scene, text, new Vector2(width, height), fontSize: size);
        IReadOnlyList<TextRun> runs = label.GetRuns();
        Assert.All(runs, r => Assert.Equal(drawn, r.FontSize, 2));
        // At the smallest size the text may run over the box, so its position is checked only for
        // sizes above that limit.
        if (drawn > size * Label.MIN_FIT)
        {
            RectangleF box = label.RectTransform!.ScreenRect;
            // Allows one unit at each edge, since positions are rounded to whole pixels.
            Assert.All(runs, r => Assert.True(r.Rect.X >= box.X - 1 && r.Rect.XMax <= box.XMax + 1 && r.Rect.Y >= box.Y - 1 && r.Rect.YMax <= box.YMax + 1, $"'{r.Text}' at {r.Rect} outside {box}"));
        }
    }

    /// <summary>
    /// A colour in the markup replaces the label's red, green and blue but not its alpha; the two
    /// alphas are multiplied. Hex 80 is 128, so the first run gets 128 / 255 × 0.5, about 0.25. A
    /// sprite stays white, so its picture keeps its own colours, and takes only the label's alpha.
    /// </summary>
    [Fact]
    public void RunColourFollowsMarkupLabelAlphaAndTint()
    {
        using Scene scene = NewScene(Phone);
        Label label = AddLabel(scene, "<color=#FF000080>red</color> plain<sprite=0>", new Vector2(500, 40));
        label.Color = new Color(0, 0, 1, 0.5f);
        IReadOnlyList<TextRun> runs = label.GetRuns();

        Assert.Equal(new Color(1, 0, 0, 128 / 255f * 0.5f), label.ColorOf(runs[0]));
        Assert.Equal(new Color(0, 0, 1, 0.5f), label.ColorOf(runs[1]));
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.ColorOf(runs[2]));
    }

    /// <summary>
    /// Runs, links and hits may be asked for every frame, so once the results exist, asking again
    /// must not create garbage.
    /// </summary>
    [Fact]
    public void UnchangedLabelAndPointerQueriesAllocateNothing()
    {
        using Scene scene = NewScene(Phone);
        Label label = AddLabel(scene, "Get <color=#FFD700>50</color> <sprite=1> <link=more>more</link>", new Vector2(400, 80));
        label.Wrap = true;
        UiSystem ui = scene.Ui;
        Vector2 point = label.RectTransform!.ScreenRect.Center;
        // The first calls may parse, lay out and allocate, so they are made before the measured
        // part.
        label.GetRuns();
        label.FindLink(point);
        ui.Raycast(point);

        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                label.GetRuns();
                label.FindLink(point);
                ui.Raycast(point);
            }
        }));
    }

    // ---- pointer ----

    [Fact]
    public void ButtonClickFiresOnceAndTintsWhileHeld()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        (Button _, Image image, List<string> clicks) = AddButton(canvas.Object, "play", new(270, 480), new(200, 80));
        Vector2 centre = OnPhone(270, 480);

        // A press alone only tints the button; the click comes with the release.
        Press(scene, centre);
        Assert.Empty(clicks);
        Assert.NotEqual(Color.White, image.Tint);

        Release(scene, centre);
        Assert.Equal(["play"], clicks);
        Assert.Equal(Color.White, image.Tint);

        // Further frames with the button up must not repeat the click.
        scene.Step(FRAME);
        scene.Step(FRAME);
        Assert.Equal(["play"], clicks);
    }

    /// <summary>Held, a button sinks under the finger and comes back as it is let go; a scale something else gave it meanwhile (a pop-in) is kept.</summary>
    [Fact]
    public void AHeldButtonSinksAndComesBackUnlessItWasScaledMeanwhile()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        (Button button, Image _, List<string> clicks) = AddButton(canvas.Object, "play", new(270, 480), new(200, 80));
        Vector2 centre = OnPhone(270, 480);
        // Starts from a scale other than 1, so sinking has to be relative to the object's own
        // scale and the release has to restore that one instead of 1.
        button.Object.LocalScale = new Vector3(1.2f, 1.2f, 1);

        Press(scene, centre);
        Vector3 held = button.Object.LocalScale;
        Assert.True(held.X < 1.2f && held.X > 1f && held.X == held.Y && held.Z == 1, $"held at {held}");
        Release(scene, centre);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), button.Object.LocalScale);
        Assert.Equal(["play"], clicks);

        // If the scale was changed from outside during the press, the release must leave it alone;
        // putting back the remembered 1.2 would undo the other change.
        Press(scene, centre);
        button.Object.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Release(scene, centre);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), button.Object.LocalScale);

        // Put away while held, it comes back at its size.
        button.Object.LocalScale = Vector3.One;
        Press(scene, centre);
        // No step follows, so the scale must be restored at the moment the object is switched off.
        // Otherwise it would reappear shrunken, as the release no longer reaches it.
        button.Object.SetActive(false);
        Assert.Equal(Vector3.One, button.Object.LocalScale);
    }

    /// <summary>
    /// A click needs the press and the release on the same button. A release over another button or
    /// over empty space drops it.
    /// </summary>
    [Fact]
    public void ReleaseAwayFromThePressedButtonIsNoClick()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        List<string> clicks = [];
        AddButton(canvas.Object, "a", new(135, 480), new(200, 80), clicks);
        (Button _, Image bImage, List<string> _) = AddButton(canvas.Object, "b", new(405, 480), new(200, 80), clicks);
        Vector2 a = OnPhone(135, 480);
        Vector2 b = OnPhone(405, 480);

        Press(scene, a);
        Release(scene, b);
        Press(scene, a);
        Release(scene, OnPhone(270, 100));
        Assert.Empty(clicks);
        Assert.Equal(Color.White, bImage.Tint);

        // Leaving and coming back before the release is still a click.
        Press(scene, a);
        // The pointer moves with the button still down, and the step lets the scene notice that it
        // has left before it returns.
        scene.Input.SetMousePosition(b);
        scene.Step(FRAME);
        Release(scene, a);
        Assert.Equal(["a"], clicks);
    }

    /// <summary>
    /// The icon covers all but a margin of 10 units of the button and is drawn over it, so it is
    /// hit first. It handles no clicks, so the press goes up to the nearest parent that does.
    /// </summary>
    [Fact]
    public void PressOnAChildGraphicReachesTheButtonOnItsParent()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        (Button button, Image _, List<string> clicks) = AddButton(canvas.Object, "shop", new(270, 480), new(200, 80));
        Image icon = AddRect(button.Object, "icon", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20)).Object.AddComponent<Image>();

        Click(scene, OnPhone(270, 480));

        Assert.Equal(["shop"], clicks);
        // Raycast gives the graphic that was hit, not the control that would react to it.
        Assert.Equal(icon, scene.Ui.Raycast(OnPhone(270, 480)));
    }

    [Fact]
    public void ToggleFlipsOnClickAndNotifies()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        RectTransform rect = AddBox(canvas.Object, "sound", new(270, 480), new(80, 80));
        rect.Object.AddComponent<Image>();
        Toggle toggle = rect.Object.AddComponent<Toggle>();
        Image check = AddRect(rect.Object, "check", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
        // The mark covers the whole box, so it must let the pointer through to the box's own
        // Image.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        // Sets a known start without telling listeners, so the first click has to turn the toggle
        // on and be the first value heard.
        toggle.SetIsOnWithoutNotify(false);
        List<bool> heard = [];
        toggle.OnValueChanged.Add(heard.Add);

        Click(scene, OnPhone(270, 480));
        Assert.True(toggle.IsOn);
        // The mark's Enabled follows IsOn, which is how the state becomes visible.
        Assert.True(check.Enabled);
        Click(scene, OnPhone(270, 480));
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void HigherOrderCanvasCatchesThePointerFirst()
    {
        using Scene scene = NewScene(Phone);
        List<string> clicks = [];
        // The popup canvas is made first, so that only its order can put it on top.
        Canvas popup = AddCanvas(scene, order: 10);
        Canvas hud = AddCanvas(scene, order: 0);
        // This button fills the whole canvas, so the popup's button can win only where it lies, x
        // 170 to 370 and y 380 to 580.
        AddButton(hud.Object, "under", new(270, 480), new(540, 960), clicks);
        AddButton(popup.Object, "over", new(270, 480), new(200, 200), clicks);

        Click(scene, OnPhone(270, 480));
        // The second point is below the popup's button, so the click passes the higher canvas and
        // reaches the lower one.
        Click(scene, OnPhone(270, 100));
        Assert.Equal(["over", "under"], clicks);

        // Within a canvas the later sibling is drawn over the earlier one.
        AddButton(hud.Object, "later", new(270, 100), new(100, 100), clicks);
        Click(scene, OnPhone(270, 100));
        Assert.Equal("later", clicks[^1]);

        // A graphic that does not catch the pointer lets it through; one that does blocks it.
        Image veil = AddRect(popup.Object, "veil", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Object.AddComponent<Image>();
        veil.RaycastTarget = false;
        Click(scene, OnPhone(270, 480));
        Assert.Equal("over", clicks[^1]);
        veil.RaycastTarget = true;
        int before = clicks.Count;
        // The veil was added after "over" and lies on top of it. It has no control of its own, so
        // the press ends there and reaches neither canvas's button.
        Click(scene, OnPhone(270, 480));
        Assert.Equal(before, clicks.Count);
        Assert.True(scene.Ui.IsPointerOverInterface);
    }

    /// <summary>
    /// A control that is not interactable still blocks what is behind it; only its reaction is
    /// switched off. The tint changes as soon as Interactable is set, without a step.
    /// </summary>
    [Fact]
    public void NonInteractableControlsCatchThePointerButDoNothing()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        (Button button, Image image, List<string> clicks) = AddButton(canvas.Object, "buy", new(135, 480), new(200, 80));
        button.Interactable = false;
        RectTransform rect = AddBox(canvas.Object, "music", new(405, 480), new(80, 80));
        rect.Object.AddComponent<Image>();
        Toggle toggle = rect.Object.AddComponent<Toggle>();
        toggle.Interactable = false;

        Assert.NotEqual(Color.White, image.Tint);
        Click(scene, OnPhone(135, 480));
        Click(scene, OnPhone(405, 480));
        Assert.Empty(clicks);
        Assert.False(toggle.IsOn);

        button.Interactable = true;
        Assert.Equal(Color.White, image.Tint);
        Click(scene, OnPhone(135, 480));
        Assert.Equal(["buy"], clicks);
    }

    /// <summary>
    /// Switching off the object, its canvas or its image removes it from the pointer's view.
    /// Switching off only the Button leaves the image to catch the pointer, so there is no click,
    /// but the pointer still counts as being over the interface.
    /// </summary>
    [Fact]
    public void InactiveObjectsDisabledPartsAndHiddenCanvasesCatchNothing()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        (Button button, Image image, List<string> clicks) = AddButton(canvas.Object, "go", new(270, 480), new(200, 80));
        Vector2 centre = OnPhone(270, 480);

        button.Object.SetActive(false);
        Click(scene, centre);
        Assert.False(scene.Ui.IsPointerOverInterface);
        button.Object.SetActive(true);

        canvas.Object.SetActive(false);
        Click(scene, centre);
        canvas.Object.SetActive(true);

        image.Enabled = false;
        Click(scene, centre);
        image.Enabled = true;

        button.Enabled = false;
        Click(scene, centre);
        Assert.True(scene.Ui.IsPointerOverInterface);
        button.Enabled = true;

        // Hidden between press and release.
        Press(scene, centre);
        // The press is already under way when the button disappears. Showing it again after the
        // release must not make up for the lost click.
        button.Object.SetActive(false);
        Release(scene, centre);
        button.Object.SetActive(true);

        Assert.Empty(clicks);
        Click(scene, centre);
        Assert.Equal(["go"], clicks);
    }

    /// <summary>
    /// Touches run through the same path as the mouse: Began presses and Ended releases.
    /// </summary>
    [Fact]
    public void FirstTouchActsAsThePointer()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        (Button _, Image _, List<string> clicks) = AddButton(canvas.Object, "tap", new(270, 480), new(200, 80));
        Vector2 centre = OnPhone(270, 480);

        scene.Input.SetTouches([new Touch(0, centre, TouchPhase.Began)]);
        scene.Step(FRAME);
        scene.Input.SetTouches([new Touch(0, centre, TouchPhase.Ended)]);
        scene.Step(FRAME);
        Assert.Equal(["tap"], clicks);

        scene.Input.SetTouches([new Touch(0, centre, TouchPhase.Began)]);
        scene.Step(FRAME);
        // A cancelled touch, taken over by the system for example, lets go of the button without a
        // click, so the list still holds just the first tap.
        scene.Input.SetTouches([new Touch(0, centre, TouchPhase.Canceled)]);
        scene.Step(FRAME);
        Assert.Equal(["tap"], clicks);
    }

    [Fact]
    public void AScaledRectangleShrinksAboutItsPivotAndTakesItsChildrenAndTheirTextAlong()
    {
        using Scene scene = NewScene(Phone);
        Canvas canvas = AddCanvas(scene);
        // Centred on (200, 300), the box covers x 150 to 250 and y 260 to 340 before it is scaled.
        RectTransform box = AddBox(canvas.Object, "box", new(200, 300), new(100, 80));
        RectTransform child = AddRect(box.Object, "child", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(20, 0), new(40, 40));
        Label text = child.Object.AddComponent<Label>();
        text.Text = "x";
        text.FontSize = 30;
        scene.Step(FRAME);
        float full = text.GetRuns()[0].FontSize;

        // At half scale about its centre the box becomes 50 by 40 from (175, 280). The child's
        // offset of 20 shrinks to 10 as well, so its centre is at (210, 300) and its 20 by 20
        // rectangle starts at (200, 290).
        box.Object.LocalScale = new Vector3(0.5f);
        Assert.Equal(new RectangleF(175, 280, 50, 40), box.Rect);
        Assert.Equal(new RectangleF(200, 290, 20, 20), child.Rect);
        // The child's own scale is still 1, so UiScale has to take in the scales of its parents.
        // The label multiplies its font size by the same value.
        Assert.Equal(new Vector2(0.5f), child.UiScale);
        Assert.Equal(full / 2, text.GetRuns()[0].FontSize, 3);

        // A scale of zero must give a width of exactly 0, not NaN.
        box.Object.LocalScale = Vector3.Zero;
        Assert.Equal(0f, child.Rect.Width);
    }
}
