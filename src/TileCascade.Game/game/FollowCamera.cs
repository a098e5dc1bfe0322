namespace TileCascade.Flow;

/// <summary>
/// Follows the front of the chain along z: the camera eases towards <see cref="target"/> +
/// <see cref="offset"/> and keeps the fixed angles of <see cref="rotationOffset"/>. The target only
/// moves forward between two resets.
/// </summary>
public sealed class FollowCamera : Component
{
    public Vector3 target;

    /// <summary>Easing rate towards the target, per second of game time.</summary>
    public float smoothSpeed = 0.125f;

    /// <summary>Where the camera rests relative to the target; its position on creation.</summary>
    public Vector3 offset;

    /// <summary>The camera's fixed orientation as Euler angles in degrees; its angles on creation.</summary>
    public Vector3 rotationOffset;

    /// <summary>
    /// Where the camera backs off to as the chain reaches the finish, from where it would rest: up and
    /// back along the way it looks, so the finish comes towards the middle of the picture with the
    /// fallen chain and the confetti round it.
    /// </summary>
    public static readonly Vector3 FINISH_PULL = new(0, 3.6f, -3.4f);

    /// <summary>Real seconds the pull-back takes; it eases out and then holds until the next reset.</summary>
    public const float PULL_TIME = 0.9f;

    Vector3 pull, pulled;
    float pullAge = float.PositiveInfinity;

    protected override void OnCreate()
    {
        offset = Object.Position;
        rotationOffset = Object.EulerAngles;
    }

    protected override void OnUpdate()
    {
        float t = Math.Clamp(smoothSpeed * Time.DeltaTime, 0f, 1f);
        // The pull-back rides on top of the follow, which goes on under it.
        Vector3 rest = Vector3.Lerp(Object.Position - pulled, target + offset, t);
        if (float.IsFinite(pullAge))
        {
            pullAge += Time.UnscaledDeltaTime;
            float u = MathF.Min(pullAge / PULL_TIME, 1f);
            pulled = pull * (1 - (1 - u) * (1 - u) * (1 - u));
        }
        Object.Position = rest + pulled;
        Object.Rotation = Euler.ToQuaternion(rotationOffset);
    }

    /// <summary>How far past a struck domino the camera looks, so that the way ahead of the chain is in the picture.</summary>
    public static readonly Vector3 HIT_LEAD = new(0, 0, 5);

    /// <summary>Follows a hit that leads the camera: the target moves to <see cref="HIT_LEAD"/> past the struck domino, forward only.</summary>
    public void FollowHit(Vector3 struck) => UpdateTarget(struck + HIT_LEAD);

    /// <summary>Takes <paramref name="targetNew"/> only if it lies further along z than the current target.</summary>
    public bool UpdateTarget(Vector3 targetNew)
    {
        if (targetNew.Z <= target.Z)
            return false;
        target = targetNew;
        return true;
    }

    /// <summary>Starts the camera's pull-back by <see cref="FINISH_PULL"/>: the chain has reached the finish.</summary>
    public void PullBack()
    {
        pull = FINISH_PULL;
        pullAge = 0;
    }

    /// <summary>Jumps to the base position moved <paramref name="z"/> along the level, dropping a pull-back; the target's z becomes <paramref name="z"/>.</summary>
    public void Reset(float z)
    {
        pull = pulled = Vector3.Zero;
        pullAge = float.PositiveInfinity;
        Object.Position = offset + new Vector3(0, 0, z);
        target.Z = z;
    }
}
