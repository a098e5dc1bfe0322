namespace TileCascade.Engine.Rendering;

/// <summary>
/// A full-screen image program by name ("posterize", "pixelate", "smoke-trail" …); the host owns
/// the programs and a material made from a shader is drawn through it in image passes.
/// </summary>
public sealed class Shader(string name)
{
    public string Name { get; } = name;

    public override string ToString() => $"Shader {Name}";
}
