using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Levels;

namespace TileCascade.Editor;

/// <summary>
/// The conventions that let any tile follow any other (the content folder's README), checked on a
/// built tile: each broken one is said in words, on the object of the tile that breaks it.
/// </summary>
public static class TileRules
{
    /// <summary>A broken rule: <see cref="Entry"/> is the index of the tile's object (of its file's objects:) that breaks it, or -1 for the tile as a whole.</summary>
    public readonly record struct Mark(int Entry, string Text);

    // How far a place may be from where a rule puts it: the files write places to a hundredth.
    const float NEAR = 0.02f;
    // The ground the chain turns into a pad's run on, from the pad's centre, which a stroke needs clear.
    const float PAD_RUN = 1.5f;
    // The step at which the track's footprint is looked at for places where things fall off.
    const float STEP = 0.5f;

    static readonly int[] NamedLayers =
    [
        GameScene.GROUND_LAYER, GameScene.START_PAD_LAYER, GameScene.END_PAD_LAYER, GameScene.OBSTACLE_LAYER, GameScene.TAPPABLE_LAYER,
        GameScene.PICKUP_LAYER, GameScene.FOCUS_LAYER, GameScene.LEVEL_LAYER, GameScene.ZONE_LAYER, FocusFinder.CHECKPOINT_LAYER,
    ];

    public static List<Mark> Check(SceneObject tile, LevelSpawner.Type kind)
    {
        var marks = new List<Mark>();
        float half = LevelSpawner.LengthOf(kind) / 2f;
        BoxCollider[] boxes = [.. tile.GetComponentsInChildren<BoxCollider>(includeInactive: true)];
        BoxCollider[] ground = [.. boxes.Where(b => b.Object.Layer == GameScene.GROUND_LAYER)];
        Length(tile, kind, half, ground, marks);
        if (kind == LevelSpawner.Type.Interactive)
            Pads(tile, half, boxes, marks);
        else
            Chains(tile, half, marks);
        Spacings(tile, marks);
        foreach (BoxCollider g in ground)
        {
            float slope = MathF.Acos(Math.Clamp(Vector3.Normalize(g.Object.Up).Y, -1, 1)) * 180f / MathF.PI;
            if (slope > Domino.MAX_SLOPE + 0.1f)
                marks.Add(new Mark(EntryOf(tile, g.Object), $"{g.Object.Name} slopes {slope:0.#}°: dominoes tip over by themselves on ground steeper than {Domino.MAX_SLOPE:0}°"));
        }
        foreach (Collider c in tile.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!NamedLayers.Contains(c.Object.Layer))
                marks.Add(new Mark(EntryOf(tile, c.Object), $"{c.Object.Name} is solid on layer {c.Object.Layer}, which nothing in the game looks at: give it a layer (Ground, Obstacle, Level, Zone …)"));
        CleanUp(tile, half, ground, boxes, marks);
        return marks;
    }

    static void Length(SceneObject tile, LevelSpawner.Type kind, float half, BoxCollider[] ground, List<Mark> marks)
    {
        if (ground.Length == 0)
        {
            marks.Add(new Mark(-1, "there is no ground (an object on layer Ground) for the chain to stand on"));
            return;
        }
        float near = ground.Min(g => Bounds(g).Min.Z), far = ground.Max(g => Bounds(g).Max.Z);
        if (MathF.Abs(near + half) > NEAR || MathF.Abs(far - half) > NEAR)
            marks.Add(new Mark(-1, $"the ground runs from z {TileYaml.Number(near)} to {TileYaml.Number(far)}: a {kind} tile is {2 * half:0} long, from z {TileYaml.Number(-half)} to {TileYaml.Number(half)}"));
    }

