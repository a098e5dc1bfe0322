namespace TileCascade.Presentation;

/// <summary>
/// Blends each frame's picture with the last one it put out, through <see cref="mat"/> (which gets
/// that output as "_PrevFrame" and how much of it lingers as "_Fade"), so that moving things leave
/// a fading trail. The first active frame, and the first after the trail was off, passes unchanged
/// and becomes the kept picture: kept from before, it would bring back a view of seconds ago.
/// </summary>
public sealed class SmokeTrailShader : ImageEffect
{
    public const string PREV_FRAME = "_PrevFrame";
    public const string FADE = "_Fade";

    public bool isActive = true;
    public Material? mat;

    /// <summary>
    /// Game seconds over which the trail fades to half. The fade follows game time, not drawn
    /// frames, so that the trail is as long on a slow machine as on a fast one. At the speed-up's 2.5
    /// and 60 frames a second, about two thirds of the last picture lingers in each new one.
    /// </summary>
    public float halfLife = 0.067f;

    // Made on the first active pass at that pass's size and kept while the component lives.
    RenderImage? prev;
    bool stale = true;
    double lastPass;

    public override bool ChangesPicture => isActive;

    // The host skips the pass while the trail is off, so the off ticks are noted here.
    protected override void OnUpdate()
    {
        if (!isActive)
            stale = true;
    }

    public override void OnRenderImage(RenderImage source, RenderImage destination, IImagePasses passes)
    {
        if (!isActive)
        {
            passes.Blit(source, destination);
            return;
        }
        double now = Time.GameTimeAsDouble;
        RenderImage t = passes.GetTemporary(source.Width, source.Height);
        if (prev != null && !stale)
        {
            mat?.SetFloat(FADE, Linger((float)(now - lastPass)));
            passes.Blit(source, t, mat);
        }
        else
        {
            passes.Blit(source, t);
        }
        passes.Blit(t, destination);
        prev ??= passes.Create(t.Width, t.Height, t.Depth, t.Format);
        passes.Blit(t, prev);
        mat?.SetTexture(PREV_FRAME, prev);
        passes.ReleaseTemporary(t);
        stale = false;
        lastPass = now;
    }

    /// <summary>The share of the kept picture left after <paramref name="elapsed"/> game seconds.</summary>
    public float Linger(float elapsed) => halfLife <= 0 ? 0 : MathF.Pow(0.5f, Math.Max(elapsed, 0) / halfLife);
}
