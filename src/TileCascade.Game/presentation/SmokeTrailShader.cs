namespace TileCascade;

/// <summary>
/// Blends each frame's picture with the last one it put out, through <see cref="mat"/> (which gets
/// that output as "_PrevFrame"), so that moving things leave a fading trail. The first active frame
/// passes unchanged.
/// </summary>
public sealed class SmokeTrailShader : ImageEffect
{
    public const string PREV_FRAME = "_PrevFrame";

    public bool isActive = true;
    public Material? mat;

    // Made on the first active pass at that pass's size and kept while the component lives.
    RenderImage? prev;

    public override bool ChangesPicture => isActive;

    public override void OnRenderImage(RenderImage source, RenderImage destination, IImagePasses passes)
    {
        if (!isActive)
        {
            passes.Blit(source, destination);
            return;
        }
        RenderImage t = passes.GetTemporary(source.Width, source.Height);
        if (prev != null)
            passes.Blit(source, t, mat);
        else
            passes.Blit(source, t);
        passes.Blit(t, destination);
        prev ??= passes.Create(t.Width, t.Height, t.Depth, t.Format);
        passes.Blit(t, prev);
        mat?.SetTexture(PREV_FRAME, prev);
        passes.ReleaseTemporary(t);
    }
}
