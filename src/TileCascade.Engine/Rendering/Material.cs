using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>How a material is drawn.</summary>
public enum Shading
{
    /// <summary>Lit by the scene's light, with emission added.</summary>
    Lit,
    /// <summary>Colour and texture only.</summary>
    Unlit,
    /// <summary>Unlit and blended over what is behind it (strokes, particles, glass).</summary>
    Transparent,
    /// <summary>
    /// Lit as <see cref="Lit"/> but reckoned at the vertices (the shadow still at each pixel) and without a highlight: for broad, flat
    /// faces (the ground, the hills), whose pixels are the most and where lighting each one shows least.
    /// </summary>
    Matte,
}

/// <summary>
/// A look shared by every renderer that uses it: named colour properties ("_Color", the main colour,
/// and "_EmissionColor"), named floats, a main texture with its scale and offset. Changing a shared
/// material recolours every renderer using it at once; <see cref="Copy"/> makes an independent one.
/// </summary>
public sealed class Material
{
    public const string COLOR = "_Color";
    public const string EMISSION_COLOR = "_EmissionColor";
    public const string MAIN_TEX = "_MainTex";

    readonly Dictionary<string, Color> colors = [];
    readonly Dictionary<string, float> floats = [];
    readonly Dictionary<string, int> ints = [];
    readonly Dictionary<string, Vector4> vectors = [];
    readonly Dictionary<string, ITexture> textures = [];

    public Material(string name, Shading shading = Shading.Lit)
    {
        Name = name;
        Shading = shading;
        colors[COLOR] = Color.White;
        colors[EMISSION_COLOR] = Color.Black;
    }

    public string Name { get; set; }

    public Shading Shading { get; set; }

    /// <summary>The full-screen program an image pass draws this material with; null for scene materials.</summary>
    public Shader? Shader { get; set; }

    /// <summary>A material for image passes through <paramref name="shader"/>, named after it.</summary>
    public Material(Shader shader) : this(shader.Name, Shading.Unlit) => Shader = shader;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(COLOR);
        set => SetColor(COLOR, value);
    }

    public Texture? MainTexture { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; }

    public IReadOnlyDictionary<string, Color> Colors => colors;

    public void SetColor(string property, Color value) => colors[property] = value;

    public Color GetColor(string property) => colors.TryGetValue(property, out Color c) ? c : Color.Black;

    public bool HasColor(string property) => colors.ContainsKey(property);

    public void SetFloat(string property, float value) => floats[property] = value;

    public float GetFloat(string property) => floats.TryGetValue(property, out float f) ? f : 0f;

    public IReadOnlyDictionary<string, float> Floats => floats;

    public void SetInt(string property, int value) => ints[property] = value;

    public int GetInt(string property) => ints.TryGetValue(property, out int i) ? i : 0;

    public IReadOnlyDictionary<string, int> Ints => ints;

    public void SetVector(string property, Vector4 value) => vectors[property] = value;

    public Vector4 GetVector(string property) => vectors.TryGetValue(property, out Vector4 v) ? v : Vector4.Zero;

    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;

    /// <summary>A named picture for the material's shader to sample (the main texture has its own property).</summary>
    public void SetTexture(string property, ITexture? value)
    {
        if (value == null)
            textures.Remove(property);
        else
            textures[property] = value;
    }

    public ITexture? GetTexture(string property) => textures.GetValueOrDefault(property);

    public IReadOnlyDictionary<string, ITexture> Textures => textures;

    /// <summary>Texture scale of a named texture property; only the main texture ("_MainTex") exists.</summary>
    public void SetTextureScale(string property, Vector2 scale)
    {
        if (property != MAIN_TEX)
            throw new ArgumentException($"Only {MAIN_TEX} has a texture scale.", nameof(property));
        MainTextureScale = scale;
    }

    /// <summary>An independent material with the same properties.</summary>
    public Material Copy()
    {
        var copy = new Material(Name, Shading)
        {
            Shader = Shader,
            MainTexture = MainTexture,
            MainTextureScale = MainTextureScale,
            MainTextureOffset = MainTextureOffset,
        };
        foreach ((string k, Color v) in colors)
            copy.colors[k] = v;
        foreach ((string k, float v) in floats)
            copy.floats[k] = v;
        foreach ((string k, int v) in ints)
            copy.ints[k] = v;
        foreach ((string k, Vector4 v) in vectors)
            copy.vectors[k] = v;
        foreach ((string k, ITexture v) in textures)
            copy.textures[k] = v;
        return copy;
    }

    public override string ToString() => $"Material {Name}";
}
