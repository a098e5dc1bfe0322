using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace TileCascade.Engine.Physics;

/// <summary>
/// Pins the <see cref="Rigidbody"/> of its object to <see cref="ConnectedBody"/> (or to the world)
/// at <see cref="Anchor"/>, leaving it free to turn about <see cref="Axis"/> only; a motor can drive
/// the turning. The joint is made when both bodies are in the simulation, from their poses at that
/// moment, and made again when either comes back after a deactivation.
/// </summary>
public sealed class HingeJoint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitX;
    bool useMotor;
    float motorTargetVelocity;
    float motorForce;
    bool warned;

    internal JHinge? Joint;

    /// <summary>The other body; null pins the hinge to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Remake();
        }
    }

    /// <summary>The pivot, in the object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Remake();
        }
    }

    /// <summary>The turning axis, in the object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value;
            Remake();
        }
    }

    /// <summary>Switching it on starts the motor (and wakes the body); off leaves the hinge free.</summary>
    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            ApplyMotor();
        }
    }

    /// <summary>Speed the motor drives the body at, in degrees per second about <see cref="Axis"/> (positive: counter-clockwise seen from the axis' tip).</summary>
    public float MotorTargetVelocity
    {
        get => motorTargetVelocity;
        set
        {
            motorTargetVelocity = value;
            ApplyMotor();
        }
    }

    /// <summary>The largest torque the motor may use to hold its speed.</summary>
    public float MotorForce
    {
        get => motorForce;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A motor force is 0 or more.");
            motorForce = value;
            ApplyMotor();
        }
    }

    protected internal override void OnActivate() => Scene.Physics.AddJoint(this);

    protected internal override void OnDeactivate()
    {
        Scene.Physics.RemoveJoint(this);
        Drop();
    }

    void Remake()
    {
        if (!IsActivated)
            return;
        Drop();
        Scene.Physics.MarkStructureChanged();
    }

    void ApplyMotor()
    {
        if (Joint == null || !Joint.HingeAngle.IsValid || Joint.Motor is not AngularMotor motor)
            return;
        motor.TargetVelocity = useMotor ? motorTargetVelocity * (MathF.PI / 180f) : 0;
        motor.MaximumTorque = useMotor ? motorForce : 0;
        Joint.Body2.SetActivationState(true);
        if (Joint.Body1.MotionType != Jitter2.Dynamics.MotionType.Static)
            Joint.Body1.SetActivationState(true);
    }

    /// <summary>Makes the joint when both bodies are in the simulation and it does not exist (or went with a removed body).</summary>
    internal void Sync(PhysicsWorld world, Jitter2.World simulation)
    {
        if (Joint != null && Joint.HingeAngle.IsValid)
            return;
        Joint = null;
        Rigidbody? own = Object.GetComponent<Rigidbody>();
        if (own == null)
        {
            if (!warned)
                Log.Warning($"HingeJoint on '{Object.PathName}' needs a Rigidbody on the same object.");
            warned = true;
            return;
        }
        if (own.JitterBody is not JBody body || (connectedBody != null && connectedBody.JitterBody == null))
            return;
        world.PoseFromTransform(own);
        JBody other = simulation.NullBody;
        if (connectedBody != null)
        {
            world.PoseFromTransform(connectedBody);
            other = connectedBody.JitterBody!;
        }
        Vector3 worldAxis = Object.TransformDirection(axis);
        if (worldAxis.LengthSquared() < 1e-12f)
            worldAxis = Vector3.UnitX;
        Joint = new JHinge(simulation, other, body, Object.TransformPoint(anchor), Vector3.Normalize(worldAxis), AngularLimit.Full, JointDrive.Motor);
        ApplyMotor();
    }

    internal void Drop()
    {
        if (Joint != null && Joint.HingeAngle.IsValid)
            Joint.Remove();
        Joint = null;
    }
}
