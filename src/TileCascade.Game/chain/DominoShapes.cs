namespace TileCascade.Chain;

/// <summary>
/// The six domino costumes of the shop, made in code, and a square icon for each. Every mesh fits
/// the domino's collider box (0.5 wide, 1 tall, 0.2 thick, centred on the origin); the big faces
/// look along ±z, +z being the way the domino faces. Bodies are white in the vertex colours and
/// details dark, so the scheme's colour tints the body while pips and lines stay dark on any scheme.
/// </summary>
public static partial class DominoShapes
{
    public static readonly IReadOnlyList<string> Names = ["Classic", "Pebble", "Gem", "Arch", "Star", "Stone"];

    /// <summary>Half the collider box that every costume fits inside.</summary>
    public static readonly Vector3 HalfSize = Domino.SIZE / 2;

    // Pips and dividers stand this far proud of their face, so faces that carry them sit this far inside the box.
    const float RELIEF = 0.006f;
    const float FACE_Z = 0.1f - RELIEF;
    const float DIVIDER_WIDTH = 0.025f;
    static readonly Color DetailColor = new(0.15f, 0.15f, 0.15f);

    const int ICON_SIZE = 128;
    // The domino's height as a share of the icon, leaving room for the rim's anti-aliasing.
    const float ICON_SCALE = 0.86f;
    // Rim and line widths in mesh units: about three pixels and one and a half.
    const float ICON_RIM = 0.027f;
    const float ICON_LINE = 0.014f;

    const float CLASSIC_BEVEL = 0.03f;
    static readonly Markings ClassicMarks = new(FACE_Z, HalfCentre: 0.245f, Spacing: 0.12f, PipRadius: 0.036f, DividerHalf: 0.19f, Front: (3, 5), Back: (2, 4));

    static readonly Vector3 PebbleRound = new(0.12f, 0.12f, 0.07f);
    static readonly Markings PebbleMarks = new(FACE_Z, HalfCentre: 0.2f, Spacing: 0.08f, PipRadius: 0.034f, DividerHalf: 0.12f, Front: (4, 1), Back: (3, 2));

    const float GEM_CUT = 0.1f;
    const float GEM_INSET = 0.07f;
    const float GEM_GIRDLE = 0.04f;
    static readonly Markings GemMarks = new(FACE_Z, HalfCentre: 0.22f, Spacing: 0.08f, PipRadius: 0.034f, DividerHalf: 0.16f, Front: (1, 2), Back: (2, 1));

    // The arch's window: its half width, the sill and the line where the round head springs.
    const float ARCH_HALF_WIDTH = 0.12f;
    const float ARCH_SILL = -0.38f;
    const float ARCH_SPRING = -0.2f;
    static readonly Markings ArchMarks = new(FACE_Z, HalfCentre: 0.25f, Spacing: 0.1f, PipRadius: 0.034f, DividerHalf: 0.2f, Front: (3, 0), Back: (2, 0));

    // The star's apex reaches the box's face; the slab under it is thinner by the star's height.
    const float STAR_FACE = 0.075f;
    const float STAR_BEVEL = 0.025f;
    const float STAR_OUTER = 0.2f;
    const float STAR_INNER = 0.085f;

    const int STONE_SEED = 7;

    /// <summary>
    /// The six costume meshes in shop order, each named after its costume. Those with pips have a
    /// coarse stand-in for far away: the same body with six-sided pips that are only a lid on the
    /// face. A chain's pips are most of its triangles, and a pip a few pixels wide shows no more
    /// than its face. Every costume casts its shadow as a plain block of its size.
    /// </summary>
    /// <remarks>Made the first time they are asked for, then shared by every game in the process, which never changes them; each call hands out a new list.</remarks>
    public static Mesh[] Costumes() => [.. CostumeMeshes.Value];

    static readonly Lazy<Mesh[]> CostumeMeshes = new(() =>
        [.. ((Mesh[])[WithCoarse(Classic), WithCoarse(Pebble), WithCoarse(Gem), WithCoarse(Arch), Star(), Stone()]).Select(WithShadowCaster)]);

    static Mesh WithCoarse(Func<bool, Mesh> build)
    {
        Mesh mesh = build(false);
        mesh.Coarse = build(true);
        return mesh;
    }

    static Mesh WithShadowCaster(Mesh mesh)
    {
        mesh.ShadowCaster = new MeshBuilder().AddBox((mesh.BoundsMin + mesh.BoundsMax) / 2, mesh.BoundsMax - mesh.BoundsMin).Build(mesh.Name + " shadow");
        return mesh;
    }

