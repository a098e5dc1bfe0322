/*
 * Tests the object pool by itself, in a bare Scene without the game. Make builds a scene with a
 * single pool, index 0, whose template carries a Counter, and each test disposes the scene it gets
 * back. The tests then spawn and clear copies and look at their number, parent, pose and active
 * state.
 */
using TileCascade.Chain;

namespace TileCascade.Tests.Chain;

public class PoolTests
{
    /// <summary>
    /// Sits on the template, so each copy has its own count of the times it was handed out.
    /// </summary>
    sealed class Counter : Component, BasePool.IPoolableObject
    {
        public int spawns;
        public void OnSpawn() => spawns++;
    }

    static (Scene Scene, Pools Pools) Make(int initialSize, bool reinstantiate = false, Vector3 templatePosition = default)
    {
        var scene = new Scene { RethrowErrors = true };
        var template = new SceneObject("Thing") { LocalPosition = templatePosition };
        template.AddComponent<Counter>();
        Pools pools;
        // The tests use the pool straight after Make, without a step, so its entry has to be in
        // the list before the build scope closes.
        using (scene.BeginBuild())
        {
            pools = scene.CreateObject("Pools").AddComponent<Pools>();
            pools.poolsInfo.Add(new PoolInfo { template = template, initialSize = initialSize, reinstantiate = reinstantiate });
        }
        return (scene, pools);
    }

    [Fact]
    public void AnExhaustedPoolGrowsAndDeactivatingFreesEveryCopy()
    {
        (Scene scene, Pools pools) = Make(3);
        using (scene)
        {
            // Four copies are asked of a pool of three, so the last one forces it to grow.
            SceneObject[] spawned = [.. Enumerable.Range(0, 4).Select(_ => pools.Spawn(0, Vector3.Zero, Quaternion.Identity, null)!)];
            Assert.Equal(4, spawned.Distinct().Count());
            Assert.Equal(4, pools.pools[0].Count);
            Assert.All(spawned, s => Assert.Equal(1, s.GetComponent<Counter>()!.spawns));

            pools.DeactivatePool(Pools.PoolType.DominoTemplate);
            Assert.All(pools.pools[0], c => Assert.False(c.ActiveSelf));
            SceneObject again = pools.Spawn(0, Vector3.Zero, Quaternion.Identity, null)!;
            Assert.Contains(again, spawned);
            // The count of 2 shows that the copy was reused and that OnSpawn runs once per spawn,
            // not once per copy.
            Assert.Equal(2, again.GetComponent<Counter>()!.spawns);
        }
    }

    [Fact]
    public void ReinstantiateLeavesExactlyTheInitialCopiesAllInactive()
    {
        (Scene scene, Pools pools) = Make(2, reinstantiate: true);
        using (scene)
        {
            for (int i = 0; i < 5; i++)
                pools.Spawn(0, Vector3.Zero, Quaternion.Identity, null);
            pools.DeactivateAll();
            // The step comes before the counts, and the parent's children are counted as well as
            // the list, so a surplus copy left in the scene would show.
            scene.Step(1 / 60f);
            Assert.Equal(2, pools.pools[0].Count);
            Assert.Equal(2, pools.poolsInfo[0].parentTransform!.Children.Count);
            Assert.All(pools.pools[0], c => Assert.False(c.ActiveSelf));
        }
    }

    [Fact]
    public void SpawnOffsetsByTheTemplatePoseAndParentsUntilTheNextClear()
    {
        (Scene scene, Pools pools) = Make(1, templatePosition: new Vector3(0, 0.5f, 0));
        using (scene)
        {
            SceneObject holder = scene.CreateObject("Tile");
            SceneObject copy = pools.Spawn(0, new Vector3(2, 0, 3), Euler.ToQuaternion(0, 90, 0), holder)!;
            // The template's own position is added to the one asked for: (2, 0, 3) plus (0, 0.5,
            // 0).
            Assert.Equal(new Vector3(2, 0.5f, 3), copy.Position);
            Assert.Same(holder, copy.Parent);
            Assert.Equal(90, copy.EulerAngles.Y, 2);
            pools.DeactivateAll();
            Assert.Same(pools.poolsInfo[0].parentTransform, copy.Parent);
            // Only pool 0 exists, so an index past the end or below zero gives null instead of an
            // exception.
            Assert.Null(pools.Spawn(7, Vector3.Zero, Quaternion.Identity, null));
            Assert.Null(pools.Spawn(-1, Vector3.Zero, Quaternion.Identity, null));
        }
    }

    [Fact]
    public void AnUnusedEmptyPoolClearsQuietly()
    {
        (Scene scene, Pools pools) = Make(0);
        using (scene)
        {
            // With no copies at all, the clear has nothing to visit and must simply not throw.
            pools.DeactivatePool(0);
            Assert.Empty(pools.pools[0]);
        }
    }
}
