using TileCascade.Engine.Physics;
using TileCascade.Flow;

namespace TileCascade.Chain;

/// <summary>
/// Keeps the run alive when anything touches the level part that carries it, after a grace period:
/// a trigger zone reports once and switches itself off, a solid part reports every new contact.
/// </summary>
public sealed class HitTrigger : Component
{
    /// <summary>Seconds of grace left; counts down every frame and is never reset.</summary>
    public float startDelay = 3.0f;

    BoxCollider? boxCollider;

    protected override void OnCreate() => boxCollider = GetComponent<BoxCollider>();

    protected override void OnUpdate() => startDelay -= Time.DeltaTime;

    protected override void OnTriggerEnter(Collider other) => Hit(true);

    protected override void OnContactBegin(in Collision contact) => Hit(false);

    public void Hit(bool disable)
    {
        if (startDelay >= 0)
            return;
        if (boxCollider != null)
            boxCollider.Enabled = !disable;
        Game.instance?.ReportEvent(GameEvents.Hit);
    }
}
