namespace TileCascade.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Override the callbacks you need; the scene
/// calls only those a component kind overrides.
/// </summary>
/// <remarks>
/// Call order for one component:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is first active in a scene (at once for a
/// component added to an active object). The scene's initial build creates every active component
/// before any first frame.</item>
/// <item><see cref="OnActivate"/> each time the component becomes active and enabled, right after
/// <see cref="OnCreate"/> the first time.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame on which it is active and
/// enabled, before its first <see cref="OnFixedStep"/> and <see cref="OnUpdate"/>. A component
/// activated during a frame starts on the next one.</item>
/// <item>Each frame: <see cref="OnFixedStep"/> (zero or more times, with physics and its contact and
/// trigger callbacks after each step), <see cref="OnUpdate"/>, then its resumed routines, then
/// <see cref="OnLateUpdate"/>.</item>
/// <item><see cref="OnDeactivate"/> each time it stops being active and enabled; deactivating the
/// object also stops all of the component's routines.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which it or its object was destroyed.</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationFocus"/> reach every created component.
/// Callbacks run on the main loop; they may create, activate, move and destroy objects freely: lists
/// being walked are never changed under the walk.
/// </remarks>
public abstract partial class Component
{
    bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object { get; private set; } = null!;

    /// <summary>The scene of the object; throws for a template, whose components never run.</summary>
    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is on a template, not in a scene.");

    public Time Time => Scene.Time;

    public Input Input => Scene.Input;

    /// <summary>A disabled component gets no per-frame callbacks; its routines keep running.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Object.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && Object.ActiveInHierarchy && IsCreated && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }
    internal bool IsActivated { get; set; }
    internal bool HasStarted { get; set; }
    internal bool StartQueued { get; set; }
    internal ComponentKind Kind { get; private set; } = null!;
    // The component's running routines, linked through the routines themselves so that starting one allocates no list.
    internal Routine? FirstRoutine;
    internal byte WantedLists;
    internal byte ListedIn;
    internal byte PendingIn;
    // What ends with the component: the subscriptions of the values it watches.
    Action? ending;

    internal void Attach(SceneObject owner)
    {
        if (Object != null)
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{Object.Name}'.");
        Object = owner;
        Kind = ComponentKind.Of(GetType());
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Runs <paramref name="action"/> once when the component is destroyed, whether or not it was ever created.</summary>
    internal void WhenDestroyed(Action action) => ending += action;

    internal void End()
    {
        Action? actions = ending;
        ending = null;
        actions?.Invoke();
    }

    // ---- lifecycle ----

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnActivate() { }

    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFixedStep() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDeactivate() { }

    protected internal virtual void OnDestroyed() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Called on a fresh copy right after the template's settings were copied into it; engine components copy their state here.</summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => map.CopyPublicFields(source, this);

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield; a yield of
    /// <see cref="Wait"/> says when it resumes. The routine ends when it returns, when it is stopped,
    /// or when the component's object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Scene.Routines.Start(this, body, null);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator{Wait})"/> does, but hands back no handle,
    /// so that its bookkeeping is reused: for routines started many times a frame (one per domino hit).
    /// </summary>
    public void RunRoutine(IEnumerator<Wait> body) => Scene.Routines.Run(this, body);

    /// <summary>Starts a routine that <see cref="StopRoutine(string)"/> can stop by <paramref name="name"/>.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => Scene.Routines.Start(this, body, name);

    /// <summary>Stops every running routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Object.Scene?.Routines.StopNamed(this, name);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines() => Object.Scene?.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {Object?.PathName}";
}
