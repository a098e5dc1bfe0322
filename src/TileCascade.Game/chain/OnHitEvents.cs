/*
 * Each physics callback hands Relay its switch and its own list; Relay drops the event when the
 * switch is off, and otherwise invokes onAny before that list.
 */
using TileCascade.Engine.Physics;

namespace TileCascade.Chain;

/// <summary>Relays the physics contacts and trigger events of its object to authored callback lists, so level parts can react without code of their own.</summary>
public sealed class OnHitEvents : Component
{
    public bool onCollision = true;
    public bool onTrigger = true;
    /// <summary>
    /// Narrows the two switches above: a stay event passes only when this and its own kind's switch
    /// are both true.
    /// </summary>
    public bool onStay = true;

    /// <summary>
    /// Runs for stays and exits too, so a touch that begins, reports three stays and ends invokes
    /// it five times with the switches on.
    /// </summary>
    public Callbacks onAny = new();
    public Callbacks onCollisionEnter = new();
    public Callbacks onCollisionStay = new();
    public Callbacks onCollisionExit = new();
    public Callbacks onTriggerEnter = new();
    public Callbacks onTriggerStay = new();
    public Callbacks onTriggerExit = new();

    protected override void OnContactBegin(in Collision contact) => Relay(onCollision, onCollisionEnter);

    protected override void OnContactStay(in Collision contact) => Relay(onCollision && onStay, onCollisionStay);

    protected override void OnContactEnd(in Collision contact) => Relay(onCollision, onCollisionExit);

    protected override void OnTriggerEnter(Collider other) => Relay(onTrigger, onTriggerEnter);

    protected override void OnTriggerStay(Collider other) => Relay(onTrigger && onStay, onTriggerStay);

    protected override void OnTriggerExit(Collider other) => Relay(onTrigger, onTriggerExit);

    void Relay(bool condition, Callbacks list)
    {
        if (!condition)
            return;
        onAny.Invoke();
        list.Invoke();
    }
}
