namespace TileCascade.Presentation;

/// <summary>The camera's full-screen effects as the game uses them: the hidden pixel-art look and the fast-forward trail.</summary>
public static class ScreenEffects
{
    /// <summary>
    /// The pixel-art look: the shades of lightness it keeps, the step between the tints it keeps (a
    /// colour less than a step from grey all told comes out grey), and the side of a big pixel in
    /// screen pixels.
    /// </summary>
    const float POSTERIZE_LEVELS = 6;
    const float POSTERIZE_TINT_STEP = 0.2f;
    const float PIXEL_SIZE = 6;

    /// <summary>Adds the effects to the camera's object and returns the pixel-art pass for its switch.</summary>
    public static PixelArtShaders AddTo(SceneObject camera)
    {
        PixelArtShaders pixelArt = camera.AddComponent<PixelArtShaders>();
        pixelArt.posterize = new Material(new Shader("posterize"));
        pixelArt.posterize.SetFloat("_Levels", POSTERIZE_LEVELS);
        pixelArt.posterize.SetFloat("_TintStep", POSTERIZE_TINT_STEP);
        pixelArt.pixelate = new Material(new Shader("pixelate"));
        pixelArt.pixelate.SetFloat("_PixelSize", PIXEL_SIZE);

        SmokeTrailShader trail = camera.AddComponent<SmokeTrailShader>();
        trail.isActive = false;
        trail.mat = new Material(new Shader("smoke-trail"));
        camera.AddComponent<FastMotionTrail>().trail = trail;
        return pixelArt;
    }
}
