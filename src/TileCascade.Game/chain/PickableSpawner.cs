using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>Where a pickup appears: the first thing to enter it places a coin (or, on the one spawner a level may pick, a key) from the pools.</summary>
public sealed class PickableSpawner : Component, BasePool.IPoolableObject
{
    public Pickable.PickableType type;

    BoxCollider? boxCollider;

    protected override void OnCreate() => boxCollider = GetComponent<BoxCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        Pools.PoolType pool = type == Pickable.PickableType.Key ? Pools.PoolType.PickableKey : Pools.PoolType.PickableCoin;
        // The identity keeps the pickup template's own rotation.
        Pools.instance?.Spawn(pool, Object.Position, Quaternion.Identity, null);
        if (boxCollider != null)
            boxCollider.Enabled = false;
    }

    public void OnSpawn()
    {
        if (boxCollider != null)
            boxCollider.Enabled = true;
    }
}
