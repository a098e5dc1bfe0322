namespace TileCascade.Engine;

/// <summary>
/// A part of the engine that runs once per frame phase for the whole scene rather than per
/// component (physics, tweens, animation, interface events). See <see cref="Scene"/> for where each
/// hook falls in the frame.
/// </summary>
public abstract class SceneSystem : IDisposable
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>After the input is latched, before any first frame.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Once per fixed step, after the components' fixed steps.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>Before the components' per-frame updates.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>After the routines resumed, before the after-frame updates.</summary>
    protected internal virtual void OnAnimate() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
