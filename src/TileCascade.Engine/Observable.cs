namespace TileCascade.Engine;

/// <summary>
/// A value that tells who watches it when it changes. <see cref="Changed"/> gets the old and the new
/// value, and is not raised when the value set equals the present one. A view watches through
/// <see cref="Subscribe"/> or <see cref="Bind"/>: the subscription ends by itself when the view's
/// component is destroyed, so a view that goes leaves nothing behind in the value.
/// </summary>
/// <remarks>
/// Whoever owns the value decides how it is set (a settings store writes it first, say), through
/// <see cref="Set"/>. Handlers run on the caller's thread, in the order they subscribed, after the
/// value has changed; a handler may set the value again, which raises <see cref="Changed"/> again
/// from inside it.
/// </remarks>
public class Observable<T>(T value)
{
    T value = value;

    public T Value => value;

    /// <summary>Raised after the value changed, with the old and the new value.</summary>
    public event Action<T, T>? Changed;

    /// <summary>Takes <paramref name="newValue"/>; raises <see cref="Changed"/> unless it equals the present value.</summary>
    protected void Set(T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(value, newValue))
            return;
        T old = value;
        value = newValue;
        Changed?.Invoke(old, newValue);
    }

    /// <summary>Calls <paramref name="changed"/> with the old and the new value at every change, until <paramref name="view"/> is destroyed.</summary>
    public void Subscribe(Component view, Action<T, T> changed)
    {
        Changed += changed;
        view.WhenDestroyed(() => Changed -= changed);
    }

    /// <summary>
    /// Shows the value on <paramref name="view"/>: calls <paramref name="show"/> at once with the
    /// present value as both the old and the new one, then as <see cref="Subscribe"/> does.
    /// </summary>
    public void Bind(Component view, Action<T, T> show)
    {
        show(value, value);
        Subscribe(view, show);
    }

    /// <summary>Shows the value on <paramref name="view"/> now and after every change, until the view is destroyed.</summary>
    public void Bind(Component view, Action<T> show) => Bind(view, (_, v) => show(v));
}
