namespace TileCascade.Engine.Rendering;

/// <summary>
/// A full-screen pass over the picture of the camera on the same object: after the camera has
/// drawn, the host calls <see cref="OnRenderImage"/> of each active effect in the order they became
/// active, each filling its destination from its source. A headless host draws nothing and calls
/// no pass; the effects' other logic still runs.
/// </summary>
public abstract class ImageEffect : Component
{
    /// <summary>Must fill <paramref name="destination"/>; everything borrowed from <paramref name="passes"/> goes back before it returns.</summary>
    public abstract void OnRenderImage(RenderImage source, RenderImage destination, IImagePasses passes);

    /// <summary>
    /// Whether this frame's pass changes the picture. One that would only copy it says false, and
    /// the host leaves it out of the chain, saving a full-screen copy.
    /// </summary>
    public virtual bool ChangesPicture => true;

    protected internal override void OnActivate() => Scene.ImageEffects.Add(this);

    protected internal override void OnDeactivate() => Scene.ImageEffects.Remove(this);
}
