namespace TileCascade.Chain;

/// <summary>
/// A plate standing across the chain's way, between two of its dominoes: closed, it stops the chain
/// there; opened, it sinks into the ground and the chain runs on over it. Its object carries a
/// kinematic body, so that it pushes nothing out of its way but what it meets on the way up.
/// </summary>
public sealed class Barrier : Component
{
    /// <summary>Whether it starts sunk.</summary>
    public bool open;

    /// <summary>How far it sinks below where it stands closed.</summary>
    public float depth = 1.4f;

    /// <summary>Units a second it sinks or rises, in game time.</summary>
    public float speed = 5f;

    Vector3 closed;

    public bool IsOpen => open;

    protected override void OnCreate()
    {
        closed = Object.LocalPosition;
        Object.LocalPosition = Target;
    }

    Vector3 Target => open ? closed - new Vector3(0, depth, 0) : closed;

    public void Open() => open = true;

    public void Close() => open = false;

    public void Toggle() => open = !open;

    protected override void OnUpdate()
    {
        Vector3 at = Object.LocalPosition, to = Target;
        float step = speed * Time.DeltaTime;
        if (at != to)
            Object.LocalPosition = Vector3.Distance(at, to) <= step ? to : at + Vector3.Normalize(to - at) * step;
    }
}
