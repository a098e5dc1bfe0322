using TileCascade.Engine.Content;
using TileCascade.Engine.Paths;
using TileCascade.Levels;
using YamlDotNet.RepresentationModel;

namespace TileCascade.Editor;

/// <summary>
/// Making a tile, without its window: the file's keys, the parts placed, selected, moved, turned,
/// sized and taken away, the laid chain's points, the kind and note, undo and redo, the rules the
/// tile breaks, whether it is proved, and saving it. Every change rebuilds the tile as a start would
/// build it, so what is shown and checked is what the game will see.
/// </summary>
public sealed class EditSession
{
    public const float GRID = 0.25f;
    public const float TURN = 15f;
    public const float SCALE_STEP = 0.25f;
    public const string CHAIN_PART = "parts/chain.yaml";

    /// <summary>The tolerance a stroke is simplified with, as the player's is.</summary>
    const float STROKE_TOLERANCE = 0.25f;
    // Where a drawn chain's end is pinned to the tile's edge: the straight run the edges need.
    const float PIN_REACH = 2.5f;

    readonly ContentLoader loader;
    readonly Stack<string> undo = new(), redo = new();
    string? dragFrom;

    public EditSession(string path, ContentLoader loader, TilePalette palette, string text)
    {
        Path = path;
        this.loader = loader;
        Palette = palette;
        Document = TileDocument.Parse(text, NameFor(path));
        if (text.Trim().Length == 0)
            NewTile();
        Rebuild();
    }

    /// <summary>Opens the file at <paramref name="path"/>, or a new tile where there is none yet (or an empty file).</summary>
    public static EditSession Open(string path, ContentLoader loader, TilePalette palette) =>
        new(path, loader, palette, File.Exists(path) ? File.ReadAllText(path) : "");

    public string Path { get; }
    public TilePalette Palette { get; }
    public TileDocument Document { get; private set; }

    /// <summary>The tile as built from the text now; null while the text has content errors (<see cref="Errors"/>).</summary>
    public SceneObject? Tile { get; private set; }
    public IReadOnlyList<ContentError> Errors { get; private set; } = [];
    public IReadOnlyList<TileRules.Mark> Marks { get; private set; } = [];

    public int? Selected { get; set; }

    /// <summary>Places, moves and points snap to <see cref="GRID"/>.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The text last proved won at every rate, and the lines of that proof; a change leaves it behind.</summary>
    public string? ProvedText { get; private set; }
    public IReadOnlyList<string> ProofLines { get; private set; } = [];

    public bool IsProved => ProvedText == Document.Text;

    public string Text => Document.Text;

    public LevelSpawner.Type Kind =>
        Enum.TryParse(Document.Tag("kind"), ignoreCase: true, out LevelSpawner.Type kind) && TileFile.Kinds.Contains(kind) ? kind : LevelSpawner.Type.Undefined;

    public float Half => LevelSpawner.LengthOf(Kind) / 2f;

    public IList<YamlNode> Objects => Document.Objects;

    // ---- parts ----

    /// <summary>Places <paramref name="part"/> with its middle over the ground at <paramref name="at"/> (its own height kept); returns its entry.</summary>
    public int Place(string part, Vector3 at)
    {
        TilePalette.Part p = Palette.Find(part) ?? throw new ArgumentException($"there is no part {part}", nameof(part));
        Change(() =>
        {
            var entry = new YamlMappingNode { { "use", p.Path } };
            Objects.Add(entry);
            SetVector(entry, "position", new Vector3(Snapped(at.X), p.Template.LocalPosition.Y, Snapped(at.Z)), p.Template.LocalPosition);
        });
        Selected = Objects.Count - 1;
        return Objects.Count - 1;
    }

    /// <summary>The entry whose object lies under the ground point <paramref name="at"/>: the smallest, so that a wall is picked over the platform it stands on.</summary>
    public int? Pick(Vector3 at)
    {
        if (Tile == null)
            return null;
        int? best = null;
        float least = float.MaxValue;
        int i = 0;
        foreach (SceneObject child in Tile.Children)
        {
            if (Footprint(child) is (Vector3 min, Vector3 max) && at.X >= min.X && at.X <= max.X && at.Z >= min.Z && at.Z <= max.Z)
            {
                float area = (max.X - min.X) * (max.Z - min.Z);
                if (area < least)
                    (least, best) = (area, i);
            }
            i++;
        }
        return best;
    }

