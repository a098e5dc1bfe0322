using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TileCascade.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. On an object with a <see cref="Rigidbody"/> (or below one)
/// it is a part of that body, placed by its object's pose relative to the body's object; without
/// one it is static and follows its object's transform when code moves it. Disabling the
/// component takes the shape out of the simulation, enabling it puts it back.
/// </summary>
/// <remarks>
/// Sizes are scaled by the object's world scale. The object's <see cref="SceneObject.Layer"/> decides
/// whom the collider meets (see <see cref="PhysicsWorld.SetLayerCollision"/>); it is read whenever a
/// pair is tested, so a layer change takes effect at the next step. A trigger that moves every frame
/// is best given a kinematic <see cref="Rigidbody"/>: a static one that moves wakes what it overlaps.
/// </remarks>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = PhysicsWorld.DEFAULT_FRICTION;
    float restitution;
    CallbackInterest interest;
    int interestStamp = -1;

    /// <summary>The collider's place in the order its scene was given its colliders, which orders the world's events; 0 on a template.</summary>
    internal int Id;

    /// <summary>The simulation shapes built for the current attachment (several for a mesh).</summary>
    internal readonly List<RigidBodyShape> Shapes = [];

    /// <summary>The body whose simulation body holds <see cref="Shapes"/>; null when static or out of the world.</summary>
    internal Rigidbody? Body;

    /// <summary>The collider's own static simulation body, when it belongs to no body.</summary>
    internal JBody? StaticBody;

    internal bool Pending;
    internal int SeenVersion;
    internal int SeenLayer;
    internal Vector3 SeenScale;
    internal Matrix4x4 SeenFrame;

    /// <summary>Contact and trigger pairs of this collider in the world's tables.</summary>
    internal int PairCount;

    /// <summary>Counts the collider's times out of the simulation: events found before its last exit are stale.</summary>
    internal int Stint;

    /// <summary>A trigger reports overlaps (enter, stay, exit) and takes no part in the contact response.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>Coefficient of friction, 0 or more. A touching pair uses the larger of its two bodies' values; a body takes the largest of its colliders'.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is 0 or more.");
            friction = value;
            World?.OnMaterialChanged(this);
        }
    }

    /// <summary>Bounciness, 0 (none) … 1 (fully elastic). A touching pair uses the larger of its two bodies' values.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!(value >= 0 && value <= 1))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Restitution is 0 … 1.");
            restitution = value;
            World?.OnMaterialChanged(this);
        }
    }

    /// <summary>The enabled <see cref="Rigidbody"/> on this object or its nearest ancestor that has one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (SceneObject? o = Object; o != null; o = o.Parent)
            {
                IReadOnlyList<Component> components = o.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Rigidbody body && body.Enabled && !body.IsDestroyed)
                        return body;
            }
            return null;
        }
    }

    /// <summary>The simulation body that holds the shapes: the body's or the collider's own static one.</summary>
    internal JBody? Holder => StaticBody ?? Body?.JitterBody;

    PhysicsWorld? World => IsActivated ? Object.Scene?.Physics : null;

    /// <summary>Builds the shapes again at the next step (or query) after a change of its geometry.</summary>
    protected void Rebuild() => World?.QueueCollider(this);

    protected internal override void OnActivate() => Scene.Physics.QueueCollider(this);

    protected internal override void OnDeactivate() => Scene.Physics.RemoveCollider(this);

    /// <summary>
    /// Adds the shapes for this collider to <paramref name="into"/>, in the frame of the simulation body
    /// that will hold them: <paramref name="frame"/> maps the collider object's local space into it.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, in PartFrame frame);

    /// <summary>Which physics callbacks the components on this collider's side override; cached until their number changes.</summary>
    internal CallbackInterest Interest
    {
        get
        {
            SceneObject own = Object;
            SceneObject? bodyObject = Body != null && Body.Object != own ? Body.Object : null;
            int stamp = own.Components.Count | ((bodyObject?.Components.Count ?? 0) << 16);
            if (stamp != interestStamp)
            {
                interest = CallbackInterests.Of(own) | (bodyObject == null ? CallbackInterest.None : CallbackInterests.Of(bodyObject));
                interestStamp = stamp;
            }
            return interest;
        }
    }

    internal void ForgetInterest() => interestStamp = -1;
}

/// <summary>Where a collider's object lies in the frame of the simulation body that holds its shapes.</summary>
internal readonly struct PartFrame(Matrix4x4 toBody, Quaternion rotation, Vector3 scale, bool onDynamicBody)
{
    /// <summary>Collider-local points to body-local points, with the object's scale.</summary>
    public Matrix4x4 ToBody { get; } = toBody;

    /// <summary>The rotation part of <see cref="ToBody"/>.</summary>
    public Quaternion Rotation { get; } = rotation;

    /// <summary>The collider object's world scale.</summary>
    public Vector3 Scale { get; } = scale;

    public bool OnDynamicBody { get; } = onDynamicBody;
}
