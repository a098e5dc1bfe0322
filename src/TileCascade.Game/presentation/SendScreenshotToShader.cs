namespace TileCascade.Presentation;

/// <summary>
/// The picture that covers a change of scene: <see cref="Screenshot"/> takes the screen as it is
/// into <see cref="img"/>, and <see cref="mat"/> (the image's material) dissolves it as the
/// animation drives <see cref="offset"/> from 0 (the whole picture) to 1 (gone), so the old view
/// breaks away over the new one.
/// </summary>
public sealed class SendScreenshotToShader : Component
{
    public const string WIDTH = "_Width";
    public const string HEIGHT = "_Height";
    public const string AMOUNT = "_A";
    public const string TRIGGER = "Trigger";

    public Animator? anim;
    public Material? mat;
    public Image? img;

    /// <summary>The finger that trails the pointer: kept out of the picture, or it would show twice while the picture breaks away.</summary>
    public Image? cursor;

    /// <summary>How far the picture has gone, 0 … 1; the animation moves it, this component only passes it on.</summary>
    public float offset;

    /// <summary>Takes the picture (without the last one or the finger, which would otherwise be in it) and starts it dissolving.</summary>
    public void Screenshot()
    {
        if (img != null)
            img.Enabled = false;
        bool fingerShown = cursor?.Enabled ?? false;
        if (cursor != null)
            cursor.Enabled = false;
        Texture picture = Scene.ScreenCapture.Capture();
        if (cursor != null)
            cursor.Enabled = fingerShown;
        if (img != null)
        {
            img.Enabled = true;
            img.Sprite = new Sprite("screenshot", picture);
        }
        mat?.SetFloat(WIDTH, picture.Width);
        mat?.SetFloat(HEIGHT, picture.Height);
        anim?.SetTrigger(TRIGGER);
    }

    // After the animators, so the material shows this frame's offset.
    protected override void OnLateUpdate() => mat?.SetFloat(AMOUNT, offset);
}
