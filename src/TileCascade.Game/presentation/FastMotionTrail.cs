namespace TileCascade.Presentation;

/// <summary>
/// Turns the smoke trail on while the game runs fast (the speed-up held), so that the sped-up chain
/// smears like a fast-forward, and off again at normal speed.
/// </summary>
public sealed class FastMotionTrail : Component
{
    /// <summary>The time scale above which the trail shows.</summary>
    public float threshold = 1.3f;

    public SmokeTrailShader? trail;

    protected override void OnUpdate()
    {
        if (trail != null)
            trail.isActive = Time.TimeScale > threshold;
    }
}
