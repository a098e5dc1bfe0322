using TileCascade.Chain;
using TileCascade.Engine.Physics;

namespace TileCascade.Flow;

/// <summary>
/// The hammer at the start of every level that knocks the first domino when a run starts: it hangs
/// at rest while the menu is shown and swings on its hinge's motor when the run begins.
/// </summary>
public sealed class StartHammer : Component
{
    public HingeJoint? hinge;

    Rigidbody? body;
    Vector3 restPosition;
    Quaternion restRotation;

    protected override void OnCreate()
    {
        body = hinge?.GetComponent<Rigidbody>();
        if (hinge != null)
        {
            restPosition = hinge.Object.LocalPosition;
            restRotation = hinge.Object.LocalRotation;
        }
    }

    /// <summary>Back to rest, motor off: the level has just been rebuilt.</summary>
    public void Arm()
    {
        if (hinge == null)
            return;
        hinge.UseMotor = false;
        hinge.Object.LocalPosition = restPosition;
        hinge.Object.LocalRotation = restRotation;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Swings into the first domino, unless the run restarts at a checkpoint, where the restart hammer does the knocking, or began with a throw.</summary>
    public void Swing()
    {
        if (hinge == null || Game.instance?.starter is { ActiveSelf: true } || ObjectThrower.instance is { Object.ActiveSelf: true })
            return;
        hinge.UseMotor = true;
    }
}