    /// <summary>The chain enters at x 0 a quarter after the near edge and leaves on the far edge, straight along +z at both.</summary>
    static void Chains(SceneObject tile, float half, List<Mark> marks)
    {
        bool enters = false, leaves = false;
        foreach (PathCreator chain in tile.GetComponentsInChildren<PathCreator>(includeInactive: true))
        {
            if (chain.anchors.Count < 2)
            {
                marks.Add(new Mark(EntryOf(tile, chain.Object), $"{chain.Object.Name} has fewer than two points"));
                continue;
            }
            Vector3[] points = [.. chain.anchors.Select(chain.Object.TransformPoint)];
            var path = new BezierPath(points);
            int entry = EntryOf(tile, chain.Object);
            if (points[0].Z < -half + 0.5f)
            {
                bool straight = MathF.Abs(path.GetDirectionAtDistance(0).X) <= 0.1f;
                if (Vector3.Distance(points[0], new Vector3(0, 0, -half + 0.25f)) > NEAR || !straight)
                    marks.Add(new Mark(entry, $"{chain.Object.Name} must begin at x 0, y 0, z {TileYaml.Number(-half + 0.25f)} running straight along +z (three points in line)"));
                else
                    enters = true;
            }
            if (points[^1].Z > half - 0.5f)
            {
                bool straight = MathF.Abs(path.GetDirectionAtDistance(path.Length).X) <= 0.1f;
                if (Vector3.Distance(points[^1], new Vector3(0, 0, half)) > NEAR || !straight)
                    marks.Add(new Mark(entry, $"{chain.Object.Name} must end at x 0, y 0, z {TileYaml.Number(half)} (the far edge) running straight along +z (three points in line)"));
                else
                    leaves = true;
            }
        }
        if (!enters)
            marks.Add(new Mark(-1, $"no chain enters the tile: one begins at x 0, z {TileYaml.Number(-half + 0.25f)}, 0.25 after the near edge"));
        if (!leaves)
            marks.Add(new Mark(-1, $"no chain leaves the tile: one ends at x 0, z {TileYaml.Number(half)}, on the far edge"));
    }

    static void Spacings(SceneObject tile, List<Mark> marks)
    {
        foreach (PathPlacer placer in tile.GetComponentsInChildren<PathPlacer>(includeInactive: true))
        {
            if (placer.pathCreator is not { anchors.Count: >= 2 } chain || placer.spacing <= 0)
                continue;
            float length = new BezierPath(chain.anchors).Length;
            float spacings = length / placer.spacing;
            if (MathF.Abs(spacings - MathF.Round(spacings)) < 0.02f)
                marks.Add(new Mark(EntryOf(tile, placer.Object),
                    $"{placer.Object.Name} is a whole number of spacings long ({length:0.00}): its last domino stands or not by rounding; move a point a little"));
        }
    }

