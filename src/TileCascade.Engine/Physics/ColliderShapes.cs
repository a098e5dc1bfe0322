using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TileCascade.Engine.Physics;

/// <summary>
/// A simulation shape that knows its collider, so that the pair filter and ray casts reach the
/// collider's layer and trigger flag without a look-up.
/// </summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class BoxPart(JVector size, Collider collider) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class SpherePart(float radius, Collider collider) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>A box or sphere moved or turned away from its body's origin.</summary>
internal sealed class OffsetPart(RigidBodyShape shape, JVector translation, JMatrix rotation, Collider collider)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class TrianglePart(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
