namespace TileCascade.Services;

/// <summary>The desktop's vibrator: a short tremble of the camera, after the camera's own movement each frame.</summary>
public sealed class ScreenBuzz : Component
{
    /// <summary>How far the camera trembles at full strength, in world units.</summary>
    public float amplitude = 0.06f;

    float remaining;
    float strength;

    protected override void OnActivate() => VibrationManager.Vibration.Vibrator = Buzz;

    protected override void OnDeactivate()
    {
        if (VibrationManager.Vibration.Vibrator == Buzz)
            VibrationManager.Vibration.Vibrator = null;
    }

    void Buzz(long milliseconds, int level)
    {
        remaining = MathF.Max(remaining, milliseconds / 1000f);
        strength = level / 255f;
    }

    protected override void OnLateUpdate()
    {
        if (remaining <= 0)
            return;
        remaining -= Time.UnscaledDeltaTime;
        float a = amplitude * strength;
        Object.Position += new Vector3(Rng.Looks.Range(-a, a), Rng.Looks.Range(-a, a), 0);
    }
}
