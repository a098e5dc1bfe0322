using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// Renderers drawn by one instanced call: one mesh, one material (none for the shadow map, which
/// takes depth alone) and a transform for each renderer.
/// </summary>
public sealed class DrawBatch
{
    Matrix4x4[] transforms = new Matrix4x4[8];

    internal DrawBatch(Mesh mesh, Material? material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; internal set; }

    public Material? Material { get; internal set; }

    public int Count { get; private set; }

    /// <summary>Each renderer's local-to-world transform, in the order the batch took them.</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => transforms.AsSpan(0, Count);

    /// <summary>The draw list's frame in which the batch last had renderers.</summary>
    public int LastDrawn { get; internal set; }

    /// <summary>How far along the view the nearest of the batch's bounds begins, this frame.</summary>
    internal float Nearest { get; set; }

    /// <summary>Where the batch came up among this frame's opaque ones.</summary>
    internal int Order { get; set; }

    internal void Clear() => Count = 0;

    internal void Add(Matrix4x4 transform)
    {
        if (Count == transforms.Length)
            Array.Resize(ref transforms, Count * 2);
        transforms[Count++] = transform;
    }
}
