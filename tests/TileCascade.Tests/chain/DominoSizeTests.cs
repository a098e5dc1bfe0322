using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests.Chain;

/// <summary>The big and small dominoes: where a chain of one size hands on to another, and how they look.</summary>
public class DominoSizeTests
{
    const float Z = 60;

    /// <summary>Three dominoes of <paramref name="kind"/> from <paramref name="z"/>, standing at <paramref name="height"/>, a spacing of their size apart.</summary>
    static SceneObject[] Run(Pools.PoolType kind, float size, float z, float height) =>
        [.. Enumerable.Range(0, 3).Select(i => Pools.instance!.Spawn(kind, new Vector3(4, height, z + i * Domino.SPACING * size), Quaternion.Identity, null)!.Children[0])];

    static float Size(Pools.PoolType kind) => kind switch
    {
        Pools.PoolType.DominoBigTemplate => Domino.BIG,
        Pools.PoolType.DominoSmallTemplate => Domino.SMALL,
        _ => 1,
    };

    /// <summary>
    /// A run knocked over, then another size <paramref name="handover"/> after its last domino: does
    /// the second run fall? A domino topples one half as big again, but one twice its size only
    /// when it strikes its top from a shelf.
    /// </summary>
    [Theory]
    [InlineData(Pools.PoolType.DominoTemplate, Pools.PoolType.DominoBigTemplate, 0f, 0.55f, true)]
    [InlineData(Pools.PoolType.DominoBigTemplate, Pools.PoolType.DominoTemplate, 0f, 0.85f, true)]
    [InlineData(Pools.PoolType.DominoTemplate, Pools.PoolType.DominoSmallTemplate, 0f, 0.5f, true)]
    [InlineData(Pools.PoolType.DominoSmallTemplate, Pools.PoolType.DominoTemplate, 0f, 0.5f, false)]
    [InlineData(Pools.PoolType.DominoSmallTemplate, Pools.PoolType.DominoTemplate, 0.5f, 0.5f, true)]
    public void AChainHandsOnToAnotherSizeAsFarAsItsWeightAndHeightAllow(Pools.PoolType from, Pools.PoolType to, float shelf, float handover, bool falls)
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        float sizeFrom = Size(from);
        if (shelf > 0)
        {
            SceneObject ledge = f.Scene.CreateObject("Shelf");
            ledge.Layer = GameScene.GROUND_LAYER;
            ledge.Position = new Vector3(4, shelf / 2, Z + Domino.SPACING * sizeFrom);
            ledge.AddComponent<BoxCollider>().Size = new Vector3(1, shelf, 3 * Domino.SPACING * sizeFrom);
        }
        SceneObject[] first = Run(from, sizeFrom, Z, shelf);
        SceneObject[] second = Run(to, Size(to), first[^1].Position.Z + handover, 0);
        f.Step();

        Rigidbody knocked = first[0].GetComponent<Rigidbody>()!;
        knocked.AddImpulse(new Vector3(0, 0, 0.8f * knocked.Mass), first[0].Position + new Vector3(0, 0.35f * sizeFrom, 0));
        f.StepSeconds(4);

        Assert.True(first[^1].Layer == Domino.HIT_LAYER, "the first run did not reach its last domino");
        Assert.Equal(falls, Domino.IsTilted(second[^1]));
    }

    [Fact]
    public void TheOtherSizesTakeTheSchemesColoursButNotTheCostume()
    {
        using var f = new GameFixture(sandbox: true);
        f.Step();
        f.Profile.CostumeSelected = 3;
        SkinManager skins = SkinManager.instance!;
        foreach (Pools.PoolType kind in (Pools.PoolType[])[Pools.PoolType.DominoBigTemplate, Pools.PoolType.DominoSmallTemplate])
        {
            SceneObject body = Pools.instance!.Spawn(kind, new Vector3(0, 0, Z), Quaternion.Identity, null)!.Children[0];
            Assert.Equal(Size(kind), body.LossyScale.Y, 4);
            Assert.Equal(Domino.MASS * MathF.Pow(Size(kind), 3), body.GetComponent<Rigidbody>()!.Mass, 4);
            Assert.Same(skins.costumes[0], body.GetComponent<MeshFilter>()!.Mesh);
            Assert.Same(skins.domino, body.GetComponent<MeshRenderer>()!.Material);
            Assert.Equal(Domino.DOMINO_LAYER, body.Layer);
        }
        Assert.Same(skins.costumes[3], Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, new Vector3(0, 0, Z), Quaternion.Identity, null)!.Children[0].GetComponent<MeshFilter>()!.Mesh);
    }
}
