using TileCascade.Chain;
using TileCascade.Presentation;
using static TileCascade.Tests.Solids;

namespace TileCascade.Tests.Presentation;

/// <summary>
/// Every mesh the game generates is drawn with its back faces culled: a triangle wound the wrong way
/// is a hole the floor shows through, and one that faces into its solid draws the inside of the
/// shape from behind, fighting whatever it rests on.
/// </summary>
public class ShapeWindingTests
{
    static readonly Dictionary<string, Func<Mesh>> Solid = new()
    {
        ["box"] = () => MeshBuilder.Box("box", new Vector3(8, 1, 20)),
        ["thin box"] = () => MeshBuilder.Box("box", new Vector3(0.1f, 0.01f, 3.9f), uvScale: 1),
        ["pillar"] = () => Shapes.Cylinder("cylinder", 0.75f, 1),
        ["pond"] = () => Shapes.Cylinder("cylinder", 1.5f, 0.04f),
        ["post"] = () => Shapes.Cylinder("cylinder", 0.06f, 1.2f, 6),
        ["sphere"] = () => Shapes.Sphere("sphere", 0.3f),
        ["coarse sphere"] = () => Shapes.Sphere("sphere", 1.3f, 3),
        ["wedge"] = () => Shapes.Wedge("wedge", new Vector3(8, 1, 6)),
        ["coin"] = () => Shapes.Coin("coin"),
        ["key"] = () => Shapes.Key("key"),
    };

    public static TheoryData<string> SolidShapes()
    {
        var data = new TheoryData<string>();
        foreach (string name in Solid.Keys)
            data.Add(name);
        foreach (string costume in DominoShapes.Names)
        {
            data.Add(costume);
            data.Add(costume + " shadow");
        }
        return data;
    }

    static Mesh Make(string name)
    {
        if (Solid.TryGetValue(name, out Func<Mesh>? make))
            return make();
        Mesh costume = DominoShapes.Costumes()[DominoShapes.Names.ToList().IndexOf(name.Replace(" shadow", "", StringComparison.Ordinal))];
        return name.EndsWith(" shadow", StringComparison.Ordinal) ? costume.ShadowCaster! : costume;
    }

    [Theory]
    [MemberData(nameof(SolidShapes))]
    public void EveryTriangleAgreesWithItsNormalsAndFacesOutOfItsSolid(string shape)
    {
        Mesh m = Make(shape);
        AgreesWithNormals(m, shape);
        // Leaving a closed part through a triangle's front, a ray crosses the part's surface an even
        // number of times; into it, an odd number. The tilt keeps it off the edges of box faces
        // that line up with the one it starts on.
        var tilt = new Vector3(0.0123f, 0.0217f, 0.0311f);
        foreach (int[] part in Parts(m, Weld(m.Vertices)))
        {
            foreach (int t in part)
            {
                Vector3 n = Vector3.Normalize(FaceNormal(m, t));
                Vector3 middle = (Corner(m, t, 0) + Corner(m, t, 1) + Corner(m, t, 2)) / 3;
                int crossings = Crossings(m, part, middle + n * 1e-4f, Vector3.Normalize(n + tilt));
                Assert.True(crossings % 2 == 0, $"{shape}: triangle {t / 3} at {middle} faces into its solid");
            }
        }
    }

    [Fact]
    public void FlatShapesFaceTheWayTheirPartsLayThem()
    {
        foreach ((Mesh m, Vector3 facing) in (ReadOnlySpan<(Mesh, Vector3)>)[(MeshBuilder.Quad("quad", 2, 1.4f), Vector3.UnitY), (Shapes.Panel("panel"), -Vector3.UnitZ)])
        {
            AgreesWithNormals(m, m.Name);
            for (int t = 0; t < m.Indices.Length; t += 3)
                Assert.True(Vector3.Dot(Vector3.Normalize(FaceNormal(m, t)), facing) > 0.99f, $"{m.Name}: triangle {t / 3} faces {FaceNormal(m, t)}");
        }
    }

    static void AgreesWithNormals(Mesh m, string shape)
    {
        Assert.NotEmpty(m.Indices);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 face = FaceNormal(m, t);
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} has no area");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t + k]]) > 0, $"{shape}: triangle {t / 3} is wound against its normal at corner {k}");
        }
    }
}
