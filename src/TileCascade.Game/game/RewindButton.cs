namespace TileCascade.Flow;

/// <summary>
/// Speeds the game up while held: the time scale grows exponentially from 1 to <see cref="maxTimescale"/>
/// and falls back to 1 at the same relative rate once released. Below normal speed (slow motion, a loss)
/// it leaves the time scale alone.
/// </summary>
public sealed class RewindButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float maxTimescale = 2.5f;

    /// <summary>Relative growth of the time scale per second of game time.</summary>
    public float changeFactor = 1f;

    [NotCopied]
    public float timeScale;

    [NotCopied]
    public bool held;

    public void TouchDown() => held = true;

    public void TouchUp() => held = false;

    public void OnPointerDown(PointerEvent e) => TouchDown();

    public void OnPointerUp(PointerEvent e) => TouchUp();

    protected override void OnUpdate()
    {
        timeScale += timeScale * changeFactor * Time.DeltaTime * (held ? 1f : -1f);
        if (Time.TimeScale >= 1f)
        {
            timeScale = Math.Clamp(timeScale, 1f, maxTimescale);
            Time.TimeScale = timeScale;
        }
    }

    protected override void OnDeactivate()
    {
        timeScale = 1f;
        held = false;
    }
}
