using Raylib_cs;
using Texture = TileCascade.Engine.Rendering.Texture;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// The GPU copies of the game's textures: each is uploaded when first asked for and again whenever
/// its <see cref="Texture.Version"/> changes; its wrap and filter follow the texture's flags.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture texture)
    {
        bool known = entries.TryGetValue(texture, out Entry entry);
        if (known && entry.Version == texture.Version && entry.Repeat == texture.Repeat && entry.Filter == texture.Filter)
            return entry.Gpu;

        Texture2D gpu = entry.Gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            if (!known)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
            else if (entry.Version != texture.Version)
            {
                Raylib.UpdateTexture(gpu, pixels);
            }
        }
        Raylib.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, texture.Filter ? TextureFilter.Bilinear : TextureFilter.Point);
        entries[texture] = new Entry(gpu, texture.Version, texture.Repeat, texture.Filter);
        return gpu;
    }

    /// <summary>Frees the GPU copy of a texture that will not be drawn again; drawn after all, it is uploaded anew.</summary>
    public void Release(Texture texture)
    {
        if (entries.Remove(texture, out Entry entry))
            Raylib.UnloadTexture(entry.Gpu);
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
            Raylib.UnloadTexture(entry.Gpu);
        entries.Clear();
    }

    readonly record struct Entry(Texture2D Gpu, int Version, bool Repeat, bool Filter);
}