    /// <summary>A square icon for each costume in shop order: its front, white with dark rim and details on a clear ground.</summary>
    public static Sprite[] Icons() => [.. CostumeIcons.Value];

    static readonly Lazy<Sprite[]> CostumeIcons = new(() => [ClassicIcon(), PebbleIcon(), GemIcon(), ArchIcon(), StarIcon(), StoneIcon()]);

    /// <summary>
    /// The dark details on a pair of big faces at height ±<see cref="FaceZ"/>: a divider across the
    /// middle and, in each half, pips laid out like a die's face (counts for the top and bottom half).
    /// </summary>
    sealed record Markings(float FaceZ, float HalfCentre, float Spacing, float PipRadius, float DividerHalf, (int Top, int Bottom) Front, (int Top, int Bottom) Back)
    {
        public IEnumerable<Vector2> Pips(float side)
        {
            (int top, int bottom) = side > 0 ? Front : Back;
            // Seen from behind, x runs the other way; mirroring keeps the back's patterns upright.
            var mirror = new Vector2(side, 1);
            return Pattern(top).Select(o => new Vector2(0, HalfCentre) + o * Spacing * mirror)
                .Concat(Pattern(bottom).Select(o => new Vector2(0, -HalfCentre) + o * Spacing * mirror));
        }

        public void AddTo(MeshBuilder b, bool coarse)
        {
            foreach (float side in (float[])[1, -1])
            {
                AddBar(b, -DividerHalf, DividerHalf, FaceZ, side);
                foreach (Vector2 pip in Pips(side))
                {
                    if (coarse)
                        AddPipLid(b, pip, PipRadius, FaceZ, side);
                    else
                        AddPip(b, pip, PipRadius, FaceZ, side);
                }
            }
        }

        /// <summary>The distance to the front's details, for the icon.</summary>
        public float Distance(Vector2 p) =>
            Pips(1).Aggregate(Box(p, new Vector2(DividerHalf, DIVIDER_WIDTH / 2)), (d, pip) => MathF.Min(d, Vector2.Distance(p, pip) - PipRadius));

        static Vector2[] Pattern(int count) => count switch
        {
            0 => [],
            1 => [new(0, 0)],
            2 => [new(-1, 1), new(1, -1)],
            3 => [new(-1, 1), new(0, 0), new(1, -1)],
            4 => [new(-1, 1), new(1, 1), new(-1, -1), new(1, -1)],
            5 => [new(-1, 1), new(1, 1), new(0, 0), new(-1, -1), new(1, -1)],
            6 => [new(-1, 1), new(1, 1), new(-1, 0), new(1, 0), new(-1, -1), new(1, -1)],
            _ => throw new ArgumentOutOfRangeException(nameof(count), count, "A half shows no more than six pips."),
        };
    }

    /// <summary>A bevelled slab, flat-shaded so that the light catches the bevels.</summary>
    static Mesh Classic(bool coarse)
    {
        var b = new MeshBuilder();
        foreach (Grid g in RoundedBox(new Vector3(HalfSize.X, HalfSize.Y, FACE_Z), new Vector3(CLASSIC_BEVEL), 1))
            AddFaceted(b, g);
        ClassicMarks.AddTo(b, coarse);
        return b.Build(Names[0]);
    }

    static Sprite ClassicIcon() => Icon(Names[0],
        p => RoundedBox(p, new Vector2(HalfSize.X, HalfSize.Y), CLASSIC_BEVEL),
        p => Line(Box(p, new Vector2(HalfSize.X, HalfSize.Y) - new Vector2(CLASSIC_BEVEL))),
        ClassicMarks.Distance);

    /// <summary>A box rounded softly all round, with smooth normals.</summary>
    static Mesh Pebble(bool coarse)
    {
        var b = new MeshBuilder();
        foreach (Grid g in RoundedBox(new Vector3(HalfSize.X, HalfSize.Y, FACE_Z), PebbleRound, coarse ? 2 : 4))
            AddSmooth(b, g);
        PebbleMarks.AddTo(b, coarse);
        return b.Build(Names[1]);
    }

    static Sprite PebbleIcon() => Icon(Names[1],
        p => RoundedBox(p, new Vector2(HalfSize.X, HalfSize.Y), PebbleRound.X),
        _ => float.MaxValue,
        PebbleMarks.Distance);

