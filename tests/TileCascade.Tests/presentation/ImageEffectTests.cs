/*
 * Runs the image effects without a graphics device and compares the text formula left in the
 * destination with the expected order of passes. Make puts an effect on a new scene object, and
 * Run feeds it a source and a destination through FakePasses. Effects that depend on time or on
 * the previous frame also need the scene stepped before a pass. FakePasses keeps its pictures,
 * counters and image lists between runs, so a test that counts borrows or blits a second time
 * resets the counters first.
 */
using TileCascade.Engine.Rendering;
using TileCascade.Platform;
using TileCascade.Presentation;
using Color = TileCascade.Engine.Color;

namespace TileCascade.Tests.Presentation;

/// <summary>
/// The full-screen passes run against a stand-in for the graphics device that keeps, for each image,
/// a formula of what was drawn into it: "posterize(camera)" is the camera's picture drawn through
/// the posterize material. It also checks that every borrowed image goes back within the pass.
/// </summary>
public class ImageEffectTests
{
    sealed class FakePasses : IImagePasses
    {
        public readonly Dictionary<RenderImage, string> Content = [];
        /// <summary>
        /// Holds the temporaries that are still out; a returned one leaves the list, so it must be
        /// empty after a pass.
        /// </summary>
        public readonly List<RenderImage> Borrowed = [];
        /// <summary>
        /// Holds the kept images that have not been released, not a count of creations.
        /// </summary>
        public readonly List<RenderImage> Created = [];
        public int Borrows;
        public int Blits;

        /// <summary>
        /// Makes a source or destination owned by the test. It is not entered in Borrowed, so an
        /// effect that releases it fails the test.
        /// </summary>
        public RenderImage Camera(string picture, int width = 54, int height = 96)
        {
            var image = new RenderImage(width, height, 24, RenderImageFormat.Rgba8, persistent: false);
            Content[image] = picture;
            return image;
        }

        public RenderImage GetTemporary(int width, int height, int depth = 0, RenderImageFormat format = RenderImageFormat.Rgba8)
        {
            var image = new RenderImage(width, height, depth, format, persistent: false);
            Borrowed.Add(image);
            Borrows++;
            // A new temporary has undefined contents. Reading it before drawing into it puts
            // "garbage" into the formula and fails the comparison.
            Content[image] = "garbage";
            return image;
        }

        /// <summary>
        /// Removal fails for an image that was not borrowed and also for a second release of the
        /// same one.
        /// </summary>
        public void ReleaseTemporary(RenderImage image) => Assert.True(Borrowed.Remove(image), "gave back an image it never borrowed");

        public RenderImage Create(int width, int height, int depth, RenderImageFormat format)
        {
            // No content is recorded here, so blitting from a kept image before anything was drawn
            // into it throws on the dictionary lookup.
            var image = new RenderImage(width, height, depth, format, persistent: true);
            Created.Add(image);
            return image;
        }

        public void Release(RenderImage image) => Created.Remove(image);

        public void Blit(RenderImage source, RenderImage destination, Material? material = null)
        {
            Blits++;
            string picture = Content[source];
            if (material != null)
            {
                // A material with a previous-frame image bound gets that image's picture as a
                // second argument, as in "trail(frame2,frame1)". The text is taken at the time of
                // the blit, so overwriting the kept image later does not alter formulas already
                // built.
                string prev = material.GetTexture(SmokeTrailShader.PREV_FRAME) is RenderImage p ? "," + Content[p] : "";
                picture = $"{material.Name}({picture}{prev})";
            }
            Content[destination] = picture;
        }
    }

    static T Make<T>(Scene scene) where T : Component, new() => scene.CreateObject(typeof(T).Name).AddComponent<T>();

    static string Run(ImageEffect effect, FakePasses passes, string picture)
    {
        // The destination starts as "empty", so an effect that draws nothing into it is caught by
        // the comparison.
        RenderImage destination = passes.Camera("empty");
        effect.OnRenderImage(passes.Camera(picture), destination, passes);
        Assert.Empty(passes.Borrowed);
        return passes.Content[destination];
    }

