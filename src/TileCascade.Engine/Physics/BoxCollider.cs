/*
 * Turns box and sphere settings into simulation shapes. Setters only store the value and queue a
 * rebuild while the collider is activated; BuildShapes later reads the fields and adds one shape,
 * in the frame of the body that holds it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TileCascade.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both in the object's local space (so scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in PartFrame frame)
    {
        // Abs keeps extents positive under a mirroring scale, and the minimum gives a flat box
        // some thickness.
        Vector3 extents = Vector3.Max(Vector3.Abs(size * frame.Scale), new Vector3(PhysicsWorld.MINIMUM_EXTENT));
        // ToBody already contains the scale, so the center must not be scaled separately.
        Vector3 offset = Vector3.Transform(center, frame.ToBody);
        // A shape on the body's origin, to within 1e-6 units, needs no transform wrapper.
        if (IsIdentity(frame.Rotation) && offset.LengthSquared() < 1e-12f)
        {
            into.Add(new BoxPart(extents, this));
            return;
        }
        into.Add(new OffsetPart(new BoxShape(extents), offset, JMatrix.CreateFromQuaternion(frame.Rotation), this));
    }

    /// <summary>
    /// Expects a unit quaternion; q and -q are the same rotation, hence the Abs.
    /// </summary>
    internal static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1 - 1e-7f;
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Rebuild();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in PartFrame frame)
    {
        Vector3 scale = Vector3.Abs(frame.Scale);
        // Radius 0.5 at scale (1, -3, 2) becomes 1.5.
        float r = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), PhysicsWorld.MINIMUM_EXTENT);
        Vector3 offset = Vector3.Transform(center, frame.ToBody);
        // Rotation is not tested, since turning a sphere changes nothing.
        if (offset.LengthSquared() < 1e-12f)
        {
            into.Add(new SpherePart(r, this));
            return;
        }
        into.Add(new OffsetPart(new SphereShape(r), offset, JMatrix.Identity, this));
    }
}
