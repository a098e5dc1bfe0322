namespace TileCascade.Engine;

/// <summary>
/// A list of components that receive one per-frame callback. Additions wait in a pending list and
/// removals only clear a flag, until <see cref="Flush"/> at the start of the next frame; the list
/// being walked never changes under the walk.
/// </summary>
internal sealed class RegistrationList(byte bit)
{
    readonly List<Component> items = [];
    readonly List<Component> pending = [];
    bool needsCompaction;

    public List<Component> Items => items;

    public bool IsWanted(Component c) => (c.WantedLists & bit) != 0;

    public void Add(Component c)
    {
        c.WantedLists |= bit;
        if ((c.ListedIn & bit) == 0 && (c.PendingIn & bit) == 0)
        {
            c.PendingIn |= bit;
            pending.Add(c);
        }
    }

    public void Remove(Component c)
    {
        if ((c.WantedLists & bit) == 0)
            return;
        c.WantedLists &= (byte)~bit;
        needsCompaction = true;
    }

    public void Flush()
    {
        if (needsCompaction)
        {
            needsCompaction = false;
            items.RemoveAll(c =>
            {
                if ((c.WantedLists & bit) != 0)
                    return false;
                c.ListedIn &= (byte)~bit;
                return true;
            });
        }
        if (pending.Count == 0)
            return;
        foreach (Component c in pending)
        {
            c.PendingIn &= (byte)~bit;
            if ((c.WantedLists & bit) != 0 && (c.ListedIn & bit) == 0)
            {
                c.ListedIn |= bit;
                items.Add(c);
            }
        }
        pending.Clear();
    }
}