    [Fact]
    public void TheMaterialChainAppliesEachMaterialInOrderAndAnEmptyChainCopiesThroughOneTemporary()
    {
        using var scene = new Scene();
        Shaders chain = Make<Shaders>(scene);
        var passes = new FakePasses();

        // Not yet active, the chain copies straight from source to destination: no borrow and one
        // blit.
        Assert.Equal("camera", Run(chain, passes, "camera"));
        Assert.Equal((0, 1), (passes.Borrows, passes.Blits));

        chain.isActive = true;
        // The counters run on across passes, so they are cleared to measure the next one alone.
        passes.Borrows = passes.Blits = 0;
        Assert.Equal("camera", Run(chain, passes, "camera"));
        // Active with no materials, the picture goes into the temporary and out again: one borrow,
        // two blits.
        Assert.Equal((1, 2), (passes.Borrows, passes.Blits));

        chain.shaderMaterials = [new Material(new Shader("vignette")), new Material(new Shader("tint"))];
        // The innermost name was applied first, so the first material in the array works on the
        // camera's picture and the second on its result.
        Assert.Equal("tint(vignette(camera))", Run(chain, passes, "camera"));
        Assert.Same(chain, Shaders.instance);
    }

    [Fact]
    public void PixelArtPosterizesThenPixelatesOnlyWhileOn()
    {
        using var scene = new Scene();
        PixelArtShaders pixelArt = Make<PixelArtShaders>(scene);
        pixelArt.posterize = new Material(new Shader("posterize"));
        pixelArt.pixelate = new Material(new Shader("pixelate"));
        var passes = new FakePasses();

        Assert.Equal("camera", Run(pixelArt, passes, "camera"));
        pixelArt.isOn = true;
        Assert.Equal("pixelate(posterize(camera))", Run(pixelArt, passes, "camera"));
    }

