using System.Numerics;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using Color = TileCascade.Engine.Color;
using Material = TileCascade.Engine.Rendering.Material;
using Shader = Raylib_cs.Shader;
using Texture = TileCascade.Engine.Rendering.Texture;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// Runs the main camera's full-screen effects: the scene is drawn into a render texture, each
/// effect draws its source into its destination with the image programs in Drawing/Shaders/effects
/// (one fragment shader per <see cref="Engine.Rendering.Shader"/> name), and the last image goes to
/// the screen through an edge-smoothing pass, with no active effect too. Temporary images are
/// pooled by size, and go back to the driver once left unborrowed for a while.
/// </summary>
public sealed class ImagePasses(TextureCache textures) : IImagePasses, IDisposable
{
    const string SOURCE_SIZE = "sourceSize";
    const string ANTIALIAS = "fxaa";
    // The trail and the pixel-art look borrow screen-sized images only while they show; kept for
    // good, they were megabytes a session held from the first fast-forward on.
    const int IDLE_FRAMES = 600;

    readonly List<(RenderImage Image, int ReturnedAt)> free = [];
    int frame;
    readonly List<ImageEffect> effects = [];
    readonly Dictionary<string, Shader> programs = [];
    readonly HashSet<string> missing = [];
    RenderImage? scene;

    /// <summary>The main camera's active effects, in order; empty when the picture needs no pass.</summary>
    public List<ImageEffect> Effects(Scene s)
    {
        effects.Clear();
        SceneObject? camera = s.MainCamera?.Object;
        foreach (ImageEffect effect in s.ImageEffects.Items)
            if (effect.Object == camera && effect.ChangesPicture)
                effects.Add(effect);
        return effects;
    }

    /// <summary>Draws through the effects: <paramref name="drawScene"/> fills the camera's picture, the chain runs, the result goes to the screen.</summary>
    public void Run(IReadOnlyList<ImageEffect> chain, Action drawScene)
    {
        frame++;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        if (scene == null || scene.Width != width || scene.Height != height)
        {
            if (scene != null)
                Release(scene);
            scene = Create(width, height, 24, RenderImageFormat.Rgba8);
        }
        Raylib.BeginTextureMode(Target(scene));
        drawScene();
        Raylib.EndTextureMode();

        RenderImage current = scene;
        foreach (ImageEffect effect in chain)
        {
            RenderImage next = GetTemporary(width, height);
            effect.OnRenderImage(current, next, this);
            if (current != scene)
                ReleaseTemporary(current);
            current = next;
        }
        Texture2D picture = Target(current).Texture;
        // Nothing is multisampled: edges are smoothed on the way to the screen instead.
        Shader? smooth = Program(ANTIALIAS);
        if (smooth is Shader s)
        {
            Raylib.BeginShaderMode(s);
            Set(s, SOURCE_SIZE, new Vector2(width, height));
        }
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (smooth != null)
            Raylib.EndShaderMode();
        if (current != scene)
            ReleaseTemporary(current);
        ReleaseIdle();
    }

    public RenderImage GetTemporary(int width, int height, int depth = 0, RenderImageFormat format = RenderImageFormat.Rgba8)
    {
        for (int i = 0; i < free.Count; i++)
        {
            RenderImage image = free[i].Image;
            if (image.Width == width && image.Height == height && image.Depth > 0 == depth > 0)
            {
                free.RemoveAt(i);
                return image;
            }
        }
        return Make(width, height, depth, format, persistent: false);
    }

    public void ReleaseTemporary(RenderImage image) => free.Add((image, frame));

    void ReleaseIdle()
    {
        for (int i = free.Count - 1; i >= 0; i--)
        {
            if (frame - free[i].ReturnedAt > IDLE_FRAMES)
            {
                Release(free[i].Image);
                free.RemoveAt(i);
            }
        }
    }

    public RenderImage Create(int width, int height, int depth, RenderImageFormat format) => Make(width, height, depth, format, persistent: true);

    public void Release(RenderImage image)
    {
        if (image.Handle is RenderTexture2D target)
            Raylib.UnloadRenderTexture(target);
        image.Handle = null;
    }

