using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// Where the first runs slow down: when the chain enters this zone before a bridge is needed, the
/// tutorial slow motion plays (only until it has completed once, as its own rule says).
/// </summary>
public sealed class SlowMotionCue : Component
{
    protected override void OnTriggerEnter(Collider other) => Scene.FindComponent<SlowdownActivator>()?.Slowdown();
}