    [Fact]
    public void EveryFifthClickSwitchesPixelArtAndSendsOneEventWithTheNewValue()
    {
        using var scene = new Scene();
        var analytics = scene.AddSystem(new Analytics(null));
        analytics.Initialize();
        PixelArtShaders pixelArt = Make<PixelArtShaders>(scene);
        PixelArtActivator control = Make<PixelArtActivator>(scene);
        control.shader = pixelArt;
        var click = new PointerEvent(Vector2.Zero, 0);
        // Counts the written lines that contain the quoted event name, so other analytics lines do
        // not disturb the totals.
        int Events() => analytics.Written.Count(e => e.Contains("\"pixelart\"", StringComparison.Ordinal));

        for (int i = 0; i < 4; i++)
            control.OnPointerClick(click);
        Assert.False(pixelArt.isOn);
        Assert.Equal(0, Events());

        control.OnPointerClick(click);
        Assert.True(pixelArt.isOn);
        Assert.Equal(1, Events());
        Assert.Contains("\"isOn\":true", analytics.Written.Last(), StringComparison.Ordinal);

        // The count starts again after a switch: clicks 6 to 10 turn it off, making two events in
        // ten clicks.
        for (int i = 0; i < 5; i++)
            control.OnPointerClick(click);
        Assert.False(pixelArt.isOn);
        Assert.Equal(2, Events());
        Assert.Contains("\"isOn\":false", analytics.Written.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSmokeTrailPassesTheFirstFrameAndThenBlendsEachFrameWithTheLastOutput()
    {
        using var scene = new Scene();
        SmokeTrailShader trail = Make<SmokeTrailShader>(scene);
        trail.mat = new Material(new Shader("trail"));
        var passes = new FakePasses();
        // One frame of the game: the scene steps first, so the effect sees time move on between
        // its passes.
        string Frame(string picture)
        {
            scene.Step(1f / 60);
            return Run(trail, passes, picture);
        }

        Assert.Equal("frame1", Frame("frame1"));
        Assert.Equal("trail(frame2,frame1)", Frame("frame2"));
        // The second argument is the last output, not the last input; blending with the input
        // would give "trail(frame3,frame2)".
        Assert.Equal("trail(frame3,trail(frame2,frame1))", Frame("frame3"));
        // One kept image, of the first frame's size, whatever later frames measure.
        Frame("frame4");
        RenderImage prev = Assert.Single(passes.Created);
        Assert.Equal((54, 96), (prev.Width, prev.Height));

        trail.isActive = false;
        // While off, the picture is copied through without the trail material.
        Assert.Equal("frame5", Frame("frame5"));
        // Switched on again, it starts afresh: the picture kept from before it went off is not blended in.
        scene.Step(1f / 60);
        trail.isActive = true;
        Assert.Equal("frame6", Frame("frame6"));
        Assert.Equal("trail(frame7,frame6)", Frame("frame7"));
        // Released images leave Created, so this checks that one kept image remains after
        // switching off and on, not that it is the same one.
        Assert.Single(passes.Created);
    }

    [Fact]
    public void TheSmokeTrailFadesByGameTimeWhateverTheFrameRate()
    {
        using var scene = new Scene();
        // A scale other than 1 separates game time from stepped time: one step of 1/60 s is 1/24 s
        // of game time.
        scene.Time.TimeScale = 2.5f;
        SmokeTrailShader trail = Make<SmokeTrailShader>(scene);
        trail.mat = new Material(new Shader("trail"));
        var passes = new FakePasses();
        // The first pass has no earlier picture to blend with, so it is spent before the fade is
        // measured.
        scene.Step(1f / 60);
        Run(trail, passes, "first");

        // Returns the fade that the effect set on its material for a frame of the given length,
        // before time scaling.
        float Pass(float seconds)
        {
            scene.Step(seconds);
            Run(trail, passes, "next");
            return trail.mat.GetFloat(SmokeTrailShader.FADE);
        }
        // Two frames at 60 a second leave as much of an old picture as one frame at 30.
        float fast = Pass(1f / 60) * Pass(1f / 60);
        float slow = Pass(1f / 30);
        Assert.Equal(fast, slow, 4);
        // The product check alone would also pass for a constant fade of 0 or 1, and this range
        // rules both out.
        Assert.InRange(fast, 0.1f, 0.9f);
        // Half after one half-life of game time.
        Assert.Equal(0.5f, Pass(trail.halfLife / 2.5f), 3);
    }

    [Fact]
    public void TheDataDrivenChainCopiesUntilEditedThenSetsEachPropertyOfAKnownType()
    {
        using var scene = new Scene();
        ScreenShaders screen = Make<ScreenShaders>(scene);
        var noise = new Texture("noise", 2, 2);
        screen.shaders =
        [
            new ScreenShaders.ShaderInfo
            {
                // The formula below shows "grade", the shader's name, so this label does not name
                // the material.
                shaderName = "Warm",
                shader = new Shader("grade"),
                properties =
                [
                    new() { name = "_Steps", type = ScreenShaders.PropertyType.Int, _int = 4, _float = 9 },
                    new() { name = "_Amount", type = ScreenShaders.PropertyType.Float, _float = 0.5f },
                    new() { name = "_Tint", type = ScreenShaders.PropertyType.Color, _color = new Color(1, 0.5f, 0) },
                    new() { name = "_Rect", type = ScreenShaders.PropertyType.Vector4, _vector4 = new Vector4(1, 2, 3, 4) },
                    new() { name = "_Noise", type = ScreenShaders.PropertyType.Texture, _texture = noise },
                    new() { name = "_Odd", type = (ScreenShaders.PropertyType)7, _int = 1, _float = 1 },
                ],
            },
            new ScreenShaders.ShaderInfo { shader = new Shader("blur") },
        ];
        var passes = new FakePasses();

        // The materials are not built until OnValidate runs, so the pass has only a copy to make.
        Assert.Equal("camera", Run(screen, passes, "camera"));
        Assert.Null(screen.shaders[0].material);

        screen.OnValidate();
        Material m = screen.shaders[0].material!;
        Assert.Equal(4, m.GetInt("_Steps"));
        // The property also carries a float of 9, but its type is Int, so only the 4 may reach the
        // material.
        Assert.False(m.Floats.ContainsKey("_Steps"));
        Assert.Equal(0.5f, m.GetFloat("_Amount"));
        Assert.Equal(new Color(1, 0.5f, 0), m.GetColor("_Tint"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Rect"));
        Assert.Same(noise, m.GetTexture("_Noise"));
        // Type 7 matches no known kind: the property is passed over without an exception and
        // neither of its values is set.
        Assert.False(m.Ints.ContainsKey("_Odd") || m.Floats.ContainsKey("_Odd"));
        Assert.Equal("blur(grade(camera))", Run(screen, passes, "camera"));

        // A second edit keeps the materials and sets the values again.
        screen.shaders[0].properties[1]._float = 0.25f;
        screen.OnValidate();
        Assert.Same(m, screen.shaders[0].material);
        Assert.Equal(0.25f, m.GetFloat("_Amount"));

        screen.isActive = false;
        Assert.Equal("camera", Run(screen, passes, "camera"));
    }
}
