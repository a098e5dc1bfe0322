using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// Consumes the level's one-shot focus points, which pull the camera target ahead, and records the
/// checkpoints (objects on <see cref="CHECKPOINT_LAYER"/>) that a retry restarts from.
/// </summary>
public sealed class FocusFinder : Component
{
    public const int CHECKPOINT_LAYER = 21;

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
        StartRoutine(DisableSmoothFollow(camera));
    }

    /// <summary>Lets the camera catch up quickly with the focus point for a moment.</summary>
    static IEnumerator<Wait> DisableSmoothFollow(FollowCamera camera)
    {
        float remembered = camera.smoothSpeed;
        camera.smoothSpeed = 2;
        yield return Wait.ForSeconds(1.5f);
        camera.smoothSpeed = remembered;
    }
}
