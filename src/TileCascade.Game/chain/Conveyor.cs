using TileCascade.Engine.Physics;

namespace TileCascade.Chain;

/// <summary>
/// A belt that carries what falls on it along its length (+z of its object), at <see cref="speed"/>:
/// its kinematic body's surface runs, and its slats ride round with it so that the picture shows it.
/// </summary>
public sealed class Conveyor : Component
{
    /// <summary>Units a second along the belt.</summary>
    public float speed = 2f;

    /// <summary>The belt's length, along its z: the slats go round within it.</summary>
    public float length = 5f;

    /// <summary>What marks the belt's motion: each rides along its z, and comes round to the start past the end.</summary>
    public List<SceneObject> slats = [];

    protected override void OnActivate()
    {
        if (GetComponent<Rigidbody>() is Rigidbody body)
            body.SurfaceVelocity = new Vector3(0, 0, speed);
    }

    protected override void OnUpdate()
    {
        float half = length / 2, step = speed * Time.DeltaTime;
        foreach (SceneObject slat in slats)
        {
            Vector3 at = slat.LocalPosition;
            float z = at.Z + step;
            if (z > half)
                z -= length;
            slat.LocalPosition = at with { Z = z };
        }
    }
}
