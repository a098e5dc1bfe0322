namespace TileCascade.Flow;

/// <summary>
/// Carries the <see cref="FocusFinder"/> along the level at the camera target's z, so that focus
/// points and checkpoints are met where the chain's front is followed, whatever falls or rolls there.
/// </summary>
public sealed class CameraProbe : Component
{
    public FollowCamera? followCamera;

    protected override void OnUpdate()
    {
        if (followCamera != null)
            Object.Position = new Vector3(0, 0, followCamera.target.Z);
    }
}
