namespace TileCascade.Presentation;

/// <summary>A chain of materials over the camera's picture, each drawing the last one's output.</summary>
public sealed class Shaders : ImageEffect
{
    /// <summary>The single Shaders of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static Shaders? instance => Scene.Current?.Single<Shaders>();

    public bool isActive;

    /// <summary>Applied in order.</summary>
    public Material[] shaderMaterials = [];

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    public override bool ChangesPicture => isActive;

    public override void OnRenderImage(RenderImage source, RenderImage destination, IImagePasses passes)
    {
        if (!isActive)
        {
            passes.Blit(source, destination);
            return;
        }
        // Copying the source first means t is always a temporary, so the loop can release it
        // without ever releasing the source.
        RenderImage t = passes.GetTemporary(source.Width, source.Height);
        passes.Blit(source, t);
        foreach (Material m in shaderMaterials)
        {
            // A pass reads t while writing u, so t is released only after the blit; two materials
            // take and release three temporaries.
            RenderImage u = passes.GetTemporary(t.Width, t.Height, t.Depth, t.Format);
            passes.Blit(t, u, m);
            passes.ReleaseTemporary(t);
            t = u;
        }
        passes.Blit(t, destination);
        passes.ReleaseTemporary(t);
    }
}
