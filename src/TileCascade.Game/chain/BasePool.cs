namespace TileCascade.Chain;

/// <summary>
/// Pools of inactive copies of object templates. <see cref="Spawn"/> hands out an inactive copy
/// (growing the pool when every copy is in use); any code that deactivates a copy frees it. Copies
/// are made up front, so handing one out during a run costs a queue scan, not an instantiation.
/// </summary>
public class BasePool : Component
{
    /// <summary>The pools, in the order of their ids.</summary>
    public List<PoolInfo> poolsInfo = [];

    /// <summary>One queue per pool, holding every copy of that pool.</summary>
    [NotCopied]
    public List<Queue<SceneObject>> pools = [];

    /// <summary>The object named "Pools" under which this component's containers hang.</summary>
    [NotCopied]
    public SceneObject? holder;

    readonly List<IPoolableObject> poolables = [];
    readonly List<int> handedOut = [];

    /// <summary>How many copies pool <paramref name="id"/> has handed out since it was made.</summary>
    public int HandedOut(int id) => IsValid(id) ? handedOut[id] : 0;

    /// <summary>Something a pool resets each time it hands the object out.</summary>
    public interface IPoolableObject
    {
        void OnSpawn();
    }

    protected override void OnCreate()
    {
        pools = [];
        // One batch: each copy's instantiation would otherwise bring this component to life (and run
        // its activation) before the pools after it exist.
        using var batch = Scene.BeginBuild();
        holder = Scene.CreateObject("Pools");
        // One batch: the components waiting to be created see every pool filled, not the first copy.
        using (Scene.BeginBuild())
        {
            for (int id = 0; id < poolsInfo.Count; id++)
            {
                PoolInfo info = poolsInfo[id];
                if (info.template == null)
                    Log.Warning($"Pool {id} of '{Object.Name}' has no template; it hands out nothing.");
                info.parentTransform = Scene.CreateObject(info.template?.Name ?? "Pool " + id, holder);
                pools.Add(new Queue<SceneObject>());
                handedOut.Add(0);
                for (int i = 0; i < info.initialSize; i++)
                    InstantiateToPool(id);
            }
        }
    }

    bool IsValid(int id) => id >= 0 && id < pools.Count;

    public SceneObject? InstantiateToPool(int poolId)
    {
        if (!IsValid(poolId) || poolsInfo[poolId].template == null)
            return null;
        PoolInfo info = poolsInfo[poolId];
        SceneObject template = info.template!;
        // Copied from an inactive template, a copy starts inactive: nothing in it is created, and no
        // body enters the physics world, until the copy is first handed out.
        bool templateActive = template.ActiveSelf;
        template.SetActive(false);
        SceneObject copy = Scene.Instantiate(template, info.parentTransform);
        template.SetActive(templateActive);
        pools[poolId].Enqueue(copy);
        return copy;
    }

    /// <summary>
    /// Hands out an inactive copy at the template's own position + <paramref name="position"/>, with the
    /// template's rotation × <paramref name="rotation"/>, under <paramref name="parent"/> (or the pool's
    /// container), active and reset.
    /// </summary>
    public SceneObject? Spawn(int id, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        if (!IsValid(id))
            return null;
        Queue<SceneObject> queue = pools[id];
        SceneObject? copy = null;
        for (int i = queue.Count; i > 0; i--)
        {
            SceneObject candidate = queue.Dequeue();
            queue.Enqueue(candidate);
            if (!candidate.ActiveSelf)
            {
                copy = candidate;
                break;
            }
        }
        copy ??= InstantiateToPool(id);
        if (copy == null)
            return null;

        SceneObject template = poolsInfo[id].template!;
        copy.SetParent(parent ?? poolsInfo[id].parentTransform, worldPositionStays: false);
        copy.Position = template.LocalPosition + position;
        copy.Rotation = template.LocalRotation * rotation;
        copy.LocalScale = template.LocalScale;
        copy.SetActive(true);
        handedOut[id]++;

        poolables.Clear();
        CollectPoolables(copy, poolables);
        foreach (IPoolableObject p in poolables)
            p.OnSpawn();
        return copy;
    }

    static void CollectPoolables(SceneObject obj, List<IPoolableObject> into)
    {
        obj.GetComponents(into);
        foreach (SceneObject child in obj.Children)
            if (child.ActiveSelf)
                CollectPoolables(child, into);
    }

    public void DeactivateAll()
    {
        for (int id = 0; id < pools.Count; id++)
            DeactivatePool(id);
    }

    public void DeactivatePool(int poolId)
    {
        if (!IsValid(poolId))
            return;
        PoolInfo info = poolsInfo[poolId];
        SceneObject container = info.parentTransform!;
        if (info.reinstantiate)
        {
            foreach (SceneObject child in container.Children)
                Scene.Destroy(child);
            pools[poolId].Clear();
            for (int i = 0; i < info.initialSize; i++)
                InstantiateToPool(poolId);
        }
        foreach (SceneObject copy in pools[poolId])
            copy.SetParent(container, worldPositionStays: true);
        foreach (SceneObject child in container.Children)
            child.SetActive(false);
    }
}