    /// <summary>An octagonal prism cut like a gem: a flat table on each face, sloping facets down to a narrow girdle.</summary>
    static Mesh Gem(bool coarse)
    {
        var b = new MeshBuilder();
        Vector2[] girdle = Octagon(new Vector2(HalfSize.X, HalfSize.Y), GEM_CUT);
        Vector2[] table = GemTable();
        AddBand(b, Lift(girdle, GEM_GIRDLE), Lift(girdle, -GEM_GIRDLE), Vector3.Zero, Color.White);
        foreach (float side in (float[])[1, -1])
        {
            AddBand(b, Lift(table, side * FACE_Z), Lift(girdle, side * GEM_GIRDLE), Vector3.Zero, Color.White);
            AddFan(b, new Vector3(0, 0, side * FACE_Z), Lift(table, side * FACE_Z), new Vector3(0, 0, side), Color.White);
        }
        GemMarks.AddTo(b, coarse);
        return b.Build(Names[2]);
    }

    static Sprite GemIcon()
    {
        Vector2[] girdle = Octagon(new Vector2(HalfSize.X, HalfSize.Y), GEM_CUT);
        Vector2[] table = GemTable();
        return Icon(Names[2],
            p => Polygon(p, girdle),
            p => Enumerable.Range(0, girdle.Length).Aggregate(Line(Polygon(p, table)), (d, k) => MathF.Min(d, Line(Segment(p, table[k], girdle[k])))),
            GemMarks.Distance);
    }

    /// <summary>The table: the girdle's octagon moved in by <see cref="GEM_INSET"/> on every side, so that each facet is flat.</summary>
    static Vector2[] GemTable() =>
        Octagon(new Vector2(HalfSize.X, HalfSize.Y) - new Vector2(GEM_INSET), GEM_CUT - GEM_INSET * (2 - MathF.Sqrt(2)));

    /// <summary>A rectangle of half size <paramref name="half"/> with its corners cut at 45°, anticlockwise.</summary>
    static Vector2[] Octagon(Vector2 half, float cut) =>
    [
        new(half.X, -half.Y + cut), new(half.X, half.Y - cut), new(half.X - cut, half.Y), new(-half.X + cut, half.Y),
        new(-half.X, half.Y - cut), new(-half.X, -half.Y + cut), new(-half.X + cut, -half.Y), new(half.X - cut, -half.Y),
    ];

    /// <summary>A slab with a round-headed window through its lower half.</summary>
    static Mesh Arch(bool coarse)
    {
        var b = new MeshBuilder();
        (Vector2[] outer, Vector2[] window) = ArchOutlines();
        var centre = new Vector3(ArchWindowCentre, 0);
        foreach (float side in (float[])[1, -1])
        {
            Vector3[] rim = Lift(outer, side * FACE_Z), hole = Lift(window, side * FACE_Z);
            for (int k = 0; k < outer.Length; k++)
            {
                int next = (k + 1) % outer.Length;
                b.AddQuad(rim[k], rim[next], hole[next], hole[k], new Vector3(0, 0, side), new(0, 0), new(1, 0), new(1, 1), new(0, 1), Color.White);
            }
        }
        AddBand(b, Lift(outer, FACE_Z), Lift(outer, -FACE_Z), centre, Color.White);
        AddBand(b, Lift(window, FACE_Z), Lift(window, -FACE_Z), centre, Color.White, inwards: true);
        ArchMarks.AddTo(b, coarse);
        return b.Build(Names[3]);
    }

    static Sprite ArchIcon()
    {
        var postsHalf = new Vector2(ARCH_HALF_WIDTH, (ARCH_SPRING - ARCH_SILL) / 2);
        return Icon(Names[3],
            p => MathF.Max(Box(p, new Vector2(HalfSize.X, HalfSize.Y)),
                -MathF.Min(Box(p - ArchWindowCentre, postsHalf), Vector2.Distance(p, new Vector2(0, ARCH_SPRING)) - ARCH_HALF_WIDTH)),
            _ => float.MaxValue,
            ArchMarks.Distance);
    }

    /// <summary>The middle of the window's straight sides.</summary>
    static Vector2 ArchWindowCentre => new(0, (ARCH_SILL + ARCH_SPRING) / 2);

