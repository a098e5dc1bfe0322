namespace TileCascade.Presentation;

/// <summary>
/// A picture that trails the finger: each frame it covers <see cref="lerp"/> of the way to the
/// pointer, it lights up when the finger goes down and, with <see cref="fade"/>, fades out over a
/// second once it lifts.
/// </summary>
/// <remarks>
/// The image's rectangle is read against the middle of its canvas (anchors at 0.5, 0.5), which is
/// where the pointer's canvas position is measured from.
/// </remarks>
public sealed class ScreenCursor : Component
{
    static readonly Color Clear = new(1, 1, 1, 0);

    /// <summary>The share of the remaining distance covered each frame, 0 … 1.</summary>
    public float lerp = 0.15f;
    public bool fade = true;
    [NotCopied] public Image? img;

    protected override void OnCreate() => img = Object.GetComponent<Image>() ?? Object.AddComponent<Image>();

    protected override void OnUpdate()
    {
        if (img?.RectTransform is not RectTransform rect || rect.Canvas is not Canvas canvas)
            return;
        bool touched = Input.TouchCount > 0;
        Vector2 pointer = touched ? Input.GetTouch(0).Position : Input.MousePosition;
        // Screen pixels run down from the top-left; the canvas runs up from its lower-left corner.
        float scale = canvas.Scale;
        var onCanvas = new Vector2(pointer.X / scale, canvas.Size.Y - pointer.Y / scale) - canvas.Size / 2;
        rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, onCanvas, lerp);

        TouchPhase? phase = touched ? Input.GetTouch(0).Phase : null;
        if (phase == TouchPhase.Began || (!touched && Input.GetMouseButtonDown(0)))
            img.Color = Color.White;
        if (fade && (phase is TouchPhase.Ended or TouchPhase.Canceled || (!touched && Input.GetMouseButtonUp(0))))
        {
            StopAllRoutines();
            StartRoutine(Decrease());
        }
    }

    IEnumerator<Wait> Decrease()
    {
        float t = 1;
        yield return Wait.Frame;
        while (true)
        {
            t -= Time.DeltaTime;
            img!.Color = Color.Lerp(Clear, Color.White, t);
            if (t <= 0)
                yield break;
            yield return Wait.Frame;
        }
    }
}
