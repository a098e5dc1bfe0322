using System.Numerics;

namespace TileCascade.Engine;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a place in the hierarchy, a transform and
/// a list of components. An object whose <see cref="Scene"/> is null is a template: it can be copied
/// into a scene with <see cref="Scene.Instantiate(SceneObject, SceneObject?)"/>, and its components
/// never receive callbacks.
/// </summary>
/// <remarks>
/// The transform follows the game's axes: +y up, +z forward along a level, +x to the player's
/// right when looking down the level. Rotations compose like a parent and its child:
/// <c>world = parent.Rotation * LocalRotation</c>, applying the child's rotation first.
/// </remarks>
public sealed partial class SceneObject
{
    readonly List<SceneObject> children = [];
    readonly List<Component> components = [];
    int layer;
    bool activeSelf = true;

    /// <summary>Makes a template object (not in any scene).</summary>
    public SceneObject(string name) => Name = name;

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; set; }

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True once <see cref="Scene.Destroy(SceneObject)"/> has been called; the object goes at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Physics and query layer, 0 … 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 … 31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active; only such objects take part in the frame.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true) && Scene != null;

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (Scene != null && wasActive != isActive)
            Scene.OnHierarchyActiveChanged(this, isActive);
    }

    /// <summary>
    /// Puts this object under <paramref name="parent"/> (null: the scene root), keeping its world
    /// pose unless <paramref name="worldPositionStays"/> is false.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot be parented under itself or its own child.");
        if (parent != null && parent.Scene != Scene)
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' are not in the same scene.");

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;

        if (Parent != null)
            Parent.children.Remove(this);
        else
            Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
            parent.children.Add(this);
        else
            Scene?.AddRoot(this);

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        else
        {
            MarkTransformChanged();
        }

        bool isActive = ActiveInHierarchy;
        if (Scene != null && wasActive != isActive)
            Scene.OnHierarchyActiveChanged(this, isActive);
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (SceneObject? p = Parent; p != null; p = p.Parent)
            if (p == ancestor)
                return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/'; null when absent.</summary>
    /// <remarks>Walks the path in place, allocating nothing: the autoplayer looks for its controls every tick.</remarks>
    public SceneObject? Find(string path) => Find(path.AsSpan());

    /// <inheritdoc cref="Find(string)"/>
    public SceneObject? Find(ReadOnlySpan<char> path)
    {
        SceneObject current = this;
        while (!path.IsEmpty)
        {
            int slash = path.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? default : path[(slash + 1)..];
            if (part.IsEmpty)
                continue;
            SceneObject? next = null;
            foreach (SceneObject child in current.children)
            {
                if (part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>The path of names from the root to this object, for messages.</summary>
    public string PathName => Parent == null ? Name : Parent.PathName + "/" + Name;

    public override string ToString() => PathName;

    // ---- components ----

    /// <summary>Adds a component. On an object that is active in a scene it is created and activated at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component kind.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentNow(Component component) => components.Remove(component);

    /// <summary>The first component of this object that is a <typeparamref name="T"/> (a component kind or an interface).</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null)
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (SceneObject child in children)
        {
            if (!includeInactive && !child.activeSelf)
                continue;
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first, appended to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null)
            return;
        CollectInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        foreach (SceneObject child in children)
            if (includeInactive || child.activeSelf)
                child.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    internal void InsertChildAt(SceneObject child, int index)
    {
        children.Remove(child);
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
        child.MarkTransformChanged();
    }

    internal void DetachChildRaw(SceneObject child)
    {
        children.Remove(child);
        child.Parent = null;
    }

    internal void SetActiveSelfRaw(bool value) => activeSelf = value;
}
