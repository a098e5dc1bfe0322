using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// Where a pickup lies: a coin (or, on the one spawner a level may pick, a key) from the pools, placed
/// as soon as the level is built so that the player sees it ahead of the chain. The chain collects the
/// pickup itself; a spawner places at most one per arming.
/// </summary>
public sealed class PickableSpawner : Component, BasePool.IPoolableObject
{
    public Pickable.PickableType type;

    // Enabled while the spawner is armed, that is until it has placed its pickup.
    BoxCollider? boxCollider;

    protected override void OnCreate() => boxCollider = GetComponent<BoxCollider>();

    // The first frame, not creation: the level spawner picks the key spawner right after building the tiles.
    protected override void OnFirstFrame() => Place();

    public void OnSpawn()
    {
        if (boxCollider != null)
            boxCollider.Enabled = true;
        Place();
    }

    void Place()
    {
        if (boxCollider is { Enabled: false })
            return;
        Pools.PoolType pool = type == Pickable.PickableType.Key ? Pools.PoolType.PickableKey : Pools.PoolType.PickableCoin;
        // The identity keeps the pickup template's own rotation.
        Pools.instance?.Spawn(pool, Object.Position, Quaternion.Identity, null);
        if (boxCollider != null)
            boxCollider.Enabled = false;
    }
}
