namespace TileCascade.Flow;

/// <summary>Follows another object by a fixed fraction of the remaining distance each frame, axis by axis, optionally turning to face it.</summary>
public sealed class FollowScript : Component
{
    public SceneObject? target;

    /// <summary>When false, the follower turns to look at the target every frame.</summary>
    public bool ignoreRotation = true;

    public bool ignoreX, ignoreY, ignoreZ;

    /// <summary>Fraction of the remaining distance covered per frame, whatever the frame's length.</summary>
    public float lerpAmount = 0.2f;

    /// <summary>Added to the followed point; the follower's position on creation.</summary>
    public Vector3 offset;

    protected override void OnCreate() => offset = Object.Position;

    protected override void OnUpdate()
    {
        if (target == null)
            return;
        if (!(ignoreX && ignoreY && ignoreZ))
        {
            Vector3 own = Object.Position, t = target.Position;
            var goal = new Vector3(ignoreX ? own.X : t.X, ignoreY ? own.Y : t.Y, ignoreZ ? own.Z : t.Z) + offset;
            Object.Position = Vector3.Lerp(own, goal, lerpAmount);
        }
        if (!ignoreRotation)
            Object.LookAt(target.Position);
    }

    /// <summary>Lands exactly on the followed point on the next frame.</summary>
    public void WarpToTarget() => StartRoutine(Warp());

    IEnumerator<Wait> Warp()
    {
        float remembered = lerpAmount;
        lerpAmount = 1;
        yield return Wait.Frame;
        lerpAmount = remembered;
    }
}
