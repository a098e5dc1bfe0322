using TileCascade.Engine.Physics;
using TileCascade.Services;

namespace TileCascade.Flow;

/// <summary>
/// Consumes the level's one-shot focus points, which pull the camera target ahead, and records the
/// checkpoints (objects on <see cref="CHECKPOINT_LAYER"/>) that a retry restarts from.
/// </summary>
public sealed class FocusFinder : Component
{
    public const int CHECKPOINT_LAYER = 21;

    /// <summary>
    /// The camera's follow speed while it moves to a focus point: a focus point shows what lies ahead,
    /// so this must be well above the camera's own follow speed.
    /// </summary>
    public float focusSmoothSpeed = 6;

    /// <summary>Seconds of game time the quick follow lasts after a focus point.</summary>
    public float focusTime = 1.5f;

    float followSpeed;
    bool focusing;

    protected override void OnTriggerEnter(Collider other)
    {
        Game? game = Game.instance;
        if (game == null)
            return;
        SceneObject point = other.Object;
        if (point.Layer == CHECKPOINT_LAYER)
        {
            game.checkpoint = point.Position.Z;
            return;
        }
        FollowCamera camera = game.followCamera;
        if (point.Position.Z > camera.target.Z)
            camera.target = point.Position;
        point.SetActive(false);
        VibrationManager.Vibration.Vibrate(20, -1, false);
        // A second focus point while the first still holds the quick follow restarts it; the speed to
        // return to is the camera's own, not the quick one.
        if (!focusing)
            followSpeed = camera.smoothSpeed;
        focusing = true;
        StopRoutine(nameof(DisableSmoothFollow));
        StartRoutine(nameof(DisableSmoothFollow), DisableSmoothFollow(camera));
    }

    /// <summary>Lets the camera catch up quickly with the focus point for a moment.</summary>
    IEnumerator<Wait> DisableSmoothFollow(FollowCamera camera)
    {
        camera.smoothSpeed = focusSmoothSpeed;
        yield return Wait.ForSeconds(focusTime);
        camera.smoothSpeed = followSpeed;
        focusing = false;
    }
}
