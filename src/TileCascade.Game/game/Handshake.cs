namespace TileCascade.Flow;

/// <summary>A noise-driven shake added to its object's position after every frame's updates; faded in and out over a second.</summary>
public sealed class Handshake : Component
{
    public const float RoutineTime = 1.0f;

    public float power = 0.3f;

    /// <summary>Noise frequency relative to game time.</summary>
    public float speed = 0.15f;

    [NotCopied]
    public Vector3 shakeAmount;

    public bool shaking = true;

    protected override void OnLateUpdate()
    {
        if (!shaking)
            return;
        float s = Time.GameTime * speed;
        shakeAmount.X = 2 * PerlinNoise.Sample(s, s) - 1;
        shakeAmount.Y = 2 * PerlinNoise.Sample(2 * s, 2 * s) - 1;
        shakeAmount *= power;
        Object.Position += shakeAmount;
    }

    public void StartShake() => StartRoutine(PowerRoutine(RoutineTime, false));

    public void StopShake() => StartRoutine(PowerRoutine(RoutineTime, true));

    IEnumerator<Wait> PowerRoutine(float t, bool stop)
    {
        float p = power, t0 = t;
        shaking = true;
        while (t > 0)
        {
            yield return Wait.Frame;
            float f = t / t0;
            power = stop ? f * p : (1 - f) * p;
            t -= Time.DeltaTime;
        }
        shaking = !stop;
        power = p;
    }
}