    /// <summary>
    /// The slab's outline and the window's, point for point: each pair lies on one ray from the
    /// window's centre, so the face between them is a strip of convex quads with no seams left open.
    /// </summary>
    static (Vector2[] Outer, Vector2[] Window) ArchOutlines()
    {
        const int HEAD_STEPS = 12;
        var window = new List<Vector2> { new(-ARCH_HALF_WIDTH, ARCH_SILL), new(ARCH_HALF_WIDTH, ARCH_SILL) };
        for (int k = 0; k <= HEAD_STEPS; k++)
            window.Add(new Vector2(0, ARCH_SPRING) + ARCH_HALF_WIDTH * Direction(k * MathF.PI / HEAD_STEPS));
        Vector2 c = ArchWindowCentre;
        var half = new Vector2(HalfSize.X, HalfSize.Y);
        var pairs = window.Select(w => (Outer: c + (w - c) * RayToBox(c, w - c, half), Window: w)).ToList();
        // The slab's corners must be on the outline too, with the window point on the same ray.
        foreach (Vector2 corner in (Vector2[])[half, new(-half.X, half.Y), -half, new(half.X, -half.Y)])
            pairs.Add((corner, c + (corner - c) * RayToPolygon(c, corner - c, window)));
        pairs.Sort((a, b) => Angle(a.Outer - c).CompareTo(Angle(b.Outer - c)));
        return ([.. pairs.Select(p => p.Outer)], [.. pairs.Select(p => p.Window)]);
    }

    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>The multiple of <paramref name="direction"/> that leads from <paramref name="origin"/>, inside the box, to its edge.</summary>
    static float RayToBox(Vector2 origin, Vector2 direction, Vector2 half)
    {
        float tx = direction.X == 0 ? float.MaxValue : (MathF.Sign(direction.X) * half.X - origin.X) / direction.X;
        float ty = direction.Y == 0 ? float.MaxValue : (MathF.Sign(direction.Y) * half.Y - origin.Y) / direction.Y;
        return MathF.Min(tx, ty);
    }

    /// <summary>The multiple of <paramref name="direction"/> that leads from <paramref name="origin"/>, inside the polygon, to its edge.</summary>
    static float RayToPolygon(Vector2 origin, Vector2 direction, IReadOnlyList<Vector2> polygon)
    {
        float best = float.MaxValue;
        for (int i = 0; i < polygon.Count; i++)
        {
            Vector2 a = polygon[i], e = polygon[(i + 1) % polygon.Count] - a;
            float denominator = Cross(direction, e);
            if (denominator == 0)
                continue;
            float t = Cross(a - origin, e) / denominator, s = Cross(a - origin, direction) / denominator;
            if (t > 0 && s >= 0 && s <= 1)
                best = MathF.Min(best, t);
        }
        return best;
    }

    /// <summary>A bevelled slab with a five-pointed star standing out of each face, faceted so its arms catch the light.</summary>
    static Mesh Star()
    {
        var b = new MeshBuilder();
        foreach (Grid g in RoundedBox(new Vector3(HalfSize.X, HalfSize.Y, STAR_FACE), new Vector3(STAR_BEVEL), 1))
            AddFaceted(b, g);
        Vector2[] star = StarOutline();
        float stub = StarWidthAtMiddle() + DIVIDER_WIDTH / 2;
        foreach (float side in (float[])[1, -1])
        {
            var facing = new Vector3(0, 0, side);
            Vector3[] top = Lift(star, side * (STAR_FACE + RELIEF)), bottom = Lift(star, side * STAR_FACE);
            AddBand(b, top, bottom, new Vector3(0, 0, side * STAR_FACE), DetailColor);
            AddFan(b, new Vector3(0, 0, side * HalfSize.Z), top, facing, DetailColor);
            AddFan(b, new Vector3(0, 0, side * STAR_FACE), bottom, -facing, DetailColor);
            // The divider runs out from under the star's side arms to the bevel.
            AddBar(b, stub, HalfSize.X - STAR_BEVEL - RELIEF, STAR_FACE, side);
            AddBar(b, -HalfSize.X + STAR_BEVEL + RELIEF, -stub, STAR_FACE, side);
        }
        return b.Build(Names[4]);
    }

    static Sprite StarIcon()
    {
        Vector2[] star = StarOutline();
        float stub = StarWidthAtMiddle() + DIVIDER_WIDTH / 2;
        float end = HalfSize.X - STAR_BEVEL - RELIEF;
        return Icon(Names[4],
            p => RoundedBox(p, new Vector2(HalfSize.X, HalfSize.Y), STAR_BEVEL),
            _ => float.MaxValue,
            p => MathF.Min(Polygon(p, star), Box(new Vector2(MathF.Abs(p.X) - (stub + end) / 2, p.Y), new Vector2((end - stub) / 2, DIVIDER_WIDTH / 2))));
    }

