namespace TileCascade.Engine;

/// <summary>
/// An unordered set of active components of one kind (renderers, lights, canvases) with constant-time
/// add and remove, kept by the components themselves on activation and deactivation. Walk
/// <see cref="Items"/> only outside the frame's callbacks (drawing does).
/// </summary>
public sealed class ActiveSet<T> where T : class
{
    readonly List<T> items = [];
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (index.ContainsKey(item))
            return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i))
            return;
        int last = items.Count - 1;
        if (i != last)
        {
            T moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
    }

    public bool Contains(T item) => index.ContainsKey(item);
}