    /// <summary>What the entry's object covers over the ground, from its boxes and meshes; null when it has neither.</summary>
    public static (Vector3 Min, Vector3 Max)? Footprint(SceneObject obj)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (Engine.Physics.BoxCollider box in obj.GetComponentsInChildren<Engine.Physics.BoxCollider>(includeInactive: true))
        {
            (Vector3 a, Vector3 b) = TileRules.Bounds(box);
            (min, max, any) = (Vector3.Min(min, a), Vector3.Max(max, b), true);
        }
        foreach (MeshFilter filter in obj.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.Mesh == null)
                continue;
            Matrix4x4 toWorld = filter.Object.LocalToWorld;
            foreach (Vector3 v in filter.Mesh.Vertices)
            {
                Vector3 p = Vector3.Transform(v, toWorld);
                (min, max, any) = (Vector3.Min(min, p), Vector3.Max(max, p), true);
            }
        }
        if (obj.GetComponent<PathCreator>() is { anchors.Count: > 0 } chain)
        {
            // A chain is where its way runs.
            foreach (Vector3 a in chain.anchors)
            {
                Vector3 p = obj.TransformPoint(a);
                (min, max, any) = (Vector3.Min(min, p - new Vector3(0.3f)), Vector3.Max(max, p + new Vector3(0.3f)), true);
            }
        }
        if (!any)
        {
            // A zone or a marker with no shape: a unit square round where it stands.
            Vector3 at = obj.Position;
            return (at - new Vector3(0.5f), at + new Vector3(0.5f));
        }
        return (min, max);
    }

    public void Move(int entry, Vector3 to)
    {
        Change(() => MoveNow(entry, to));
    }

    /// <summary>Starts a drag: the moves until <see cref="EndDrag"/> are one step to undo.</summary>
    public void BeginDrag() => dragFrom = Text;

    /// <summary>Moves the entry's ground point to <paramref name="to"/>, keeping its height, as part of the drag.</summary>
    public void DragTo(int entry, Vector3 to)
    {
        MoveNow(entry, to);
        Rebuild();
    }

    public void EndDrag()
    {
        if (dragFrom != null && dragFrom != Text)
        {
            undo.Push(dragFrom);
            redo.Clear();
        }
        dragFrom = null;
    }

    void MoveNow(int entry, Vector3 to)
    {
        YamlMappingNode map = Entry(entry);
        Vector3 own = OwnOf(map, "position");
        Vector3 now = VectorOf(map, "position") ?? own;
        SetVector(map, "position", new Vector3(Snapped(to.X), now.Y, Snapped(to.Z)), own);
    }

    /// <summary>Turns the entry about the vertical by <paramref name="steps"/> of <see cref="TURN"/> degrees.</summary>
    public void Rotate(int entry, int steps)
    {
        Change(() =>
        {
            YamlMappingNode map = Entry(entry);
            Vector3 own = OwnOf(map, "rotation");
            Vector3 now = VectorOf(map, "rotation") ?? own;
            float y = (now.Y + steps * TURN) % 360f;
            SetVector(map, "rotation", now with { Y = y < 0 ? y + 360f : y }, own);
        });
    }

    /// <summary>Sizes the entry by <paramref name="steps"/> of <see cref="SCALE_STEP"/> on each axis; false, and nothing changed, for a part that keeps its size.</summary>
    public bool Scale(int entry, Vector3 steps)
    {
        YamlMappingNode map = Entry(entry);
        if (PartOf(map) is { Scalable: false })
            return false;
        Change(() =>
        {
            Vector3 own = OwnOf(map, "scale");
            Vector3 now = VectorOf(map, "scale") ?? own;
            SetVector(map, "scale", Vector3.Max(now + steps * SCALE_STEP, new Vector3(SCALE_STEP)), own);
        });
        return true;
    }

    public void Delete(int entry)
    {
        Change(() => Objects.RemoveAt(entry));
        Selected = null;
    }

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    bool Step(Stack<string> from, Stack<string> to)
    {
        if (from.Count == 0)
            return false;
        to.Push(Text);
        Document = TileDocument.Parse(from.Pop(), "");
        if (Selected >= Objects.Count)
            Selected = null;
        Rebuild();
        return true;
    }

    // ---- the laid chain ----

    /// <summary>The points of the chain at <paramref name="entry"/>, in the tile's space; empty for another part.</summary>
    public IReadOnlyList<Vector3> ChainPoints(int entry) =>
        Tile != null && entry < Tile.Children.Count && Tile.Children[entry].GetComponent<PathCreator>() is PathCreator chain
            ? [.. chain.anchors.Select(chain.Object.TransformPoint)]
            : [];

    /// <summary>
    /// Lays a chain along a stroke drawn as the player draws one: simplified as the player's is, an
    /// end drawn near the tile's entry or exit pinned to it with the straight run the edges need. It
    /// replaces the points of the chain at <paramref name="entry"/>, or makes a new chain; returns its entry.
    /// </summary>
    public int DrawChain(int? entry, IReadOnlyList<Vector3> stroke)
    {
        var line = new SceneObject("stroke").AddComponent<LineRenderer>();
        line.PositionCount = stroke.Count;
        for (int i = 0; i < stroke.Count; i++)
            line.SetPosition(i, stroke[i] with { Y = 0 });
        line.Simplify(STROKE_TOLERANCE);
        var points = new List<Vector3>(line.Positions.ToArray());
        float half = Half;
        if (half > 0)
        {
            var enter = new Vector3(0, 0, -half + 0.25f);
            var leave = new Vector3(0, 0, half);
            if (points.Count > 0 && Vector3.Distance(points[0], enter) < PIN_REACH)
            {
                points.RemoveAll(p => p.Z < enter.Z + PIN_REACH);
                points.InsertRange(0, [enter, enter + new Vector3(0, 0, 1), enter + new Vector3(0, 0, 2)]);
            }
            if (points.Count > 0 && Vector3.Distance(points[^1], leave) < PIN_REACH)
            {
                points.RemoveAll(p => p.Z > leave.Z - PIN_REACH);
                points.AddRange([leave - new Vector3(0, 0, 2), leave - new Vector3(0, 0, 1), leave]);
            }
        }
        points = [.. points.Select(p => new Vector3(Snapped(p.X), 0, Snapped(p.Z)))];
        int target = entry ?? -1;
        Change(() =>
        {
            if (target < 0)
            {
                Objects.Add(new YamlMappingNode { { "use", CHAIN_PART } });
                target = Objects.Count - 1;
            }
            SetPoints(Entry(target), "PathCreator", "anchors", points);
        });
        Selected = target;
        return target;
    }

    /// <summary>The way the tutorial finger draws from the start pad at <paramref name="entry"/>, in the tile's space; empty for another part.</summary>
    public IReadOnlyList<Vector3> HintPoints(int entry) =>
        Tile != null && entry < Tile.Children.Count && Tile.Children[entry].GetComponent<BridgeHint>() is BridgeHint hint
            ? [.. hint.way.Select(hint.Object.TransformPoint)]
            : [];

    /// <summary>Whether the entry is a start pad, whose bridge's way the finger shows.</summary>
    public bool IsStartPad(int entry) => Tile != null && entry < Tile.Children.Count && Tile.Children[entry].Layer == GameScene.START_PAD_LAYER;

    /// <summary>
    /// Makes a stroke the way the tutorial finger draws from the start pad at <paramref name="entry"/>
    /// to the end pad <paramref name="length"/> ahead: simplified as a stroke is, from the pad's centre,
    /// leaving it and entering the end pad straight along the middle line (three points in line at each end).
    /// </summary>
    public void DrawHint(int entry, IReadOnlyList<Vector3> stroke)
    {
        SceneObject pad = Tile!.Children[entry];
        float length = 2 * Half - 0.5f;
        var line = new SceneObject("stroke").AddComponent<LineRenderer>();
        line.PositionCount = stroke.Count;
        for (int i = 0; i < stroke.Count; i++)
            line.SetPosition(i, (stroke[i] - pad.LocalPosition) with { Y = 0 });
        line.Simplify(STROKE_TOLERANCE);
        var points = new List<Vector3>(line.Positions.ToArray());
        points.RemoveAll(p => p.Z < 1.5f || p.Z > length - 1.5f);
        points.InsertRange(0, [Vector3.Zero, new Vector3(0, 0, 0.6f), new Vector3(0, 0, 1.2f)]);
        points.AddRange([new Vector3(0, 0, length - 1.2f), new Vector3(0, 0, length - 0.6f), new Vector3(0, 0, length)]);
        points = [.. points.Select(p => new Vector3(MathF.Round(p.X, 2), 0, MathF.Round(p.Z, 2)))];
        Change(() => SetPoints(Entry(entry), "BridgeHint", "way", points));
    }

    /// <summary>Moves point <paramref name="point"/> of the chain at <paramref name="entry"/> over the ground to <paramref name="to"/>.</summary>
    public void MovePoint(int entry, int point, Vector3 to)
    {
        List<Vector3> points = [.. LocalAnchors(entry)];
        points[point] = new Vector3(Snapped(to.X), points[point].Y, Snapped(to.Z));
        Change(() => SetPoints(Entry(entry), "PathCreator", "anchors", points));
    }

    /// <summary>Adds a point to the chain after point <paramref name="after"/>, halfway to the next.</summary>
    public void InsertPoint(int entry, int after)
    {
        List<Vector3> points = [.. LocalAnchors(entry)];
        Vector3 next = after + 1 < points.Count ? points[after + 1] : points[after] + new Vector3(0, 0, 1);
        points.Insert(after + 1, (points[after] + next) / 2);
        Change(() => SetPoints(Entry(entry), "PathCreator", "anchors", points));
    }

    public void RemovePoint(int entry, int point)
    {
        List<Vector3> points = [.. LocalAnchors(entry)];
        if (points.Count <= 2)
            return;
        points.RemoveAt(point);
        Change(() => SetPoints(Entry(entry), "PathCreator", "anchors", points));
    }

    List<Vector3> LocalAnchors(int entry) =>
        Tile != null && Tile.Children[entry].GetComponent<PathCreator>() is PathCreator chain ? [.. chain.anchors] : [];

    /// <summary>Sets the <paramref name="key"/> list of points of the entry's <paramref name="component"/>, adding the component where it has none.</summary>
    static void SetPoints(YamlMappingNode entry, string component, string key, List<Vector3> points)
    {
        if (TileDocument.Get(entry, "components") is not YamlMappingNode components)
            TileDocument.Set(entry, "components", components = new YamlMappingNode());
        if (TileDocument.Get(components, component) is not YamlMappingNode settings)
            TileDocument.Set(components, component, settings = new YamlMappingNode());
        var list = new YamlSequenceNode { Style = YamlDotNet.Core.Events.SequenceStyle.Flow };
        foreach (Vector3 p in points)
            list.Add(TileDocument.Vector(p));
        TileDocument.Set(settings, key, list);
    }

    // ---- kind and note ----

    /// <summary>
    /// Makes the tile of <paramref name="kind"/>: its tag, an order after its kind's tiles where it has
    /// none, and the platform of the kind's length in place of another platform part.
    /// </summary>
    public void SetKind(LevelSpawner.Type kind)
    {
        Change(() =>
        {
            Document.SetTag("kind", kind.ToString());
            // An order another tile of the new kind has would stop the start once the tile is among them.
            if (Document.Tag("order") is not string order || Orders(kind).Contains(order))
                Document.SetTag("order", NextOrder(kind).ToString(System.Globalization.CultureInfo.InvariantCulture));
            string platform = PlatformFor(kind);
            foreach (YamlMappingNode entry in Objects.OfType<YamlMappingNode>())
                if (TileDocument.Get(entry, "use") is YamlScalarNode { Value: string use } && use.StartsWith("parts/platform-", StringComparison.Ordinal) && Palette.Find(platform) != null)
                    TileDocument.Set(entry, "use", new YamlScalarNode(platform));
        });
    }

    public void SetNote(string note) => Change(() => Document.SetTag("note", note));

    /// <summary>One more than the largest order of the kind's tiles in the content: a new tile is dealt after them.</summary>
    int NextOrder(LevelSpawner.Type kind) =>
        Orders(kind).Select(o => int.TryParse(o, out int n) ? n : 0).DefaultIfEmpty(0).Max() + 1;

    /// <summary>The orders of the kind's tiles in the content, but this file's own.</summary>
    List<string> Orders(LevelSpawner.Type kind)
    {
        string folder = System.IO.Path.Combine(loader.Root, "tiles", kind.ToString().ToLowerInvariant());
        var orders = new List<string>();
        if (!Directory.Exists(folder))
            return orders;
        foreach (string file in Directory.GetFiles(folder, "*.yaml"))
        {
            if (Dealt && System.IO.Path.GetFileName(file) == System.IO.Path.GetFileName(Path) && TileFile.FolderKind(Path) == kind)
                continue;
            try
            {
                if (loader.LoadFile(file).GetComponent<TemplateInfo>()!.Tags.GetValueOrDefault(GameContent.ORDER_TAG) is string o)
                    orders.Add(o);
            }
            catch (ContentException)
            {
            }
        }
        return orders;
    }

    static string PlatformFor(LevelSpawner.Type kind) => $"parts/platform-{LevelSpawner.LengthOf(kind)}.yaml";

    /// <summary>A new tile: a pre-interactive on its platform, to be made from there.</summary>
    void NewTile()
    {
        Document.SetTag("kind", LevelSpawner.Type.Pre.ToString());
        Document.SetTag("order", NextOrder(LevelSpawner.Type.Pre).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Document.SetTag("note", "");
        Objects.Add(new YamlMappingNode { { "use", PlatformFor(LevelSpawner.Type.Pre) } });
    }

    static string NameFor(string path)
    {
        string stem = System.IO.Path.GetFileNameWithoutExtension(path);
        return string.Concat(stem.Split('-', '_', ' ').Where(w => w.Length > 0).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
    }

    // ---- proving and saving ----

    /// <summary>Notes how <paramref name="text"/> played at each rate; it is proved when every rate won.</summary>
    public void Proved(string text, IReadOnlyList<string> lines, bool allWon)
    {
        ProofLines = lines;
        ProvedText = allWon ? text : null;
    }

    /// <summary>Whether the file lies in a kind's folder of the content, where the levels deal it.</summary>
    public bool Dealt => TileFile.FolderKind(Path) != null;

    /// <summary>Why the tile cannot be saved now, or null when it can: it must build, and where the levels deal it, be proved.</summary>
    public string? SaveRefusal()
    {
        if (Errors.Count > 0)
            return $"the tile does not load:\n{string.Join("\n", Errors)}";
        if (Kind == LevelSpawner.Type.Undefined)
            return $"the tile has no kind ({string.Join(", ", TileFile.Kinds)})";
        if (Dealt && TileFile.FolderKind(Path) != Kind)
            return $"a {Kind} tile in the {TileFile.FolderKind(Path)} folder would stop the start: change its kind or save it elsewhere";
        if (Dealt && !IsProved)
            return "prove it first: a tile the levels deal must have won at every rate as it is now";
        return null;
    }

    /// <summary>Writes the tile's file whole (a crash leaves the old or the new one), once <see cref="SaveRefusal"/> has nothing against it.</summary>
    /// <exception cref="InvalidOperationException">The tile cannot be saved now; the message says why.</exception>
    public void Save()
    {
        if (SaveRefusal() is string why)
            throw new InvalidOperationException(why);
        var file = new Engine.Storage.AtomicFile(Path, "the tile");
        if (!file.TryWrite(System.Text.Encoding.UTF8.GetBytes(Text)))
            throw new IOException($"{Path} could not be written");
    }

    // ---- helpers ----

    void Change(Action change)
    {
        string before = Text;
        change();
        if (Text == before)
            return;
        undo.Push(before);
        redo.Clear();
        Rebuild();
    }

    void Rebuild()
    {
        try
        {
            Tile = loader.LoadText(Text, Path);
            Errors = [];
            Marks = Kind == LevelSpawner.Type.Undefined ? [new TileRules.Mark(-1, "the tile has no kind")] : TileRules.Check(Tile, Kind);
        }
        catch (ContentException e)
        {
            Tile = null;
            Errors = e.Errors;
            Marks = [];
        }
        catch (YamlDotNet.Core.YamlException e)
        {
            Tile = null;
            Errors = [new ContentError(Path, (int)e.Start.Line, (int)e.Start.Column, "", "", "", e.Message)];
            Marks = [];
        }
    }

    YamlMappingNode Entry(int entry) => (YamlMappingNode)Objects[entry];

    TilePalette.Part? PartOf(YamlMappingNode entry) =>
        TileDocument.Get(entry, "use") is YamlScalarNode { Value: string use } ? Palette.Find(use) : null;

    /// <summary>The value the entry's part gives the key (what the entry need not write), or the object's default without a part.</summary>
    Vector3 OwnOf(YamlMappingNode entry, string key)
    {
        SceneObject? part = PartOf(entry)?.Template;
        return key switch
        {
            "position" => part?.LocalPosition ?? Vector3.Zero,
            "rotation" => part?.LocalEulerAngles ?? Vector3.Zero,
            _ => part?.LocalScale ?? Vector3.One,
        };
    }

    static Vector3? VectorOf(YamlMappingNode entry, string key) =>
        TileDocument.Get(entry, key) is YamlSequenceNode { Children.Count: 3 } list
        && list.Children.All(c => c is YamlScalarNode s && float.TryParse(s.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _))
            ? new Vector3(Num(list[0]), Num(list[1]), Num(list[2]))
            : null;

    static float Num(YamlNode node) => float.Parse(((YamlScalarNode)node).Value!, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes the key only where it differs from what the part gives.</summary>
    static void SetVector(YamlMappingNode entry, string key, Vector3 value, Vector3 own)
    {
        if (Vector3.Distance(value, own) < 0.0005f)
            TileDocument.Remove(entry, key);
        else
            TileDocument.Set(entry, key, TileDocument.Vector(value));
    }

    float Snapped(float v) => Snap ? MathF.Round(v / GRID) * GRID : MathF.Round(v, 2);
}
