/*
 * Checks the small maths, mask, array and colour functions of Helper, and the coroutines and
 * object copying of HelperComponent. The Helper tests are plain calls with fixed inputs and
 * results. The HelperComponent tests build a HelperRig, which owns a scene holding one component,
 * and disposing the rig disposes that scene. Routines advance only when the test steps the scene,
 * so the number and length of the steps set the time that a routine sees.
 */
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class HelperTests
{
    /// <summary>
    /// Multiples stay as they are and other numbers go up: 12 becomes 15, 1 becomes 5, while 10 and
    /// 0 are unchanged.
    /// </summary>
    [Theory]
    [InlineData(12, 5, 15)]
    [InlineData(15, 5, 15)]
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 5)]
    [InlineData(10, 5, 10)]
    public void RoundToRoundsUpToTheNextMultiple(int number, int to, int expected) => Assert.Equal(expected, Helper.RoundTo(number, to));

    /// <summary>
    /// With several bits set the highest wins, so bits 3 and 20 give 20. An empty mask gives -1,
    /// and so does int.MinValue, whose one set bit is the sign bit: bit 31 does not count as a
    /// layer.
    /// </summary>
    [Theory]
    [InlineData(1 << 9, 9)]
    [InlineData(0, -1)]
    [InlineData((1 << 3) | (1 << 20), 20)]
    [InlineData(int.MinValue, -1)]
    public void ToLayerIsTheHighestSetBit(int mask, int layer) => Assert.Equal(layer, Helper.ToLayer(mask));

    [Fact]
    public void LayerMaskEqualityIsMembership()
    {
        int mask = (1 << 9) | (1 << 10);
        // The second argument here is a layer number, not a mask.
        Assert.True(Helper.LayerMaskEquality(mask, 10));
        Assert.False(Helper.LayerMaskEquality(mask, 11));
        // The exclusions are masks, not layer numbers. Taking bit 9 out leaves bit 10, and bit 3,
        // which was not in the mask, must be ignored rather than switched on.
        Assert.Equal(1 << 10, Helper.ExcludeLayersFromLayerMask(mask, [1 << 9, 1 << 3]));
        Assert.Equal(mask, Helper.ExcludeLayersFromLayerMask(mask, []));
    }

    [Fact]
    public void ShuffleWithOneSeedGivesOnePermutationInEveryProcess()
    {
        int[] a = [.. Enumerable.Range(0, 10)];
        Helper.Shuffle(a, 12345);
        // Fixed once from this generator; a change here means every player's level table changes.
        Assert.Equal([3, 4, 0, 5, 7, 2, 8, 9, 1, 6], a);
        int[] b = [.. Enumerable.Range(0, 10)];
        Helper.Shuffle(b, 12345);
        Assert.Equal(a, b);
        // One element and none at all are the edges of the shuffle loop: both must pass without an
        // exception.
        int[] one = [7];
        Helper.Shuffle(one, 3);
        Assert.Equal([7], one);
        Helper.Shuffle([], 3);
    }

    [Fact]
    public void SwapRefusesAnIndexPastTheEnd()
    {
        int[] a = [1, 2, 3];
        // Index 3 is one past the end of three elements. The refusal is a false return, not an
        // exception, and the array keeps its order.
        Assert.False(Helper.Swap(a, 3, 0));
        Assert.Equal([1, 2, 3], a);
        Assert.True(Helper.Swap(a, 0, 2));
        Assert.Equal([3, 2, 1], a);
    }

    [Fact]
    public void GetPositionGoesAlongTheRotationsForward()
    {
        // A yaw of 90 degrees turns forward from +z to +x, so two units on from x = 1 is x = 3
        // with z still 0.
        Vector3 p = Helper.GetPosition(Euler.ToQuaternion(0, 90, 0), new Vector3(1, 0, 0), 2);
        Assert.Equal(3, p.X, 4);
        Assert.Equal(0, p.Z, 4);
    }

    [Fact]
    public void LerpUsingHsvTakesTheShortWayRoundTheHue()
    {
        var red = new TileCascade.Engine.Color(1, 0, 0, 0.2f);
        var magenta = new TileCascade.Engine.Color(1, 0, 1);
        // Red is at hue 0 and magenta at 300. The short way crosses 360, so halfway is 330, which
        // is (1, 0, 0.5); the long way would pass through 150, a green. Red's alpha of 0.2 does
        // not carry into the result.
        TileCascade.Engine.Color mid = Helper.LerpUsingHSV(red, magenta, 0.5f);
        Assert.Equal(1f, mid.R, 3);
        Assert.Equal(0f, mid.G, 3);
        Assert.Equal(0.5f, mid.B, 3);
        Assert.Equal(1f, mid.A);
    }

    sealed class HelperRig : IDisposable
    {
        public readonly Scene Scene = new() { RethrowErrors = true };
        public readonly HelperComponent Helper;

        public HelperRig()
        {
            Helper = Scene.CreateObject("Helper").AddComponent<HelperComponent>();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void GradualVectorChangeSlidesAtOneUnitASecondAndLandsOnTheTargetWithZZero()
    {
        using var rig = new HelperRig();
        rig.Helper.Object.Position = new Vector3(0, 0, 5);
        Routine move = rig.Helper.StartRoutine(rig.Helper.GradualVectorChange(new Vector2(3, 4)));
        var seen = new List<Vector3>();
        // The slide needs 20 steps of 0.25 s; the other four show that the position then holds.
        for (int i = 0; i < 24; i++)
        {
            rig.Scene.Step(0.25f);
            seen.Add(rig.Helper.Object.Position);
        }
        // Five units away: five seconds, a twentieth of the way each quarter second, then it stays.
        for (int i = 0; i < 19; i++)
        {
            Vector3 p = seen[i];
            // One step covers 0.25 of 5 units, a share of 0.05, which is 0.15 in x and 0.2 in y.
            // The starting z of 5 is gone from the first step on.
            Assert.Equal(0.15f * (i + 1), p.X, 3);
            Assert.Equal(0.2f * (i + 1), p.Y, 3);
            Assert.Equal(0, p.Z);
        }
        Assert.Equal(new Vector3(3, 4, 0), seen[^1]);
        Assert.False(move.IsRunning);

        // Where it already stands: the routine ends on its first step and leaves z alone.
        rig.Helper.Object.Position = new Vector3(3, 4, 7);
        Routine still = rig.Helper.StartRoutine(rig.Helper.GradualVectorChange(new Vector2(3, 4)));
        rig.Scene.Step(0.25f);
        Assert.False(still.IsRunning);
        Assert.Equal(new Vector3(3, 4, 7), rig.Helper.Object.Position);
    }

    [Fact]
    public void GradualChangeMovesItsValueToTheTargetOverOneSecond()
    {
        using var rig = new HelperRig();
        Routine change = rig.Helper.StartRoutine(rig.Helper.GradualChange(40));
        rig.Scene.Step(0.25f);
        rig.Scene.Step(0.25f);
        // Half a second has been stepped towards 40. The range accepts 20, and also 10 in case the
        // first step only starts the routine.
        Assert.InRange(rig.Helper.value, 10f, 20f);
        Assert.True(change.IsRunning);
        for (int i = 0; i < 3; i++)
            rig.Scene.Step(0.25f);
        Assert.Equal(40, rig.Helper.value);
        Assert.False(change.IsRunning);
    }

    [Fact]
    public void InstantiateObjectWithMeshCopiesAtTheWorldPoseWithTheNewMeshAndWithoutTheListedComponents()
    {
        using var rig = new HelperRig();
        SceneObject parent = rig.Scene.CreateObject("Parent");
        parent.Position = new Vector3(10, 0, 0);
        SceneObject template = rig.Scene.CreateObject("Crate", parent);
        template.LocalPosition = new Vector3(1, 2, 3);
        template.Rotation = Euler.ToQuaternion(0, 90, 0);
        template.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box("old", Vector3.One);
        template.AddComponent<TileCascade.Engine.Physics.MeshCollider>();
        template.AddComponent<TileCascade.Engine.Audio.AudioSource>();
        // Two of a kind, so that the copy can show whether one or both are removed.
        template.AddComponent<TileCascade.Engine.Audio.AudioSource>();
        template.AddComponent<MeshRenderer>();
        Mesh mesh = MeshBuilder.Box("new", new Vector3(2, 1, 1));

        SceneObject copy = HelperComponent.InstantiateObjectWithMesh(template, mesh, [typeof(TileCascade.Engine.Audio.AudioSource), typeof(MeshRenderer)]);
        rig.Scene.Step(0.1f);

        Assert.Null(copy.Parent);
        // The world position is the parent's 10 plus the local 1 in x. The copy has no parent, so
        // it must carry this sum itself.
        Assert.Equal(new Vector3(11, 2, 3), copy.Position);
        Assert.True(Quaternion.Dot(template.Rotation, copy.Rotation) > 0.9999f);
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.Mesh);
        // The template's collider was never given a mesh, so this one can only come from the
        // copying call.
        Assert.Same(mesh, copy.GetComponent<TileCascade.Engine.Physics.MeshCollider>()!.SharedMesh);
        // Only the first of each listed kind goes.
        Assert.Single(copy.Components.OfType<TileCascade.Engine.Audio.AudioSource>());
        Assert.Null(copy.GetComponent<MeshRenderer>());
        Assert.Equal("old", template.GetComponent<MeshFilter>()!.Mesh!.Name);
    }

    [Fact]
    public void ASecondHelperLeavesTheFirstAsTheInstance()
    {
        using var rig = new HelperRig();
        rig.Scene.CreateObject("Another").AddComponent<HelperComponent>();
        // The instance is static and outlives a single test: a helper from an earlier rig still
        // held there would fail this check.
        Assert.Same(rig.Helper, HelperComponent.instance);
    }
}
