using TileCascade.Presentation;
using static TileCascade.Tests.Solids;

namespace TileCascade.Tests.Presentation;

public class KeyMeshTests
{
    [Theory]
    [InlineData(0f, 0.3f, false)]     // the hole in the bow
    [InlineData(0f, 0.45f, true)]     // the bow's top
    [InlineData(0.15f, 0.3f, true)]   // and its side
    [InlineData(0f, -0.2f, true)]     // the shaft
    [InlineData(0.11f, -0.4f, true)]  // a tooth, on one side of the shaft
    [InlineData(-0.11f, -0.4f, false)]
    [InlineData(0.11f, -0.05f, false)] // nothing beside the shaft between the teeth and the bow
    public void TheKeySeenFromEitherSideIsARingBowOnAShaftWithTeethToOneSide(float x, float y, bool covered)
    {
        Mesh key = Shapes.Key("key");
        foreach (int side in (int[])[1, -1])
        {
            // From behind, the key shows mirrored.
            var p = new Vector2(x * side, y);
            Assert.Equal(covered, Seen(key, side).Any(tri => Inside(tri, p)));
        }
    }

    /// <summary>The triangles facing a viewer on the +z (1) or −z (−1) side, flattened and wound anticlockwise as that viewer sees them.</summary>
    static IEnumerable<(Vector2, Vector2, Vector2)> Seen(Mesh m, int side)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            if (FaceNormal(m, t).Z * side <= 0)
                continue;
            Vector2 Flat(int k) => new(Corner(m, t, k).X * side, Corner(m, t, k).Y);
            yield return (Flat(0), Flat(1), Flat(2));
        }
    }

    static bool Inside((Vector2 A, Vector2 B, Vector2 C) tri, Vector2 p) =>
        Side(tri.A, tri.B, p) >= 0 && Side(tri.B, tri.C, p) >= 0 && Side(tri.C, tri.A, p) >= 0;

    static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
