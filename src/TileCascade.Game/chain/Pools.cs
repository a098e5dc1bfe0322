namespace TileCascade.Chain;

/// <summary>The game's pool set: dominoes, ledge sides, throwables, pickups and cannon balls, addressed by <see cref="PoolType"/>.</summary>
public sealed class Pools : BasePool
{
    /// <summary>The single Pools of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static Pools? instance => Scene.Current?.Single<Pools>();

    public enum PoolType
    {
        DominoTemplate = 0,
        LedgeSidesTemplate = 1,
        BaseThrowable = 2,
        DominoAnimatedTemplate = 3,
        PickableCoin = 4,
        PickableKey = 5,
        CannonBall = 6,
        DominoBigTemplate = 7,
        DominoSmallTemplate = 8,
    }

    /// <summary>The pools of dominoes, of every size; only the two standard ones wear the costume.</summary>
    public static readonly PoolType[] Dominoes = [PoolType.DominoTemplate, PoolType.DominoAnimatedTemplate, PoolType.DominoBigTemplate, PoolType.DominoSmallTemplate];

    protected override void OnCreate()
    {
        // Set before the copies are made: making them finishes the scene's build, which creates the
        // components after this one, the profile among them, and loading the profile applies the
        // stored costume to this pool set.
        Scene.Register(this);
        base.OnCreate();
    }

    protected override void OnDestroyed() => Scene.Unregister(this);

    public SceneObject? Spawn(PoolType poolId, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        Spawn((int)poolId, position, rotation, parent);

    public void DeactivatePool(PoolType poolId) => DeactivatePool((int)poolId);
}
