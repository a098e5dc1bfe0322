/*
 * Each activation stops the pooled ball, aims it, then pushes it; lacking a spawn point, pool or
 * ball with a body, it ends silently.
 */
using TileCascade.Engine.Physics;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>Fires a pooled ball from its spawn point on every tap.</summary>
public sealed class Cannon : Component, IActivatable
{
    public SceneObject? spawnPoint;
    public float force = 10f;

    public void Activate()
    {
        if (spawnPoint == null)
            return;
        SceneObject? ball = Pools.instance?.Spawn(Pools.PoolType.CannonBall, spawnPoint.Position, spawnPoint.Rotation, null);
        Rigidbody? body = ball?.GetComponent<Rigidbody>();
        if (ball == null || body == null)
            return;
        // A reused ball may still be moving, and the impulse would add to that motion.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // Must precede the impulse, which acts along the ball's own z axis.
        ball.Rotation = Euler.LookRotation(spawnPoint.Forward, Vector3.UnitY);
        body.AddRelativeImpulse(new Vector3(0, 0, force));
        AudioManager.instance?.Play(AudioManager.AudioClips.Cannon, true);
    }
}
