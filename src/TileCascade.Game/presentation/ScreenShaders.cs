namespace TileCascade.Presentation;

/// <summary>
/// A chain of shaders over the camera's picture whose materials and their properties are made from
/// data when the settings are edited (<see cref="OnValidate"/>); until then the pass is a plain copy.
/// </summary>
public sealed class ScreenShaders : ImageEffect
{
    public enum PropertyType
    {
        Int = 0,
        Float = 1,
        Color = 2,
        Vector4 = 3,
        Texture = 4,
    }

    public bool isActive = true;

    public ShaderInfo[] shaders = [];

    bool isInitialized;

    /// <summary>
    /// The edit callback: makes each entry's material from its shader the first time, then sets
    /// every listed property on it; a property of an unknown type is left unset.
    /// </summary>
    public void OnValidate()
    {
        if (!isInitialized)
        {
            foreach (ShaderInfo info in shaders)
                info.material = info.shader != null ? new Material(info.shader) : null;
            isInitialized = true;
        }
        foreach (ShaderInfo info in shaders)
        {
            if (info.material is not Material m)
                continue;
            foreach (ShaderInfo.PropertyInfo p in info.properties)
            {
                switch (p.type)
                {
                    case PropertyType.Int: m.SetInt(p.name, p._int); break;
                    case PropertyType.Float: m.SetFloat(p.name, p._float); break;
                    case PropertyType.Color: m.SetColor(p.name, p._color); break;
                    case PropertyType.Vector4: m.SetVector(p.name, p._vector4); break;
                    case PropertyType.Texture: m.SetTexture(p.name, p._texture); break;
                }
            }
        }
    }

    public override bool ChangesPicture => isActive && isInitialized;

    public override void OnRenderImage(RenderImage source, RenderImage destination, IImagePasses passes)
    {
        if (!isActive || !isInitialized)
        {
            passes.Blit(source, destination);
            return;
        }
        RenderImage current = source;
        foreach (ShaderInfo info in shaders)
        {
            RenderImage next = passes.GetTemporary(current.Width, current.Height, current.Depth, current.Format);
            passes.Blit(current, next, info.material);
            if (current != source)
                passes.ReleaseTemporary(current);
            current = next;
        }
        passes.Blit(current, destination);
        if (current != source)
            passes.ReleaseTemporary(current);
    }

    /// <summary>One shader of the chain and the properties its material is given.</summary>
    public sealed class ShaderInfo
    {
        /// <summary>A label for whoever edits the list; nothing reads it.</summary>
        public string shaderName = "";
        public Shader? shader;
        public PropertyInfo[] properties = [];
        public Material? material;

        /// <summary>One property: its shader name, its type and, in the field of that type, its value.</summary>
        public sealed class PropertyInfo
        {
            public string name = "";
            public PropertyType type;
            public int _int;
            public float _float;
            public Color _color;
            public ITexture? _texture;
            public Vector4 _vector4;
        }
    }
}
