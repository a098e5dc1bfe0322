using System.Numerics;
using System.Runtime.ExceptionServices;
using TileCascade.Engine.Animation;
using TileCascade.Engine.Audio;
using TileCascade.Engine.Rendering;

namespace TileCascade.Engine;

/// <summary>
/// The world of scene objects and the loop that runs them. One call of <see cref="Step"/> is one
/// frame, in this order:
/// <list type="number">
/// <item>input: the host's raw input is latched and interface pointer events are dispatched;</item>
/// <item>first frames of components that became active since the last frame;</item>
/// <item>fixed steps: as many as the game time of the frame holds, each calling the components'
/// fixed step and then stepping physics, whose contact and trigger callbacks follow;</item>
/// <item>per-frame updates (tweens first, then the components);</item>
/// <item>routines whose wait is over;</item>
/// <item>animation (state machines);</item>
/// <item>after-frame updates;</item>
/// <item>drawing, by the host's callback;</item>
/// <item>end-of-frame routines;</item>
/// <item>destruction of the objects and components destroyed during the frame.</item>
/// </list>
/// Components activated during a frame join the per-frame lists at the start of the next one.
/// </summary>
public sealed class Scene : IDisposable
{
    /// <summary>At most this many fixed steps run in one frame; the rest of a long frame's game time is dropped.</summary>
    public const int MAX_FIXED_STEPS_PER_FRAME = 50;

    readonly List<SceneObject> roots = [];
    readonly RegistrationList updaters = new(1);
    readonly RegistrationList lateUpdaters = new(2);
    readonly RegistrationList fixedUpdaters = new(4);
    readonly List<Component> startQueue = [];
    readonly List<Component> startProcessing = [];
    readonly List<SceneObject> destroyQueue = [];
    readonly List<Component> componentDestroyQueue = [];
    readonly List<SceneSystem> systems = [];
    readonly List<Camera> cameras = [];
    int buildDepth;
    bool disposed;

    public Scene()
    {
        Routines = new RoutineRunner(this);
        Tweens = AddSystem(new Tweens());
        AddSystem(new AnimationSystem());
        Ui = AddSystem(new UI.UiSystem());
        AddSystem(new AudioSystem());
        Physics = AddSystem(new Physics.PhysicsWorld());
        ScreenCapture = new Rendering.BlankScreenCapture(this);
        Active = this;
    }

    /// <summary>The scene most recently made and not yet disposed: what a search of "the scene" from a static entry point means.</summary>
    public static Scene? Active { get; private set; }

    /// <summary>Moves and turns objects over time.</summary>
    public Tweens Tweens { get; }

    /// <summary>The interface: canvases, pointer events, inline icons and the text measure.</summary>
    public UI.UiSystem Ui { get; }

    /// <summary>Rigid bodies, colliders, joints, ray casts and the contact and trigger callbacks.</summary>
    public Physics.PhysicsWorld Physics { get; }

    public Time Time { get; } = new();

    /// <summary>Moves of any object in the scene so far (a parent's move counts for each child): while it stays the same, nothing has moved.</summary>
    public long TransformChanges { get; internal set; }

    public Input Input { get; } = new();

    /// <summary>Size of the screen the scene is shown on, in pixels; the host keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Takes pictures of the screen; a window host replaces the blank default with its own.</summary>
    public Rendering.IScreenCapture ScreenCapture { get; set; }

    /// <summary>When set (tests do), an exception in a callback or routine is thrown out of <see cref="Step"/> instead of logged.</summary>
    public bool RethrowErrors { get; set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>The first active camera; rays from the screen and drawing use it.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>The active mesh renderers, for the host's drawing.</summary>
    public ActiveSet<MeshRenderer> Renderables { get; } = new();

    /// <summary>The active flat sprites in the scene, for the host's drawing.</summary>
    public ActiveSet<SpriteRenderer> Sprites { get; } = new();

    /// <summary>The active particle systems, for the host's drawing.</summary>
    public ActiveSet<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>The active line strips, for the host's drawing.</summary>
    public ActiveSet<LineRenderer> Lines { get; } = new();

    /// <summary>The active lights; the first directional one lights the scene.</summary>
    public ActiveSet<Light> Lights { get; } = new();

    /// <summary>Whether the game asked to close; the host ends its loop after the frame, and the game saves as on any quit.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Set by the game when it has just replaced a large part of the scene (a level): a full garbage
    /// collection costs least then, under the change's own transition, and takes the old part's
    /// garbage with it. A host with long sessions (the window) collects and clears it; others leave it.
    /// </summary>
    public bool CollectionDue { get; set; }

    /// <summary>The active full-screen passes, in the order they became active.</summary>
    public ActiveSet<Rendering.ImageEffect> ImageEffects { get; } = new();

    internal RoutineRunner Routines { get; }

    public int RunningRoutineCount => Routines.RunningCount;

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ThrowIfDisposed();
        var obj = new SceneObject(name, this);
        if (parent != null)
        {
            if (parent.Scene != this)
                throw new InvalidOperationException($"'{parent.Name}' is not in this scene.");
            parent.AttachChildRaw(obj);
        }
        else
        {
            roots.Add(obj);
        }
        return obj;
    }

