using TileCascade.Chain;
using TileCascade.Engine.Rendering;
using Color = TileCascade.Engine.Color;
using static TileCascade.Tests.Solids;

namespace TileCascade.Tests.Chain;

public class DominoShapesTests
{
    /// <summary>
    /// Shared by the tests, which only read it; a test that changed a mesh would disturb the
    /// others.
    /// </summary>
    static readonly Mesh[] Costumes = DominoShapes.Costumes();

    public static TheoryData<int> AllCostumes => [0, 1, 2, 3, 4, 5];

    // Every part is convex but the arch, whose window's walls face the window; the closed-solid test covers it.
    public static TheoryData<int> ConvexCostumes => [0, 1, 2, 4, 5];

    [Fact]
    public void SixCostumesInShopOrderWithWholeVertexData()
    {
        Assert.Equal(["Classic", "Pebble", "Gem", "Arch", "Star", "Stone"], DominoShapes.Names);
        // The numbers in the theory data mean nothing but positions in this order, so the built
        // meshes have to follow the list of names.
        Assert.Equal(DominoShapes.Names, Costumes.Select(m => m.Name));
        foreach (Mesh m in Costumes)
        {
            int n = m.Vertices.Length;
            Assert.InRange(n, 3, 3000);
            Assert.Equal(n, m.Normals.Length);
            Assert.Equal(n, m.Uvs.Length);
            // A mesh without colours yields null here and fails, which is what lets the colour
            // test below use Colors without a check.
            Assert.Equal(n, m.Colors?.Length);
            Assert.Equal(0, m.Indices.Length % 3);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, n - 1));
        }
        // The stone's roughness is seeded: a second build, like the shop's icon of it, gives the same stone.
        Assert.All(DominoShapes.Costumes().Zip(Costumes), pair => Assert.Equal(pair.Second.Vertices, pair.First.Vertices));
    }

    [Theory]
    [MemberData(nameof(AllCostumes))]
    public void FillsTheColliderBoxWithoutLeavingIt(int costume)
    {
        Mesh m = Costumes[costume];
        Vector3 half = DominoShapes.HalfSize;
        // Pins the box at 0.5 wide, 1 high and 0.2 deep, so a change of size has to be made here
        // knowingly as well.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.1f), half);
        Assert.All(m.Vertices, v => Assert.True(Math.Abs(v.X) <= half.X + 1e-5f && Math.Abs(v.Y) <= half.Y + 1e-5f && Math.Abs(v.Z) <= half.Z + 1e-5f, $"{m.Name}: {v} is outside the box"));
        // A costume that shrank would leave a gap round the collider and read as a smaller domino.
        Vector3 size = m.BoundsMax - m.BoundsMin;
        // The least spans are 0.45, 0.9 and 0.16; depth gets the looser share.
        Assert.True(size.X >= 0.9f * 2 * half.X && size.Y >= 0.9f * 2 * half.Y && size.Z >= 0.8f * 2 * half.Z, $"{m.Name} spans only {size}");
    }

    [Theory]
    [MemberData(nameof(AllCostumes))]
    public void FaceNormalsAgreeWithUnitVertexNormals(int costume)
    {
        Mesh m = Costumes[costume];
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // The normal is not of unit length: its length stands for the triangle's area, so a
            // length near zero means a collapsed triangle.
            Vector3 face = FaceNormal(m, t);
            Assert.True(face.Length() > 1e-6f, $"{m.Name}: triangle {t / 3} has no area");
            // Smoothed normals may lean away from the flat face, so they only have to lie on its
            // side, not be parallel to it.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t + k]]) > 0, $"{m.Name}: triangle {t / 3} faces against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(AllCostumes))]
    public void EveryPartIsAClosedSolidFacingOutwards(int costume)
    {
        Mesh m = Costumes[costume];
        // Vertices at one place are given one id, since a mesh repeats a position where normals or
        // colours differ. Without this, each such seam would look like an open edge.
        int[] id = Weld(m.Vertices);
        // Keyed by direction, so (a, b) and (b, a) are counted apart.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = id[m.Indices[t]], b = id[m.Indices[t + 1]], c = id[m.Indices[t + 2]];
            // A triangle 1, 2, 3 adds the edges 1-2, 2-3 and 3-1; a neighbour wound alike runs
            // along the shared side as 2-1.
            foreach ((int, int) e in (ReadOnlySpan<(int, int)>)[(a, b), (b, c), (c, a)])
                edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        // Each edge once each way: no holes, no T-junctions, and neighbours wound alike.
        Assert.All(edges, e => Assert.True(e.Value == 1 && edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == 1, $"{m.Name}: edge {e.Key} is open or doubled"));
        // Wound alike can still mean inside out: each closed part must enclose a positive volume.
        foreach (int[] part in Parts(m, id))
        {
            Vector3 centre = Centre(m, part);
            // Sums the signed volumes of the tetrahedra between the centre and each triangle.
            // Reversing the winding flips the sign of the sum, while the choice of point does not
            // alter it for a closed surface.
            double volume = part.Sum(t => (double)Vector3.Dot(Corner(m, t, 0) - centre, Vector3.Cross(Corner(m, t, 1) - centre, Corner(m, t, 2) - centre)) / 6);
            Assert.True(volume > 0, $"{m.Name}: a part of {part.Length} triangles is inside out");
        }
    }

    [Theory]
    [MemberData(nameof(ConvexCostumes))]
    public void TrianglesFaceAwayFromTheMiddleOfTheirPart(int costume)
    {
        Mesh m = Costumes[costume];
        foreach (int[] part in Parts(m, Weld(m.Vertices)))
        {
            // The middle is taken per part because a small detail sits far from the middle of the
            // whole domino.
            Vector3 centre = Centre(m, part);
            // Compares the normal with the direction from the part's middle to the triangle's own
            // middle. This holds only for convex parts, but unlike the volume sum it points at the
            // single triangle that is wrong.
            Assert.All(part, t => Assert.True(
                Vector3.Dot(FaceNormal(m, t), (Corner(m, t, 0) + Corner(m, t, 1) + Corner(m, t, 2)) / 3 - centre) > 0,
                $"{m.Name}: triangle {t / 3} faces inwards"));
        }
    }

    [Theory]
    [MemberData(nameof(AllCostumes))]
    public void BodyIsWhiteAndDetailsAreDarkOnBothFaces(int costume)
    {
        Mesh m = Costumes[costume];
        Color[] colors = m.Colors!;
        Assert.All(colors, c => Assert.True(c == Color.White || (c.R < 0.2f && c.R == c.G && c.G == c.B && c.A == 1), $"{m.Name}: colour {c} is neither body nor detail"));
        float white = 0, dark = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // The first corner's colour stands for the whole triangle, and the normal's length
            // weighs it by area; only the ratio of the two sums is used.
            if (colors[m.Indices[t]] == Color.White)
                white += FaceNormal(m, t).Length();
            else
                dark += FaceNormal(m, t).Length();
        }
        Assert.True(white > 3 * dark, $"{m.Name}: the dark details outweigh the tinted body");
        foreach (float side in (float[])[1, -1])
        {
            // After normalising, a Z above 0.5 means the triangle is turned less than 60 degrees
            // away from the front, or from the back when side is -1.
            bool shown = Enumerable.Range(0, m.Indices.Length / 3).Any(t => colors[m.Indices[3 * t]] != Color.White && Vector3.Normalize(FaceNormal(m, 3 * t)).Z * side > 0.5f);
            Assert.True(shown, $"{m.Name} has no dark detail facing {(side > 0 ? "front" : "back")}");
        }
    }

    // Costumes with pips carry a coarse stand-in, drawn far away and into shadows.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CoarseStandInHasTheSameBoundsAndDetailsAtHalfTheTrianglesOrFewer(int costume)
    {
        Mesh m = Costumes[costume];
        Mesh coarse = m.Coarse!;
        // Index counts are compared directly, as both are three times the triangle count.
        Assert.True(coarse.Indices.Length * 2 <= m.Indices.Length, $"{m.Name}: {coarse.Indices.Length / 3} coarse triangles against {m.Indices.Length / 3}");
        Assert.Equal(coarse.Vertices.Length, coarse.Colors?.Length);
        Assert.Equal(coarse.Vertices.Length, coarse.Normals.Length);
        // Swapping one for the other must not move the domino's outline or let the body show through.
        Assert.True(Vector3.Distance(m.BoundsMin, coarse.BoundsMin) < 1e-4f && Vector3.Distance(m.BoundsMax, coarse.BoundsMax) < 1e-4f, $"{m.Name}: the stand-in's bounds differ");
        foreach (float side in (float[])[1, -1])
        {
            int pips = Enumerable.Range(0, coarse.Indices.Length / 3).Count(t => coarse.Colors![coarse.Indices[3 * t]] != Color.White && Vector3.Normalize(FaceNormal(coarse, 3 * t)).Z * side > 0.5f);
            Assert.True(pips > 0, $"{m.Name}'s stand-in has no dark detail facing {(side > 0 ? "front" : "back")}");
        }
        Assert.All(coarse.Indices, i => Assert.InRange(i, 0, coarse.Vertices.Length - 1));
    }

    [Theory]
    [MemberData(nameof(AllCostumes))]
    public void CastsItsShadowAsABlockOfItsOwnSize(int costume)
    {
        Mesh m = Costumes[costume];
        Mesh caster = m.ShadowCaster!;
        // Six rectangular faces of two triangles each make 12.
        Assert.Equal(12, caster.Indices.Length / 3);
        Assert.True(Vector3.Distance(m.BoundsMax - m.BoundsMin, caster.BoundsMax - caster.BoundsMin) < 1e-4f, $"{m.Name}: the shadow's block is {caster.BoundsMax - caster.BoundsMin}");
        // Size alone would also pass for a block that is shifted, so the middle is compared too.
        Assert.True(Vector3.Distance((m.BoundsMax + m.BoundsMin) / 2, (caster.BoundsMax + caster.BoundsMin) / 2) < 1e-4f, $"{m.Name}: the shadow's block is off centre");
    }

    [Fact]
    public void IconsShowEachCostumesFrontOnAClearSquare()
    {
        Sprite[] icons = DominoShapes.Icons();
        Assert.Equal(DominoShapes.Names, icons.Select(i => i.Name));
        int size = icons[0].Texture.Width;
        Assert.True(size >= 64);
        Assert.All(icons, i => Assert.True(i.Texture.Width == size && i.Texture.Height == size && !i.IsSliced, $"{i.Name} is not a {size}-pixel square"));
        // Arrays compare by reference, so the pixels are turned into strings to be compared by
        // content; two costumes with the same picture would leave fewer than six.
        Assert.Equal(6, icons.Select(i => Convert.ToHexString(i.Texture.Pixels)).Distinct().Count());

        for (int k = 0; k < icons.Length; k++)
        {
            Texture tex = icons[k].Texture;
            Mesh mesh = Costumes[k];
            var view = FrontView(mesh);
            // Texture rows run down, the mesh's y up; the domino's height fills the same share of every icon.
            float scale = (mesh.BoundsMax.Y - mesh.BoundsMin.Y) / OpaqueRows(tex);
            // The icon's middle is the mesh's origin, and y is turned over. With a size of 64 and
            // a scale of 0.02, the point (42, 22) becomes (0.2, 0.2).
            Vector2 ToMesh(float x, float y) => new((x - size / 2f) * scale, (size / 2f - y) * scale);
            int white = 0, dark = 0, checkedPixels = 0;
            for (int y = 0; y < size; y += 3)
            {
                for (int x = 0; x < size; x += 3)
                {
                    Color c = tex.GetPixel(x, y);
                    // Shaded or blended pixels between the two limits count as neither white nor
                    // dark.
                    if (c.A > 0.99f && c.R > 0.95f)
                        white++;
                    if (c.A > 0.99f && c.R < 0.3f)
                        dark++;
                    // Away from the outline, the icon is opaque exactly where the costume seen from the front is.
                    bool covered = Covers(view, ToMesh(x + 0.5f, y + 0.5f));
                    // Looks three pixels right, down, left and up; if any of them disagrees with
                    // the middle, the outline is near and the pixel is skipped, since its alpha
                    // may be blended.
                    if (Enumerable.Range(0, 4).All(d => Covers(view, ToMesh(x + 0.5f + 3 * MathF.Cos(d * MathF.PI / 2), y + 0.5f + 3 * MathF.Sin(d * MathF.PI / 2))) == covered))
                    {
                        checkedPixels++;
                        Assert.True(covered == c.A > 0.5f, $"{icons[k].Name}: pixel ({x}, {y}) is {(covered ? "clear over the costume" : "painted beside it")}");
                    }
                }
            }
            // About size * size / 9 pixels are sampled, so close to half of them must have been
            // compared; otherwise the loop could pass having checked almost nothing.
            Assert.True(checkedPixels > size * size / 20, $"{icons[k].Name}: too few pixels checked");
            Assert.True(white > 2 * dark && dark > 0, $"{icons[k].Name}: {white} white and {dark} dark pixels");
        }
    }

    /// <summary>
    /// Gives the costume's height in pixels, counting a row as soon as one of its pixels is more
    /// than half opaque.
    /// </summary>
    static int OpaqueRows(Texture tex) =>
        Enumerable.Range(0, tex.Height).Count(y => Enumerable.Range(0, tex.Width).Any(x => tex.GetPixel(x, y).A > 0.5f));

    /// <summary>The triangles that face the front, seen straight on.</summary>
    static (Vector2 A, Vector2 B, Vector2 C)[] FrontView(Mesh m) =>
        [.. Enumerable.Range(0, m.Indices.Length / 3).Select(t => 3 * t).Where(t => FaceNormal(m, t).Z > 0)
            .Select(t => (Flat(Corner(m, t, 0)), Flat(Corner(m, t, 1)), Flat(Corner(m, t, 2))))];

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// True if the point lies in at least one triangle; overlapping triangles do no harm.
    /// </summary>
    static bool Covers((Vector2 A, Vector2 B, Vector2 C)[] view, Vector2 p)
    {
        foreach ((Vector2 a, Vector2 b, Vector2 c) in view)
            if (Side(a, b, p) >= 0 && Side(b, c, p) >= 0 && Side(c, a, p) >= 0)
                return true;
        return false;

        // Positive when p is to the left of the line from a to b: for (0, 0), (1, 0) and (0.5, 1)
        // it is 1. Front-facing triangles run anticlockwise, so a point inside is left of all
        // three sides, and zero, on a side, counts as covered.
        static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }
}
