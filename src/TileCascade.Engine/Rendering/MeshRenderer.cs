namespace TileCascade.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with one material.</summary>
public sealed class MeshRenderer : Component
{
    MeshFilter? filter;

    /// <summary>The material, shared with every renderer that holds the same one.</summary>
    public Material? Material { get; set; }

    /// <summary>The mesh filter on the same object, or null.</summary>
    public MeshFilter? Filter => filter != null && filter.Object == Object && !filter.IsDestroyed ? filter : filter = Object.GetComponent<MeshFilter>();

    protected internal override void OnActivate() => Scene.Renderables.Add(this);

    protected internal override void OnDeactivate() => Scene.Renderables.Remove(this);
}