    /// <summary>
    /// Batches the building of objects: components added meanwhile are created and activated together
    /// when the outermost batch ends, so that their creation sees the whole batch in place.
    /// </summary>
    public BuildBatch BeginBuild()
    {
        buildDepth++;
        return new BuildBatch(this);
    }

    internal void EndBuild()
    {
        if (--buildDepth > 0)
            return;
        var live = new List<SceneObject>();
        foreach (SceneObject root in roots.ToArray())
            CollectActive(root, live);
        BringAlive(live);
    }

    /// <summary>Copies a template (or any object) with its children, components and settings; the copy keeps the template's local pose under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ThrowIfDisposed();
        using (BeginBuild())
        {
            var map = new CloneMap();
            var pairs = new List<(Component Source, Component Copy)>();
            SceneObject copy = CloneTree(template, parent, map, pairs);
            foreach ((Component source, Component target) in pairs)
                target.CopyFrom(source, map);
            return copy;
        }
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        using (BeginBuild())
        {
            SceneObject copy = Instantiate(template, parent);
            copy.Position = position;
            copy.Rotation = rotation;
            return copy;
        }
    }

    SceneObject CloneTree(SceneObject source, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        SceneObject copy = CreateObject(source.Name, parent);
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.SetLocalPoseRaw(source.LocalPosition, source.LocalRotation, source.LocalScale);
        map.Add(source, copy);
        foreach (Component c in source.Components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledRaw(c.Enabled);
            copy.AddComponent(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        foreach (SceneObject child in source.Children)
            if (!child.IsDestroyed)
                CloneTree(child, copy, map, pairs);
        return copy;
    }

    /// <summary>Destroys an object and everything below it at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Scene != this)
            return;
        MarkDestroyed(obj);
        destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.Object.Scene != this)
            return;
        component.IsDestroyed = true;
        componentDestroyQueue.Add(component);
    }

    static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (Component c in obj.Components)
            c.IsDestroyed = true;
        foreach (SceneObject child in obj.Children)
            MarkDestroyed(child);
    }

    /// <summary>The first component of kind <typeparamref name="T"/> in the scene, depth first from the roots.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in roots)
        {
            if (root.IsDestroyed)
                continue;
            T? found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (SceneObject root in roots)
            if (!root.IsDestroyed)
                root.GetComponentsInChildren(results, includeInactive);
        return results;
    }

    // ---- systems ----

    public T AddSystem<T>(T system) where T : SceneSystem
    {
        system.Scene = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : SceneSystem
    {
        foreach (SceneSystem s in systems)
            if (s is T t)
                return t;
        return null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time; <paramref name="draw"/> runs at the drawing point.</summary>
    public void Step(float realDelta, Action? draw = null)
    {
        ThrowIfDisposed();
        Time.BeginFrame(realDelta);

        Input.Latch();
        foreach (SceneSystem s in systems)
            Call(s, SystemHook.Input);

        updaters.Flush();
        lateUpdaters.Flush();
        fixedUpdaters.Flush();

        RunFirstFrames();
        RunFixedSteps();

        foreach (SceneSystem s in systems)
            Call(s, SystemHook.Update);
        foreach (Component c in updaters.Items)
            if (updaters.IsWanted(c) && c.IsActiveAndEnabled)
                Call(c, Callback.Update);

        Routines.ResumeFrameRoutines();

        foreach (SceneSystem s in systems)
            Call(s, SystemHook.Animate);

        foreach (Component c in lateUpdaters.Items)
            if (lateUpdaters.IsWanted(c) && c.IsActiveAndEnabled)
                Call(c, Callback.LateUpdate);

        if (draw != null)
            Guard(draw, "drawing");

        Routines.ResumeEndOfFrameRoutines();
        ProcessDestroyQueue();
    }

    void RunFirstFrames()
    {
        if (startQueue.Count == 0)
            return;
        startProcessing.AddRange(startQueue);
        startQueue.Clear();
        foreach (Component c in startProcessing)
        {
            c.StartQueued = false;
            if (c.HasStarted || c.IsDestroyed)
                continue;
            if (!c.IsActiveAndEnabled)
                continue; // starts when it is next activated
            c.HasStarted = true;
            if (c.Kind.HasFirstFrame)
                Call(c, Callback.FirstFrame);
        }
        startProcessing.Clear();
    }

    void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= step)
        {
            Time.FixedAccumulator -= step;
            if (++steps > MAX_FIXED_STEPS_PER_FRAME)
            {
                Time.FixedAccumulator %= step;
                break;
            }
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                foreach (Component c in fixedUpdaters.Items)
                    if (fixedUpdaters.IsWanted(c) && c.IsActiveAndEnabled)
                        Call(c, Callback.FixedStep);
                foreach (SceneSystem s in systems)
                    Call(s, SystemHook.FixedStep);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
    }

    void ProcessDestroyQueue()
    {
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            Component[] components = [.. componentDestroyQueue];
            componentDestroyQueue.Clear();
            foreach (Component c in components)
            {
                if (c.Object.Scene != this)
                    continue;
                if (c.IsActivated)
                    Deactivate(c);
                Routines.StopAll(c);
                if (c.IsCreated)
                    Call(c, Callback.Destroyed);
                c.End();
                c.Object.RemoveComponentNow(c);
            }

            SceneObject[] objects = [.. destroyQueue];
            destroyQueue.Clear();
            foreach (SceneObject obj in objects)
                DestroyNow(obj);
        }
    }

    void DestroyNow(SceneObject obj)
    {
        if (obj.Scene != this)
            return;
        var subtree = new List<SceneObject>();
        CollectAll(obj, subtree);
        foreach (SceneObject o in subtree)
            foreach (Component c in o.Components.ToArray())
            {
                if (c.IsActivated)
                    Deactivate(c);
                Routines.StopAll(c);
            }
        foreach (SceneObject o in subtree)
            foreach (Component c in o.Components.ToArray())
            {
                c.IsDestroyed = true;
                if (c.IsCreated)
                    Call(c, Callback.Destroyed);
                c.End();
            }
        if (obj.Parent != null)
            obj.Parent.DetachChildRaw(obj);
        else
            roots.Remove(obj);
        foreach (SceneObject o in subtree)
        {
            o.IsDestroyed = true;
            o.Scene = null;
        }
    }

    // ---- application state ----

    public void SetApplicationPaused(bool paused) => ForEachCreated(c => c.OnApplicationPause(paused));

    public void SetApplicationFocused(bool focused) => ForEachCreated(c => c.OnApplicationFocus(focused));

    void ForEachCreated(Action<Component> action)
    {
        var all = new List<SceneObject>();
        foreach (SceneObject root in roots.ToArray())
            CollectAll(root, all);
        foreach (SceneObject o in all)
            foreach (Component c in o.Components.ToArray())
                if (c.IsCreated && !c.IsDestroyed)
                    Guard(() => action(c), c);
    }

    // ---- lifecycle plumbing ----

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void OnComponentAdded(Component c)
    {
        if (buildDepth > 0 || !c.Object.ActiveInHierarchy)
            return;
        Create(c);
        if (c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy)
            Activate(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (buildDepth > 0 || !c.IsCreated || c.IsDestroyed || !c.Object.ActiveInHierarchy)
            return;
        if (c.Enabled && !c.IsActivated)
            Activate(c);
        else if (!c.Enabled && c.IsActivated)
            Deactivate(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject obj, bool active)
    {
        if (buildDepth > 0)
            return;
        var affected = new List<SceneObject>();
        CollectActive(obj, affected, ignoreOwnFlag: !active);
        if (active)
        {
            BringAlive(affected);
            return;
        }
        foreach (SceneObject o in affected)
        {
            if (o.ActiveInHierarchy)
                continue; // re-activated by a callback meanwhile
            foreach (Component c in o.Components.ToArray())
            {
                if (c.IsActivated)
                    Deactivate(c);
                Routines.StopAll(c);
            }
        }
    }

    void BringAlive(List<SceneObject> objects)
    {
        foreach (SceneObject o in objects)
        {
            foreach (Component c in o.Components.ToArray())
            {
                if (!o.ActiveInHierarchy || o.Scene != this)
                    break;
                if (c.IsDestroyed)
                    continue;
                if (!c.IsCreated)
                    Create(c);
                if (c.Enabled && !c.IsActivated && !c.IsDestroyed && o.ActiveInHierarchy)
                    Activate(c);
            }
        }
    }

    void Create(Component c)
    {
        c.IsCreated = true;
        Call(c, Callback.Create);
    }

    void Activate(Component c)
    {
        c.IsActivated = true;
        ComponentKind kind = c.Kind;
        if (kind.HasUpdate)
            updaters.Add(c);
        if (kind.HasLateUpdate)
            lateUpdaters.Add(c);
        if (kind.HasFixedStep)
            fixedUpdaters.Add(c);
        if (!c.HasStarted && !c.StartQueued)
        {
            c.StartQueued = true;
            startQueue.Add(c);
        }
        if (c is Camera camera)
            cameras.Add(camera);
        Call(c, Callback.Activate);
    }

    void Deactivate(Component c)
    {
        c.IsActivated = false;
        updaters.Remove(c);
        lateUpdaters.Remove(c);
        fixedUpdaters.Remove(c);
        if (c is Camera camera)
            cameras.Remove(camera);
        Call(c, Callback.Deactivate);
    }

    /// <summary>The objects of a subtree that are (or, with <paramref name="ignoreOwnFlag"/>, were) active, in pre-order.</summary>
    static void CollectActive(SceneObject obj, List<SceneObject> into, bool ignoreOwnFlag = false)
    {
        if (!ignoreOwnFlag && !obj.ActiveInHierarchy)
            return;
        into.Add(obj);
        foreach (SceneObject child in obj.Children)
            if (child.ActiveSelf)
                CollectActive(child, into, ignoreOwnFlag);
    }

    static void CollectAll(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (SceneObject child in obj.Children)
            CollectAll(child, into);
    }

    internal void ReportError(Exception e, string where)
    {
        if (RethrowErrors)
            ExceptionDispatchInfo.Capture(e).Throw();
        Log.Error($"{where}: {e}");
    }

    // The frame's callbacks go through these switches rather than delegates: a method group turned
    // into a delegate allocates on every call, and they run thousands of times a frame.
    enum Callback
    {
        Create,
        Activate,
        FirstFrame,
        FixedStep,
        Update,
        LateUpdate,
        Deactivate,
        Destroyed,
    }

    enum SystemHook
    {
        Input,
        FixedStep,
        Update,
        Animate,
    }

    void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Create: c.OnCreate(); break;
                case Callback.Activate: c.OnActivate(); break;
                case Callback.FirstFrame: c.OnFirstFrame(); break;
                case Callback.FixedStep: c.OnFixedStep(); break;
                case Callback.Update: c.OnUpdate(); break;
                case Callback.LateUpdate: c.OnLateUpdate(); break;
                case Callback.Deactivate: c.OnDeactivate(); break;
                case Callback.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            ReportError(e, $"{callback} of {c}");
        }
    }

    void Call(SceneSystem s, SystemHook hook)
    {
        try
        {
            switch (hook)
            {
                case SystemHook.Input: s.OnInput(); break;
                case SystemHook.FixedStep: s.OnFixedStep(); break;
                case SystemHook.Update: s.OnUpdate(); break;
                case SystemHook.Animate: s.OnAnimate(); break;
            }
        }
        catch (Exception e)
        {
            ReportError(e, $"{hook} of {s.GetType().Name}");
        }
    }

    void Guard(Action action, object where)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            ReportError(e, where.ToString() ?? "callback");
        }
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>Destroys every object at once (deactivation and destruction callbacks run) and the systems.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        foreach (SceneObject root in roots.ToArray())
        {
            MarkDestroyed(root);
            DestroyNow(root);
        }
        Routines.Clear();
        foreach (SceneSystem s in systems)
            s.Dispose();
        systems.Clear();
        disposed = true;
        if (Active == this)
            Active = null;
    }

    public readonly struct BuildBatch(Scene scene) : IDisposable
    {
        public void Dispose() => scene.EndBuild();
    }
}