    public void Blit(RenderImage source, RenderImage destination, Material? material = null)
    {
        Texture2D picture = Target(source).Texture;
        Raylib.BeginTextureMode(Target(destination));
        Shader? program = material?.Shader is { } shader ? Program(shader.Name) : null;
        if (program is Shader p)
        {
            Raylib.BeginShaderMode(p);
            SetProperties(p, material!, new Vector2(source.Width, source.Height));
        }
        // Render textures hold their rows bottom first: the source rectangle's negative height turns them back.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        if (program != null)
            Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Starts drawing through <paramref name="material"/>'s image program with its properties, the
    /// picture being <paramref name="size"/> pixels; false (draw plainly) when the program is missing.
    /// Pair a true with <see cref="EndMaterial"/>.
    /// </summary>
    public bool BeginMaterial(Material material, Vector2 size)
    {
        if (material.Shader is not { } shader || Program(shader.Name) is not Shader program)
            return false;
        Raylib.BeginShaderMode(program);
        SetProperties(program, material, size);
        return true;
    }

    public static void EndMaterial() => Raylib.EndShaderMode();

    void SetProperties(Shader program, Material material, Vector2 sourceSize)
    {
        Set(program, SOURCE_SIZE, sourceSize);
        foreach ((string name, float value) in material.Floats)
            SetValue(program, name, value, ShaderUniformDataType.Float);
        foreach ((string name, int value) in material.Ints)
            SetValue(program, name, value, ShaderUniformDataType.Int);
        foreach ((string name, Vector4 value) in material.Vectors)
            SetValue(program, name, value, ShaderUniformDataType.Vec4);
        foreach ((string name, Color c) in material.Colors)
            SetValue(program, name, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        foreach ((string name, ITexture texture) in material.Textures)
        {
            int location = Raylib.GetShaderLocation(program, name);
            if (location < 0)
                continue;
            Texture2D gpu = texture switch
            {
                RenderImage image => Target(image).Texture,
                Texture t => textures.Get(t),
                _ => default,
            };
            Raylib.SetShaderValueTexture(program, location, gpu);
        }
    }

    static void Set(Shader program, string name, Vector2 value) => SetValue(program, name, value, ShaderUniformDataType.Vec2);

    static void SetValue<T>(Shader program, string name, T value, ShaderUniformDataType type) where T : unmanaged
    {
        int location = Raylib.GetShaderLocation(program, name);
        if (location >= 0)
            Raylib.SetShaderValue(program, location, value, type);
    }

    /// <summary>The image program of that name, loaded once; null (a plain copy) when it is missing or broken, said once.</summary>
    Shader? Program(string name)
    {
        if (programs.TryGetValue(name, out Shader program))
            return program;
        if (!missing.Add(name))
            return null;
        string path = Path.Combine(AppContext.BaseDirectory, "Drawing", "Shaders", "effects", name + ".frag");
        if (!File.Exists(path))
        {
            Log.Warning($"There is no image program '{name}' ({path}); its passes copy the picture unchanged.");
            return null;
        }
        program = Raylib.LoadShaderFromMemory(null, File.ReadAllText(path));
        if (!Raylib.IsShaderValid(program))
        {
            Log.Warning($"The image program {path} does not compile; its passes copy the picture unchanged.");
            return null;
        }
        missing.Remove(name);
        programs[name] = program;
        return program;
    }

    static RenderImage Make(int width, int height, int depth, RenderImageFormat format, bool persistent) =>
        new(width, height, depth, format, persistent) { Handle = depth > 0 ? Raylib.LoadRenderTexture(width, height) : LoadColours(width, height) };

    /// <summary>A render texture without raylib's depth buffer, which a flat pass never reads and which costs as much again as the colours.</summary>
    static unsafe RenderTexture2D LoadColours(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var colours = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(framebuffer, colours.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
            Log.Warning($"A {width} x {height} image for the screen effects could not be made; they may draw nothing.");
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D { Id = framebuffer, Texture = colours };
    }

    static RenderTexture2D Target(RenderImage image) =>
        image.Handle is RenderTexture2D target ? target : throw new InvalidOperationException("The render image was released.");

    public void Dispose()
    {
        foreach ((RenderImage image, _) in free)
            Release(image);
        free.Clear();
        if (scene != null)
            Release(scene);
        foreach (Shader program in programs.Values)
            Raylib.UnloadShader(program);
        programs.Clear();
    }
}