    /// <summary>The star's ten corners, anticlockwise from the top point.</summary>
    static Vector2[] StarOutline() =>
        [.. Enumerable.Range(0, 10).Select(k => (k % 2 == 0 ? STAR_OUTER : STAR_INNER) * Direction(MathF.PI / 2 + k * MathF.PI / 5))];

    /// <summary>How far the star reaches along the middle line, where the divider meets it.</summary>
    static float StarWidthAtMiddle()
    {
        Vector2[] star = StarOutline();
        float reach = 0;
        for (int k = 0; k < star.Length; k++)
        {
            Vector2 a = star[k], c = star[(k + 1) % star.Length];
            if ((a.Y > 0) != (c.Y > 0))
                reach = MathF.Max(reach, a.X + (c.X - a.X) * a.Y / (a.Y - c.Y));
        }
        return reach;
    }

    /// <summary>
    /// A chunky rough-cut slab in two blocks, each a box with its faces, edges and corners hewn off
    /// by planes at random (always the same ones), flat-shaded, and joined by a dark sunken seam for the divider.
    /// </summary>
    static Mesh Stone()
    {
        var b = new MeshBuilder();
        foreach (List<Vector3[]> block in StoneBlocks())
            AddSolid(b, block);
        b.AddBox(Vector3.Zero, 2 * StoneSeamHalf, color: DetailColor);
        return b.Build(Names[5]);
    }

    static Sprite StoneIcon()
    {
        List<Vector3[]>[] blocks = StoneBlocks();
        Vector2[][] outlines = [.. blocks.Select(block => Hull(block.SelectMany(f => f).Select(v => new Vector2(v.X, v.Y))))];
        // The facets that face the viewer, outlined so that the icon shows where the stone was hewn.
        Vector2[][] fronts = [.. blocks.SelectMany(block => block.Where(f => OutwardNormal(block, f).Z > 0.6f)).Select(f => f.Select(v => new Vector2(v.X, v.Y)).ToArray())];
        var seam = new Vector2(StoneSeamHalf.X, StoneSeamHalf.Y);
        return Icon(Names[5],
            p => outlines.Aggregate(Box(p, seam), (d, o) => MathF.Min(d, Polygon(p, o))),
            p => fronts.Aggregate(float.MaxValue, (d, f) => MathF.Min(d, Line(Polygon(p, f)))),
            p => Box(p, seam));
    }

    /// <summary>The dark seam between the stone's blocks, sunk into the stone's sides and faces.</summary>
    static Vector3 StoneSeamHalf => new(HalfSize.X - 0.035f, DIVIDER_WIDTH / 2, HalfSize.Z - 0.025f);

    /// <summary>The stone's upper and lower blocks, as convex solids of face polygons.</summary>
    static List<Vector3[]>[] StoneBlocks()
    {
        var random = new SeededRandom(STONE_SEED);
        return [.. ((float[])[1, -1]).Select(side =>
        {
            var min = new Vector3(-HalfSize.X, side > 0 ? StoneSeamHalf.Y : -HalfSize.Y, -HalfSize.Z);
            var max = new Vector3(HalfSize.X, side > 0 ? HalfSize.Y : -StoneSeamHalf.Y, HalfSize.Z);
            Vector3[] corners = [.. BoxFaces(min, max).SelectMany(f => f).Distinct()];
            List<Vector3[]> block = BoxFaces(min, max);
            foreach (Vector3 way in StoneCuts())
            {
                int axes = (way.X != 0 ? 1 : 0) + (way.Y != 0 ? 1 : 0) + (way.Z != 0 ? 1 : 0);
                // Faces are only tilted a little, the slab being thin; edges and corners are hewn deeper.
                (float tilt, float depthMin, float depthMax) = axes switch
                {
                    1 => (0.12f, 0.003f, 0.015f),
                    2 => (0.45f, 0.02f, 0.045f),
                    _ => (0.45f, 0.04f, 0.07f),
                };
                Vector3 normal = Vector3.Normalize(Vector3.Normalize(way) + tilt * new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)));
                float reach = corners.Max(c => Vector3.Dot(normal, c));
                block = Cut(block, normal, reach - random.Range(depthMin, depthMax));
            }
            return block;
        })];
    }

    /// <summary>Every way out of a box, its six faces, twelve edges and eight corners, twice over so that each breaks into facets.</summary>
    static IEnumerable<Vector3> StoneCuts()
    {
        for (int pass = 0; pass < 2; pass++)
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    for (int z = -1; z <= 1; z++)
                        if (x != 0 || y != 0 || z != 0)
                            yield return new Vector3(x, y, z);
    }
}
