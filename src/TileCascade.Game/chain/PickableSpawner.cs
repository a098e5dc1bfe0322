using TileCascade.Engine.Physics;

namespace TileCascade.Chain;

/// <summary>
/// Where a pickup lies: a coin (or, on the one spawner a level may pick, a key) from the pools. It is
/// laid out as soon as the spot comes into the camera's view, so that the player sees it ahead of the
/// chain, but it can be collected only once something has entered this zone, as before it was shown.
/// </summary>
/// <remarks>
/// The shown pickup keeps its trigger off until then, so that the physics world holds the same
/// colliders at every step as when pickups appeared only on the chain's arrival: the level plays
/// the same.
/// </remarks>
public sealed class PickableSpawner : Component, BasePool.IPoolableObject
{
    public Pickable.PickableType type;

    /// <summary>Never the one to hold the level's key: a coin off the way, that a player may fairly pass by.</summary>
    public bool keyless;

    // Enabled while the spawner is armed, that is until something has entered it.
    BoxCollider? boxCollider;
    SceneObject? shown;

    protected override void OnCreate() => boxCollider = GetComponent<BoxCollider>();

    // Never on the frame the tile is built: the level spawner picks its key spawner right after.
    protected override void OnUpdate()
    {
        if (shown != null || boxCollider is { Enabled: false } || !InView())
            return;
        shown = Take();
        if (shown?.GetComponent<BoxCollider>() is BoxCollider trigger)
            trigger.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (shown == null)
            Take();
        else if (shown.GetComponent<BoxCollider>() is BoxCollider trigger)
            trigger.Enabled = true;
        shown = null;
        if (boxCollider != null)
            boxCollider.Enabled = false;
    }

    public void OnSpawn()
    {
        if (boxCollider != null)
            boxCollider.Enabled = true;
        shown = null;
    }

    SceneObject? Take()
    {
        Pools.PoolType pool = type == Pickable.PickableType.Key ? Pools.PoolType.PickableKey : Pools.PoolType.PickableCoin;
        // The identity keeps the pickup template's own rotation.
        return Pools.instance?.Spawn(pool, Object.Position, Quaternion.Identity, null);
    }

    bool InView()
    {
        Camera? camera = Scene.MainCamera;
        if (camera == null)
            return false;
        Vector3 s = camera.WorldToScreenPoint(Object.Position);
        Vector2 size = Scene.ScreenSize;
        return s.Z > camera.NearClip && s.X >= 0 && s.Y >= 0 && s.X <= size.X && s.Y <= size.Y;
    }
}
