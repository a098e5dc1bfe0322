namespace TileCascade;

/// <summary>The camera's full-screen effects as the game uses them: the hidden pixel-art look and the fast-forward trail.</summary>
public static class ScreenEffects
{
    /// <summary>Shades kept per colour channel, and the side of a big pixel in screen pixels, of the pixel-art look.</summary>
    const float POSTERIZE_LEVELS = 6;
    const float PIXEL_SIZE = 6;

    /// <summary>Adds the effects to the camera's object and returns the pixel-art pass for its switch.</summary>
    public static PixelArtShaders AddTo(SceneObject camera)
    {
        PixelArtShaders pixelArt = camera.AddComponent<PixelArtShaders>();
        pixelArt.posterize = new Material(new Shader("posterize"));
        pixelArt.posterize.SetFloat("_Levels", POSTERIZE_LEVELS);
        pixelArt.pixelate = new Material(new Shader("pixelate"));
        pixelArt.pixelate.SetFloat("_PixelSize", PIXEL_SIZE);

        SmokeTrailShader trail = camera.AddComponent<SmokeTrailShader>();
        trail.isActive = false;
        trail.mat = new Material(new Shader("smoke-trail"));
        camera.AddComponent<FastMotionTrail>().trail = trail;
        return pixelArt;
    }
}
