using TileCascade.Engine.Physics;
using TileCascade.Levels;

namespace TileCascade.Chain;

/// <summary>Launches the ball it holds along its aim; each tap relaunches the same ball from wherever it lies.</summary>
public sealed class Catapult : Component, IActivatable
{
    public SceneObject? aimPoint;
    public Rigidbody? cannonBall;
    public float force = 10f;

    public void Activate()
    {
        if (cannonBall == null)
            return;
        SceneObject ball = cannonBall.Object;
        // Freed from the catapult, but kept with the level, so that the next level's clean-up takes it away.
        ball.SetParent(LevelSpawner.instance?.levelHolder, worldPositionStays: true);
        cannonBall.IsKinematic = false;
        cannonBall.Velocity = Vector3.Zero;
        cannonBall.AngularVelocity = Vector3.Zero;
        if (aimPoint != null)
            ball.Rotation = Euler.LookRotation(aimPoint.Forward, Vector3.UnitY);
        cannonBall.AddRelativeImpulse(new Vector3(0, 0, force));
    }
}
