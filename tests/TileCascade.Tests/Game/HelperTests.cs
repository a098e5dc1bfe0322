/*
 * Pins the numeric results of the static Helper functions, edge cases included, with each test
 * building its own input and sharing no state.
 */
namespace TileCascade.Tests.Game;

public class HelperTests
{
    [Theory]
    [InlineData(12, 5, 15)]
    [InlineData(15, 5, 15)]
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 5)]
    [InlineData(10, 5, 10)]
    public void RoundToRoundsUpToTheNextMultiple(int number, int to, int expected) => Assert.Equal(expected, Helper.RoundTo(number, to));

    /// <summary>
    /// A mask holding just the sign bit gives -1, as an empty mask does, so bit 31 never counts as
    /// a layer.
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
        Assert.True(Helper.LayerMaskEquality(mask, 10));
        Assert.False(Helper.LayerMaskEquality(mask, 11));
        // The exclusion list takes masks, unlike the layer index passed above; 1 << 3 is not set
        // in the mask, so removing it changes nothing.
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
        int[] one = [7];
        Helper.Shuffle(one, 3);
        Assert.Equal([7], one);
        // An empty array has nothing to compare afterwards, so this passes by not throwing.
        Helper.Shuffle([], 3);
    }

    [Fact]
    public void SwapRefusesAnIndexPastTheEnd()
    {
        // Index 3 equals the length, the first one out of range, and the refusal must leave the
        // array untouched.
        int[] a = [1, 2, 3];
        Assert.False(Helper.Swap(a, 3, 0));
        Assert.Equal([1, 2, 3], a);
        Assert.True(Helper.Swap(a, 0, 2));
        Assert.Equal([3, 2, 1], a);
    }

    [Fact]
    public void GetPositionGoesAlongTheRotationsForward()
    {
        // A quarter turn about Y points forward along +X, so X is 1 + 2 = 3.
        Vector3 p = Helper.GetPosition(Euler.ToQuaternion(0, 90, 0), new Vector3(1, 0, 0), 2);
        Assert.Equal(3, p.X, 4);
        Assert.Equal(0, p.Z, 4);
    }

    [Fact]
    public void LerpUsingHsvTakesTheShortWayRoundTheHue()
    {
        // Red's hue is 0 and magenta's 300 degrees, so the short way meets at 330, giving (1, 0,
        // 0.5); the long way would pass 150, a green.
        var red = new TileCascade.Engine.Color(1, 0, 0, 0.2f);
        var magenta = new TileCascade.Engine.Color(1, 0, 1);
        TileCascade.Engine.Color mid = Helper.LerpUsingHSV(red, magenta, 0.5f);
        Assert.Equal(1f, mid.R, 3);
        Assert.Equal(0f, mid.G, 3);
        Assert.Equal(0.5f, mid.B, 3);
        // Red's alpha of 0.2 must not pull the result below 1.
        Assert.Equal(1f, mid.A);
    }
}
