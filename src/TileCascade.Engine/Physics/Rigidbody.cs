using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TileCascade.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. The colliders on the object and below it (down to the next
/// body) are its parts. The body's centre of mass is its object's origin.
/// </summary>
/// <remarks>
/// <para>A dynamic body moves under gravity, contacts and impulses, and its pose is written to its
/// object after every physics step. Moving the object (or an ancestor) from code teleports the body
/// there at the next step, keeping its velocities.</para>
/// <para>A kinematic body follows its object: each step it takes the velocity that brings it to the
/// object's current pose, so it pushes what it meets; impulses do not move it.</para>
/// <para>Deactivating the object takes the body out of the simulation; activating it again puts it
/// back at the object's current pose, at rest unless velocities were set meanwhile.</para>
/// </remarks>
public sealed class Rigidbody : Component
{
    float mass = 1;
    bool isKinematic;
    bool useGravity = true;
    Vector3 velocity;
    Vector3 angularVelocity;
    float linearDamping = PhysicsWorld.DEFAULT_LINEAR_DAMPING;
    float angularDamping = PhysicsWorld.DEFAULT_ANGULAR_DAMPING;
    bool continuousCollision;
    Vector3 surfaceVelocity;

    internal JBody? JitterBody;
    internal readonly List<Collider> Parts = [];
    internal bool Pending;
    internal int SeenVersion;
    internal bool WasAwake;
    internal bool WakeRequested;
    internal bool KinematicMoving;
    /// <summary>It ran as a belt in the last step: the next puts it back in place even once its surface has stopped.</summary>
    internal bool Belted;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is more than 0.");
            mass = value;
            if (JitterBody != null)
                PhysicsWorld.UpdateMass(this);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (JitterBody != null)
                Scene.Physics.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (JitterBody != null)
                JitterBody.AffectedByGravity = value;
        }
    }

    /// <summary>World velocity in units per second. Setting it wakes the body. On a kinematic body the next step replaces it by the motion of the object.</summary>
    [NotCopied]
    public Vector3 Velocity
    {
        get => JitterBody != null ? (Vector3)JitterBody.Velocity : velocity;
        set
        {
            velocity = value;
            if (JitterBody == null)
                return;
            WakeUp();
            JitterBody.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second (axis times speed). Setting it wakes the body.</summary>
    [NotCopied]
    public Vector3 AngularVelocity
    {
        get => JitterBody != null ? (Vector3)JitterBody.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (JitterBody == null)
                return;
            WakeUp();
            JitterBody.AngularVelocity = value;
        }
    }

    /// <summary>Share of the linear velocity lost per second through the air, as a rate: v shrinks by e^(−rate·t).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is 0 or more.");
            linearDamping = value;
            if (JitterBody != null)
                Scene.Physics.ApplyDamping(this);
        }
    }

    /// <summary>The same for the angular velocity.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Damping is 0 or more.");
            angularDamping = value;
            if (JitterBody != null)
                Scene.Physics.ApplyDamping(this);
        }
    }

    /// <summary>Sweeps the body's motion between steps so that a fast body does not pass through thin ones; costs extra work per step.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (JitterBody != null)
                JitterBody.EnableCcd = value;
        }
    }

    /// <summary>
    /// On a kinematic body, how fast its surface runs, as a belt's does, in the object's own axes
    /// (units a second): what rests on it is carried along by friction, while the body itself stays
    /// where its object is. Zero, as it starts, is a plain kinematic body. A dynamic body ignores it.
    /// </summary>
    public Vector3 SurfaceVelocity
    {
        get => surfaceVelocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A surface velocity is finite.");
            surfaceVelocity = value;
            if (JitterBody != null)
                WakeUp();
        }
    }

    /// <summary>True while the body rests and the simulation skips it; a touch by a moving body, an impulse or a velocity wakes it.</summary>
    public bool IsSleeping => JitterBody != null && !JitterBody.IsActive && !WakeRequested;

    public void WakeUp()
    {
        SyncIfPending();
        if (JitterBody == null)
            return;
        JitterBody.SetActivationState(true);
        WakeRequested = true;
    }

    /// <summary>Changes the velocity by <paramref name="impulse"/> / mass (world axes), through the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!CanBePushed())
            return;
        JVector j = impulse;
        JitterBody!.ApplyImpulse(j);
    }

    /// <summary>An impulse at a world point: it also turns the body.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (!CanBePushed())
            return;
        JVector j = impulse;
        JVector at = worldPoint;
        JitterBody!.ApplyImpulse(j, at);
    }

    /// <summary>An impulse given in the body's own axes (its object's rotation), through the centre of mass.</summary>
    public void AddRelativeImpulse(Vector3 localImpulse)
    {
        if (!CanBePushed())
            return;
        // The object's rotation, not the simulation's: one set just now reaches the simulation only
        // at the next step, and a launcher turns its ball to the aim right before the push.
        JVector j = Vector3.Transform(localImpulse, Object.Rotation);
        JitterBody!.ApplyImpulse(j);
    }

    bool CanBePushed()
    {
        SyncIfPending();
        if (JitterBody == null || isKinematic)
            return false;
        WakeUp();
        return true;
    }

    /// <summary>A body activated earlier in this frame enters the simulation on first use.</summary>
    void SyncIfPending()
    {
        if (Pending && IsActivated)
            Scene.Physics.SyncStructure();
    }

    /// <summary>Velocities kept while out of the simulation, handed to the simulation body when it is made.</summary>
    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void ForgetVelocities()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    protected internal override void OnActivate() => Scene.Physics.QueueBody(this);

    protected internal override void OnDeactivate() => Scene.Physics.RemoveBody(this);
}
