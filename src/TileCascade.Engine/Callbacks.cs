namespace TileCascade.Engine;

/// <summary>
/// An authored list of actions invoked in order, as a button's click or a game event's reaction.
/// Bind methods of scene objects' components (not lambdas) where the list sits on a template: a
/// copy of the template re-points such bindings at the copied components.
/// </summary>
public sealed class Callbacks
{
    readonly List<Binding> bindings = [];

    public int Count => bindings.Count;

    public void Add(Action action) => bindings.Add(new Binding(action, null, false));

    /// <summary>Adds an action that receives one fixed, authored value.</summary>
    public void Add<T>(Action<T> action, T argument) => bindings.Add(new Binding(action, argument, true));

    public void Remove(Action action) => bindings.RemoveAll(b => Equals(b.Method, action));

    public void Clear() => bindings.Clear();

    /// <summary>Invokes every binding in order; a binding added or removed meanwhile takes effect at the next invoke.</summary>
    public void Invoke()
    {
        if (bindings.Count == 0)
            return;
        Binding[] snapshot = [.. bindings];
        foreach (Binding b in snapshot)
        {
            if (b.Method is Action action)
                action();
            else
                b.Method.DynamicInvoke(b.HasArgument ? [b.Argument] : null);
        }
    }

    internal Callbacks CloneFor(CloneMap map)
    {
        var copy = new Callbacks();
        foreach (Binding b in bindings)
        {
            Delegate method = b.Method;
            if (method.Target is Component or SceneObject)
            {
                object target = map.Remap(method.Target!);
                if (!ReferenceEquals(target, method.Target))
                    method = Delegate.CreateDelegate(method.GetType(), target, method.Method);
            }
            copy.bindings.Add(b with { Method = method });
        }
        return copy;
    }

    readonly record struct Binding(Delegate Method, object? Argument, bool HasArgument);
}