    /// <summary>A start pad 0.25 after the near edge and an end pad 0.25 before the far edge, at x 0, each reachable, with the ground of their runs free.</summary>
    static void Pads(SceneObject tile, float half, BoxCollider[] boxes, List<Mark> marks)
    {
        BoxCollider[] starts = [.. boxes.Where(b => b.Object.Layer == GameScene.START_PAD_LAYER)];
        BoxCollider[] ends = [.. boxes.Where(b => b.Object.Layer == GameScene.END_PAD_LAYER)];
        if (!starts.Any(p => Flat(p.Object.Position, 0, -half + 0.25f)))
            marks.Add(new Mark(-1, $"no start pad at x 0, z {TileYaml.Number(-half + 0.25f)}, its centre 0.25 after the near edge"));
        if (!ends.Any(p => Flat(p.Object.Position, 0, half - 0.25f)))
            marks.Add(new Mark(-1, $"no end pad at x 0, z {TileYaml.Number(half - 0.25f)}, its centre 0.25 before the far edge"));
        foreach (BoxCollider start in starts)
            if (start.Object.GetComponent<BridgeHint>() == null)
                marks.Add(new Mark(EntryOf(tile, start.Object), $"{start.Object.Name} carries no BridgeHint, the way the tutorial finger draws from it"));
        BoxCollider[] obstacles = [.. boxes.Where(b => b.Object.Layer == GameScene.OBSTACLE_LAYER)];
        foreach (BoxCollider pad in starts.Concat(ends))
        {
            bool isStart = pad.Object.Layer == GameScene.START_PAD_LAYER;
            string what = isStart ? "start pad" : "end pad";
            Vector3 centre = pad.Object.Position;
            // The run a bridge lays straight across the pad, and turns into within PAD_RUN of its centre.
            float runFrom = isStart ? centre.Z : centre.Z - PAD_RUN, runTo = isStart ? centre.Z + PAD_RUN : centre.Z;
            foreach (BoxCollider o in obstacles)
            {
                (Vector3 min, Vector3 max) = Bounds(o);
                if (centre.X >= min.X && centre.X <= max.X && centre.Z >= min.Z && centre.Z <= max.Z)
                    marks.Add(new Mark(EntryOf(tile, o.Object), $"the {what} {pad.Object.Name} lies inside {o.Object.Name}: a stroke cannot reach it"));
                else if (max.X > centre.X - 0.3f && min.X < centre.X + 0.3f && max.Z > runFrom && min.Z < runTo)
                    marks.Add(new Mark(EntryOf(tile, o.Object), $"{o.Object.Name} stands on the {what} {pad.Object.Name}'s run ({PAD_RUN} along +z {(isStart ? "after" : "before")} its centre): strokes turning into it are refused"));
            }
        }
    }

    /// <summary>
    /// Where the track has no ground under it, what falls through must land on something solid (a
    /// trench's floor) or be taken away by a clean-up zone below.
    /// </summary>
    static void CleanUp(SceneObject tile, float half, BoxCollider[] ground, BoxCollider[] boxes, List<Mark> marks)
    {
        (Vector3 Min, Vector3 Max)[] track = [.. ground.Select(Bounds)];
        if (track.Length == 0)
            return;
        (Vector3 Min, Vector3 Max)[] floors = [.. track, .. boxes.Where(b => !b.IsTrigger).Select(Bounds)];
        (Vector3 Min, Vector3 Max)[] zones = [.. boxes.Where(b => b.IsTrigger && b.Object.GetComponent<GarbageCollector>() != null).Select(Bounds)];
        float left = track.Min(f => f.Min.X), right = track.Max(f => f.Max.X);
        for (float z = -half + STEP / 2; z < half; z += STEP)
        {
            for (float x = left + STEP / 2; x < right; x += STEP)
            {
                if (Array.Exists(floors, f => Inside(f, x, z)) || Array.Exists(zones, f => Inside(f, x, z)))
                    continue;
                marks.Add(new Mark(-1, $"things that fall through the track at x {TileYaml.Number(x)}, z {TileYaml.Number(z)} are never taken away: put a clean-up zone (a trigger with GarbageCollector) below"));
                return;
            }
        }
    }

    static bool Inside((Vector3 Min, Vector3 Max) box, float x, float z) => x >= box.Min.X && x <= box.Max.X && z >= box.Min.Z && z <= box.Max.Z;

    static bool Flat(Vector3 p, float x, float z) => MathF.Abs(p.X - x) <= NEAR && MathF.Abs(p.Z - z) <= NEAR;

    /// <summary>The world box a box collider fills, in the tile's own space.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        Matrix4x4 toWorld = box.Object.LocalToWorld;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + box.Size / 2 * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            Vector3 p = Vector3.Transform(corner, toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Which of the tile's objects (its file's objects:, in order) <paramref name="obj"/> is or is under.</summary>
    public static int EntryOf(SceneObject tile, SceneObject obj)
    {
        while (obj.Parent != null && obj.Parent != tile)
            obj = obj.Parent;
        return obj.Parent == tile ? tile.Children.ToList().IndexOf(obj) : -1;
    }
}
