using TileCascade.Chain;

namespace TileCascade.Levels;

/// <summary>Puts a pooled ledge side where it stands, at its scale, each time it is activated.</summary>
public sealed class LedgeSpawner : Component
{
    protected override void OnActivate()
    {
        SceneObject? side = Pools.instance?.Spawn(Pools.PoolType.LedgeSidesTemplate, Object.Position, Quaternion.Identity, null);
        if (side != null)
            side.LocalScale = Object.LocalScale;
    }
}
