using System.Numerics;

namespace TileCascade.Engine.Physics;

/// <summary>
/// What one side of a contact learns about the other. <see cref="RelativeSpeed"/>, <see cref="Point"/>
/// and <see cref="Normal"/> describe the moment the contact begins; for a stay or an end they are zero.
/// </summary>
public readonly struct Collision
{
    internal Collision(Collider other, Rigidbody? body, float relativeSpeed, Vector3 point, Vector3 normal)
    {
        Collider = other;
        Rigidbody = body;
        RelativeSpeed = relativeSpeed;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The body the other collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>Magnitude of the velocity of one body relative to the other at the contact point, just before the impact is resolved (units per second).</summary>
    public float RelativeSpeed { get; }

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>The contact normal, pointing from the other collider towards this side.</summary>
    public Vector3 Normal { get; }
}

/// <summary>The nearest collider a ray met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Rigidbody = collider.Body;
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>; zero when the ray starts inside the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The collider's own object (not the body's, for a part on a child).</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; }
}
