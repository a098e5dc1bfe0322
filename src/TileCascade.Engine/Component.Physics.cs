using TileCascade.Engine.Physics;

namespace TileCascade.Engine;

public abstract partial class Component
{
    // Physics callbacks. They run after the physics step that found them, on the components of both
    // objects involved: for each side, those on the collider's object and, when the collider is a part
    // of a body on an ancestor, those on the body's object too. Disabled components get none.

    /// <summary>Two solid colliders started touching; <paramref name="collision"/> describes the other side and the impact.</summary>
    protected internal virtual void OnContactBegin(in Collision collision) { }

    /// <summary>Once per physics step while two solid colliders keep touching, from the step after the one that began it.</summary>
    protected internal virtual void OnContactStay(in Collision collision) { }

    /// <summary>Two solid colliders stopped touching. A collider that is disabled or deactivated leaves without this call.</summary>
    protected internal virtual void OnContactEnd(in Collision collision) { }

    /// <summary>A collider began to overlap a trigger (or this trigger began to overlap a collider).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Once per physics step while the overlap lasts, from the step after the entry.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The overlap ended. A collider that is disabled or deactivated leaves without this call.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
