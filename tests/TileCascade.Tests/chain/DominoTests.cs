/*
 * Tests what happens to a domino when it is struck, when it comes to rest and when the pool hands
 * it out again. Most tests start from TwoDominoes, which gives a running sandbox game and two
 * dominoes too far apart to meet. They then call Strike directly, so that the speed is exact and
 * no real collision is needed. The outcome is read from the layer, isHit, the material and the
 * game's timeWithoutHits, which is set to a nonzero value beforehand so that a reset to zero
 * shows.
 */
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Engine.Rendering;
using TileCascade.Flow;
using TileCascade.Progress;

namespace TileCascade.Tests.Chain;

public class DominoTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it, hence the using block in each test.
    /// </summary>
    static (GameFixture F, Domino A, Domino B) TwoDominoes()
    {
        var f = new GameFixture(sandbox: true);
        f.Step();
        // Eight units lie between the two, so neither can knock the other over by falling.
        SceneObject a = Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, new Vector3(-4, 0, 60), Quaternion.Identity, null)!;
        SceneObject b = Pools.instance.Spawn(Pools.PoolType.DominoTemplate, new Vector3(4, 0, 60), Quaternion.Identity, null)!;
        // A spawned domino resets itself in its first frame; a strike made before this step would
        // be wiped out by it.
        f.Step();
        // The spawned object is only a holder; the Domino component sits on its first child, the
        // body that falls.
        return (f, a.Children[0].GetComponent<Domino>()!, b.Children[0].GetComponent<Domino>()!);
    }

    /// <summary>
    /// The limit itself does not count: 0.5 leaves everything as it was, 0.51 is a hit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.51f, true)]
    public void OnlyAHitFasterThanHalfAUnitASecondCounts(float speed, bool counts)
    {
        (GameFixture f, Domino a, Domino b) = TwoDominoes();
        using (f)
        {
            f.Game.timeWithoutHits = 2;
            a.Strike(b.Object, speed);
            Assert.Equal(counts ? 0 : 2, f.Game.timeWithoutHits);
            Assert.Equal(counts ? Domino.HIT_LAYER : Domino.DOMINO_LAYER, b.Object.Layer);
            // The striking domino is marked as hit too, not only the one it strikes.
            Assert.Equal(counts, a.isHit);
            Assert.Equal(counts, b.isHit);
            // The camera's target moves to five units beyond the dominoes' z of 60, and stays at 0
            // when the hit does not count.
            Assert.Equal(counts ? 60 + 5 : 0, f.Game.followCamera.target.Z, 2);
            // Falling, neither keeps the soft spot a standing domino has on the ground.
            Assert.Equal(!counts, Contact(a).ActiveSelf);
            Assert.Equal(!counts, Contact(b).ActiveSelf);
        }
    }

    /// <summary>
    /// The spot hangs beside the body under the same holder, so it does not tip over with the
    /// domino.
    /// </summary>
    static SceneObject Contact(Domino d) => d.Object.Parent!.Find(Domino.CONTACT)!;

    /// <summary>A standing domino has a soft dark spot on the ground under it, drawn as part of the scene; a respawned one has it again.</summary>
    [Fact]
    public void AStandingDominoHasASoftSpotOnTheGroundUnderItAgainOnceRespawned()
    {
        (GameFixture f, Domino a, Domino b) = TwoDominoes();
        using (f)
        {
            SceneObject spot = Contact(b);
            Assert.True(spot.ActiveInHierarchy);
            // Other code takes the body as Children[0], so the spot must not come before it.
            Assert.Same(b.Object, b.Object.Parent!.Children[0]);
            Vector3 ground = b.Object.Parent.Position;
            // Just clear of the ground, as two surfaces at the same height would flicker, but too
            // low to be seen floating.
            Assert.InRange(spot.Position.Y - ground.Y, 0.001f, 0.05f);
            Assert.Equal(ground.X, spot.Position.X, 3);
            Assert.Equal(ground.Z, spot.Position.Z, 3);
            Material look = spot.GetComponent<MeshRenderer>()!.Material!;
            Assert.Equal(Shading.Transparent, look.Shading);
            Assert.True(look.Color.A is > 0.2f and < 0.7f && look.Color.R + look.Color.G + look.Color.B < 0.3f, $"the spot is {look.Color}");
            Mesh shape = spot.GetComponent<MeshFilter>()!.Mesh!;
            // A spot no larger than the foot would be hidden beneath the domino.
            Assert.True(shape.BoundsMax.X - shape.BoundsMin.X > Domino.SIZE.X && shape.BoundsMax.Z - shape.BoundsMin.Z > Domino.SIZE.Z, "the spot is smaller than the domino's foot");

            a.Strike(b.Object, 2);
            Assert.False(spot.ActiveSelf);
            // Called directly, to show that the respawn hook alone brings the spot back.
            b.OnSpawn();
            Assert.True(spot.ActiveSelf);
        }
    }

    [Fact]
    public void AStruckDominoRunsThroughTheHitColoursAndASecondContactIsIgnored()
    {
        (GameFixture f, Domino a, Domino b) = TwoDominoes();
        using (f)
        {
            a.Strike(b.Object, 2);
            f.StepSeconds(0.8f);
            MeshRenderer renderer = b.GetComponent<MeshRenderer>()!;
            // Same compares references: the renderer must hold the shared material itself, not a
            // copy of it.
            Assert.Same(SkinManager.instance!.OnHitGradientMaterial[7], renderer.Material);
            // No frame runs between here and the check, so the clock can only differ from 1 if the
            // second strike reset it.
            f.Game.timeWithoutHits = 1;
            a.Strike(b.Object, 2);
            Assert.Equal(1, f.Game.timeWithoutHits);
        }
    }

    [Fact]
    public void AStrikeByAnythingButADominoRunsNoRule()
    {
        (GameFixture f, Domino a, _) = TwoDominoes();
        using (f)
        {
            SceneObject ball = f.Scene.CreateObject("Ball");
            ball.Layer = 18;
            f.Game.timeWithoutHits = 2;
            // The speed is far above the limit, so it is what was struck that stops the rule.
            a.Strike(ball, 5);
            Assert.Equal(2, f.Game.timeWithoutHits);
            Assert.Equal(18, ball.Layer);
        }
    }

    /// <summary>
    /// The two tilts lie on either side of the sixty degree limit.
    /// </summary>
    [Theory]
    [InlineData(70f, true)]
    [InlineData(45f, false)]
    public void ADominoLyingTiltedBeyondSixtyDegreesForASecondFreezes(float tilt, bool freezes)
    {
        (GameFixture f, Domino a, Domino b) = TwoDominoes();
        using (f)
        {
            Rigidbody body = a.GetComponent<Rigidbody>()!;
            // Struck first, so that the domino counts as falling and not as one still standing in
            // the chain.
            a.Strike(b.Object, 2);
            for (int i = 0; i < 90; i++)
            {
                // Hold it at the tilt, as if it lay against something.
                a.Object.Rotation = Euler.ToQuaternion(tilt, 0, 0);
                // Cleared on every frame, or gravity would build up speed and the domino would not
                // count as lying still.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                f.Step();
            }
            Assert.Equal(freezes, body.IsKinematic);
        }
    }

    [Fact]
    public void AFrozenDominoHandedOutAgainStandsUprightDynamicAndUnstruck()
    {
        (GameFixture f, Domino a, Domino b) = TwoDominoes();
        using (f)
        {
            a.Strike(b.Object, 2);
            // Sets up by hand the state a frozen domino ends in, instead of waiting for it to fall
            // and freeze.
            a.GetComponent<Rigidbody>()!.IsKinematic = true;
            a.Object.Rotation = Euler.ToQuaternion(80, 0, 0);
            Pools.instance!.DeactivateAll();
            SceneObject again = Pools.instance.Spawn(Pools.PoolType.DominoTemplate, new Vector3(0, 0, 62), Quaternion.Identity, null)!;
            Domino d = again.Children[0].GetComponent<Domino>()!;
            // The reset is complete only after the first frame, so nothing is checked before it.
            f.Step();
            Assert.False(d.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(Domino.DOMINO_LAYER, d.Object.Layer);
            Assert.False(d.isHit);
            Assert.Equal(0, d.Object.LocalEulerAngles.X, 1);
            Assert.Same(SkinManager.instance!.domino, d.GetComponent<MeshRenderer>()!.Material);
        }
    }
}
