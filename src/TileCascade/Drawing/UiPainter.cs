/*
 * Turns a scene's canvases into Raylib draw calls in screen pixels. Draw gathers the canvases and
 * then each canvas's graphics; DrawGraphic lays down the shadow, the outline's copies and the
 * graphic itself in that order, since later calls cover earlier ones. Paint sends each layer to
 * the image or the text code, except that a shadow with its own sprite goes straight to
 * DrawSprite. Textures come from the shared TextureCache, faces and advances from Fonts, and an
 * image's material from ImagePasses. The two lists are reused from frame to frame, so one painter
 * must not draw two scenes at once.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using TileCascade.Engine.UI;
using Color = TileCascade.Engine.Color;
using Image = TileCascade.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RectangleF = TileCascade.Engine.Rendering.RectangleF;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// Draws a scene's interface over the 3D picture: every active canvas from the lowest sorting order
/// up, each depth first, a shadow and an outline behind its graphic. The host calls <see cref="Draw"/>
/// between the end of the 3D mode and the end of drawing.
/// </summary>
public sealed class UiPainter(Fonts fonts, TextureCache textures, ImagePasses passes)
{
    // The diagonals and the sides, so that a thick outline closes round a letter's curves.
    static readonly Vector2[] OutlineDirections = [new(1, 1), new(1, -1), new(-1, 1), new(-1, -1), new(1.41f, 0), new(-1.41f, 0), new(0, 1.41f), new(0, -1.41f)];

    /// <summary>
    /// Handed to the collect calls and kept between frames to spare new lists. Nothing here empties
    /// them, so Draw relies on those calls to replace the old content.
    /// </summary>
    readonly List<Canvas> canvases = [];
    readonly List<Graphic> graphics = [];

    public void Draw(Scene scene)
    {
        UiSystem ui = scene.Ui;
        // Layout must measure with the faces the text is drawn in.
        ui.TextMetrics = fonts;
        ui.CollectCanvases(canvases);
        foreach (Canvas canvas in canvases)
        {
            ui.CollectGraphics(canvas, graphics);
            foreach (Graphic graphic in graphics)
                DrawGraphic(graphic, ui);
        }
    }

    void DrawGraphic(Graphic graphic, UiSystem ui)
    {
        // Without a RectTransform there is no screen rectangle to draw into.
        if (graphic.RectTransform is not { } rectTransform)
            return;
        RectangleF rect = rectTransform.ScreenRect;
        float scale = rectTransform.CanvasScale;
        if (graphic.GetComponent<Shadow>() is { IsActiveAndEnabled: true } shadow)
            DrawShadow(graphic, shadow, rect, ui, scale);
        // Paints eight copies in the effect's colour under the graphic. A distance of (2, -2) at
        // scale 1.5 becomes (3, 3) pixels; the direction (1, -1) then shifts a copy by (3, -3),
        // and (1.41, 0) by 4.23 sideways, about the diagonal's length.
        if (graphic.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            // Canvas y is up, screen y down.
            Vector2 distance = outline.EffectDistance * scale * new Vector2(1, -1);
            // Multiplied by the graphic's own alpha so that the effect fades with it: 0.5 on a
            // graphic at 0.4 gives 0.2.
            Color effect = outline.EffectColor.WithAlpha(outline.EffectColor.A * graphic.DrawColor.A);
            if (effect.A > 0)
                foreach (Vector2 direction in OutlineDirections)
                    Paint(graphic, rect, distance * direction, effect, ui, scale);
        }
        // Last, to lie on top; null lets the graphic keep its own colours.
        Paint(graphic, rect, Vector2.Zero, null, ui, scale);
    }

    void DrawShadow(Graphic graphic, Shadow shadow, RectangleF rect, UiSystem ui, float scale)
    {
        // Canvas y is up, screen y down.
        Vector2 distance = shadow.EffectDistance * scale * new Vector2(1, -1);
        Color color = shadow.EffectColor.WithAlpha(shadow.EffectColor.A * graphic.DrawColor.A);
        if (color.A <= 0)
            return;
        // A shadow sprite stands in for the image's shape, widened by the spread on each side:
        // with spread 8 at scale 2, a rectangle 100 wide becomes 132 and starts 16 further left
        // before the distance is added.
        if (graphic is Image && shadow.Sprite is { } shape)
        {
            // A see-through card (a dim panel, a button greyed out) would show its own shadow through it as a smudge.
            if (graphic.DrawColor.A < 0.99f)
                return;
            float grow = shadow.Spread * scale;
            var cast = new RectangleF(rect.X + distance.X - grow, rect.Y + distance.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
            DrawSprite(shape, cast, ToRaylib(color), scale);
            return;
        }
        // Labels, and images whose shadow has no sprite, cast a shifted copy of themselves in the
        // shadow's colour.
        Paint(graphic, rect, distance, color, ui, scale);
    }

    /// <summary>
    /// A given colour replaces the graphic's own, which is how effects reuse this code. Labels take
    /// the bare offset because each of their runs carries its own rectangle. Other kinds of graphic
    /// draw nothing.
    /// </summary>
    void Paint(Graphic graphic, RectangleF rect, Vector2 offset, Color? color, UiSystem ui, float scale)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(image, rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y }, color ?? image.DrawColor, scale);
                break;
            case Label label:
                DrawLabel(label, offset, color, ui);
                break;
        }
    }

    void DrawImage(Image image, RectangleF rect, Color color, float scale)
    {
        if (color.A <= 0)
            return;
        RColor tint = ToRaylib(color);
        if (image.Sprite is not { } sprite)
        {
            // An image with no sprite is a plain filled rectangle.
            Raylib.DrawRectangleRec(ToRaylib(rect), tint);
            return;
        }
        if (sprite.IsSliced)
        {
            // Leaves before the aspect and material steps, so neither has an effect on a sliced
            // image.
            DrawSprite(sprite, rect, tint, scale);
            return;
        }
        Texture2D texture = textures.Get(sprite.Texture);
        Rectangle source = ToRaylib(sprite.Region);
        if (image.PreserveAspect)
            rect = Fit(rect, sprite.Region.Width / sprite.Region.Height);
        // EndMaterial is due only when BeginMaterial answered true, and the pair encloses just
        // this one draw so that later graphics are not shaded too.
        bool shaded = image.Material is { } material && passes.BeginMaterial(material, new Vector2(sprite.Region.Width, sprite.Region.Height));
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0, tint);
        if (shaded)
            ImagePasses.EndMaterial();
    }

    /// <summary>A sprite stretched over <paramref name="rect"/>; a sliced one keeps its border at canvas units.</summary>
    void DrawSprite(Sprite sprite, RectangleF rect, RColor tint, float scale)
    {
        Texture2D texture = textures.Get(sprite.Texture);
        Rectangle source = ToRaylib(sprite.Region);
        if (sprite.IsSliced)
        {
            // Raylib keeps the border at texture pixels; drawing in canvas units scales it with the canvas.
            var patch = new NPatchInfo
            {
                Source = source,
                Left = (int)sprite.Border.X,
                Bottom = (int)sprite.Border.Y,
                Right = (int)sprite.Border.Z,
                Top = (int)sprite.Border.W,
                Layout = NPatchLayout.NinePatch,
            };
            // Moves the origin to the rectangle's corner and makes one unit worth scale pixels. At
            // scale 1.5 a 300 by 120 rectangle is drawn as 200 by 80 units, and a border of 10
            // covers 15 pixels. The pop must follow, or all later drawing would be moved and
            // scaled as well.
            Rlgl.PushMatrix();
            Rlgl.Translatef(rect.X, rect.Y, 0);
            Rlgl.Scalef(scale, scale, 1);
            Raylib.DrawTextureNPatch(texture, patch, new Rectangle(0, 0, rect.Width / scale, rect.Height / scale), Vector2.Zero, 0, tint);
            Rlgl.PopMatrix();
            return;
        }
        Raylib.DrawTexturePro(texture, source, ToRaylib(rect), Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Draws the runs where the label's layout placed them. A given colour overrides each run's
    /// own, so a shadow or outline also tints inline sprites.
    /// </summary>
    void DrawLabel(Label label, Vector2 offset, Color? color, UiSystem ui)
    {
        IReadOnlyList<TextRun> runs = label.GetRuns();
        for (int i = 0; i < runs.Count; i++)
        {
            TextRun run = runs[i];
            Color runColor = color ?? label.ColorOf(run);
            if (runColor.A <= 0)
                continue;
            RColor tint = ToRaylib(runColor);
            if (run.IsSprite)
            {
                // An index past the list, or an empty slot in it, draws nothing.
                if (run.Sprite < ui.InlineSprites.Count && ui.InlineSprites[run.Sprite] is { } sprite)
                {
                    RectangleF rect = run.Rect with { X = run.Rect.X + offset.X, Y = run.Rect.Y + offset.Y };
                    Raylib.DrawTexturePro(textures.Get(sprite.Texture), ToRaylib(sprite.Region), ToRaylib(rect), Vector2.Zero, 0, tint);
                }
                continue;
            }
            Font font = fonts.Get(run.Bold);
            var pen = new Vector2(run.Rect.X + offset.X, run.Rect.Y + offset.Y);
            // When above zero, each glyph is drawn a second time this far to the right, which
            // thickens it.
            float heavy = Fonts.Embolden(run.Bold, run.FontSize);
            ReadOnlySpan<char> text = run.Text;
            while (!text.IsEmpty)
            {
                // Takes one whole code point, which may be two chars long (a surrogate pair gives
                // used = 2). Ill-formed text yields the replacement character and still consumes
                // input, so the loop ends.
                Rune.DecodeFromUtf16(text, out Rune rune, out int used);
                text = text[used..];
                if (rune.Value != ' ')
                {
                    Raylib.DrawTextCodepoint(font, rune.Value, pen, run.FontSize, tint);
                    if (heavy > 0)
                        Raylib.DrawTextCodepoint(font, rune.Value, pen + new Vector2(heavy, 0), run.FontSize, tint);
                }
                // Spaces move the pen too. The advance comes from the same Fonts object that Draw
                // gives to layout as its metrics, so drawn and measured widths agree.
                pen.X += fonts.Advance(run.Bold, rune.Value, run.FontSize);
            }
        }
    }

    /// <summary>The largest rectangle of the given aspect centred in <paramref name="rect"/>.</summary>
    static RectangleF Fit(RectangleF rect, float aspect)
    {
        // Too wide for the aspect: keep the height and centre across. A 200 by 100 rectangle at
        // aspect 1 becomes 100 wide, moved right by 50.
        if (rect.Width / rect.Height > aspect)
        {
            float width = rect.Height * aspect;
            return rect with { X = rect.X + (rect.Width - width) / 2, Width = width };
        }
        // Otherwise keep the width and centre down: 100 by 200 at aspect 1 becomes 100 high, moved
        // down by 50.
        float height = rect.Width / aspect;
        return rect with { Y = rect.Y + (rect.Height - height) / 2, Height = height };
    }

    static RColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    static Rectangle ToRaylib(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);
}
