namespace TileCascade.Engine.Rendering;

/// <summary>Holds the mesh that the object's renderer draws; swapping it changes the object's shape.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}
