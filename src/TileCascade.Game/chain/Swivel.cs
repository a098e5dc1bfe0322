namespace TileCascade.Chain;

/// <summary>
/// Turns its object to and fro about its own y axis, at an even speed, as far as <see cref="angle"/>
/// either way from where it stands: a cannon's barrel sweeping from side to side, say, that fires
/// wherever it points when tapped.
/// </summary>
public sealed class Swivel : Component
{
    /// <summary>Degrees either way from where it stands.</summary>
    public float angle = 15f;

    /// <summary>Degrees a second, in game time.</summary>
    public float speed = 20f;

    Quaternion rest;
    float yaw;
    float heading = 1;

    /// <summary>Degrees it is turned from where it stands (towards +x positive), and how fast it turns (degrees a second).</summary>
    public float Yaw => yaw;

    public float YawSpeed => heading * speed;

    protected override void OnCreate() => rest = Object.LocalRotation;

    protected override void OnUpdate()
    {
        yaw += heading * speed * Time.DeltaTime;
        if (MathF.Abs(yaw) > angle)
        {
            yaw = MathF.Sign(yaw) * (2 * angle - MathF.Abs(yaw));
            heading = -heading;
        }
        Object.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }
}
