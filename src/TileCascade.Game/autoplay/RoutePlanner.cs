namespace TileCascade.Autoplay;

/// <summary>
/// Plans a stroke from a start pad to an end pad over the ground as the camera shows it: a grid of
/// ground points round the two pads, each looked at through the camera (so obstacles, the ground
/// they hide, the platform's edges and the screen's edges are all out of bounds), kept a berth away
/// from everything out of bounds, then the shortest way across it, straightened and rounded.
/// </summary>
public static class RoutePlanner
{
    public const float CELL = 0.25f;

    /// <summary>Ground looked at beside and beyond the two pads.</summary>
    const float MARGIN_SIDE = 5f;
    const float MARGIN_ALONG = 2.5f;

    /// <summary>How far the stroke runs straight out of the start pad, and straight into the end pad, so that the chain meets the bridge head on.</summary>
    const float LEAD_IN = 1f;
    const float LEAD_OUT = 1.25f;

    /// <summary>Extra cost near the edge of the allowed ground, so that of two ways round the roomier one wins.</summary>
    const float CROWDING_COST = 2f;
    const float CROWDING_RANGE = 0.5f;

    /// <summary>The share of the berth kept from ground the camera does not show: only the view's edge, nothing a domino could strike.</summary>
    const float VIEW_SHARE = 0.5f;

    const int ROUNDING_PASSES = 3;

    /// <summary>The shares of a corner's shorter side tried for its cut, widest first.</summary>
    static readonly float[] CornerCuts = [0.5f, 0.3f, 0.15f];

    /// <summary>A planned stroke: its world points from the start pad's centre to the end pad's, and whether it enters the end pad head on.</summary>
    public sealed record Route(List<Vector3> Points, bool HeadOn);

    /// <summary>
    /// A stroke from <paramref name="start"/> to <paramref name="end"/> with every point at least a
    /// berth from anything out of bounds: the first of <paramref name="berths"/> that allows one
    /// entering the end pad head on, else the first that allows any; null when none does.
    /// </summary>
    /// <param name="look">What the camera shows at an intended ground point.</param>
    /// <param name="startForward">The start pad's forward direction: the way the chain arrives.</param>
    /// <param name="endForward">The end pad's forward direction: the way the chain leaves.</param>
    public static Route? Plan(Func<Vector3, Look> look, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward, IEnumerable<float> berths)
    {
        var grid = new Grid(look, start, end);
        if (grid.Index(start) is not int from || grid.Looks[from].Sight != Sight.StartPad)
            return null;
        Route? fallback = null;
        foreach (float berth in berths)
        {
            grid.Berth = berth;
            Route? route = Plan(grid, from, start, startForward, end, endForward);
            if (route is { HeadOn: true })
                return route;
            fallback ??= route;
        }
        return fallback;
    }

    static Route? Plan(Grid grid, int from, Vector3 start, Vector3 startForward, Vector3 end, Vector3 endForward)
    {
        Vector3 leadIn = start + Flat(startForward) * LEAD_IN;
        bool useLeadIn = grid.Index(leadIn) is int l && grid.Walkable(l, endPadOpen: false) && grid.Clear(start, leadIn, endPadOpen: false);
        Vector3 leadOut = end - Flat(endForward) * LEAD_OUT;
        int? goal = grid.Index(leadOut) is int o && grid.Walkable(o, endPadOpen: false) && grid.Clear(leadOut, end, endPadOpen: true) ? o : null;

        List<Vector3>? middle = grid.ShortestPath(useLeadIn ? grid.Index(leadIn)!.Value : from, goal);
        if (middle == null)
            return null;

        List<Vector3> route = [start];
        void Add(Vector3 p)
        {
            // The cells' seen points lie a little off the intended ones: a near repeat would fold the stroke back on itself.
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(route[^1].X, route[^1].Z)) >= CELL / 2)
                route.Add(p);
        }
        if (useLeadIn)
            Add(leadIn);
        foreach (Vector3 p in grid.Straighten(middle, goal == null))
            Add(p);
        if (goal != null)
            Add(leadOut);
        if (route.Count > 1 && Vector3.Distance(route[^1], end) < CELL / 2)
            route[^1] = end;
        else
            route.Add(end);
        return new Route(grid.Resample(grid.Round(route, goal == null)), goal != null);
    }

    static Vector3 Flat(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0, direction.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(flat);
    }

    /// <summary>The looked-at ground round the two pads, one cell every <see cref="CELL"/>.</summary>
    sealed class Grid
    {
        readonly float x0, z0;
        readonly int nx, nz;
        float berth;
        float[] solid = [];
        float[] unseen = [];

        public Grid(Func<Vector3, Look> look, Vector3 start, Vector3 end)
        {
            // Aligned on the start pad's centre, so that the stroke begins exactly on a cell.
            int left = (int)MathF.Ceiling((start.X - MathF.Min(start.X, end.X) + MARGIN_SIDE) / CELL);
            int back = (int)MathF.Ceiling((start.Z - MathF.Min(start.Z, end.Z) + MARGIN_ALONG) / CELL);
            x0 = start.X - left * CELL;
            z0 = start.Z - back * CELL;
            nx = left + (int)MathF.Ceiling((MathF.Max(start.X, end.X) - start.X + MARGIN_SIDE) / CELL) + 1;
            nz = back + (int)MathF.Ceiling((MathF.Max(start.Z, end.Z) - start.Z + MARGIN_ALONG) / CELL) + 1;
            Looks = new Look[nx * nz];
            for (int j = 0; j < nz; j++)
            {
                float along = nz == 1 ? 0 : (float)j / (nz - 1);
                for (int i = 0; i < nx; i++)
                    Looks[j * nx + i] = look(new Vector3(x0 + i * CELL, start.Y + (end.Y - start.Y) * along, z0 + j * CELL));
            }
        }

        public Look[] Looks { get; }

        /// <summary>How far the stroke keeps from obstacles and edges; it keeps a share of that from ground it cannot see.</summary>
        public float Berth
        {
            get => berth;
            set
            {
                berth = value;
                solid = Distances(SolidCells(), berth + CROWDING_RANGE * 3);
                unseen = Distances(Array.ConvertAll(Looks, l => !Usable(l.Sight)), berth * VIEW_SHARE);
            }
        }

        public int? Index(Vector3 p)
        {
            int i = (int)MathF.Round((p.X - x0) / CELL), j = (int)MathF.Round((p.Z - z0) / CELL);
            return i < 0 || j < 0 || i >= nx || j >= nz ? null : j * nx + i;
        }

        static bool Usable(Sight sight) => sight is Sight.Ground or Sight.StartPad or Sight.EndPad;

        /// <summary>
        /// Usable, a berth from obstacles and edges and a share of it from what cannot be seen; the
        /// pads themselves may be crossed anywhere, the end pad only where <paramref name="endPadOpen"/>
        /// (touching it ends the stroke there).
        /// </summary>
        public bool Walkable(int cell, bool endPadOpen) => Looks[cell].Sight switch
        {
            Sight.Ground => solid[cell] >= berth && unseen[cell] >= berth * VIEW_SHARE,
            Sight.StartPad => true,
            Sight.EndPad => endPadOpen,
            _ => false,
        };

        /// <summary>
        /// Where something solid stands, or the ground ends: the points where obstacles were seen
        /// (their faces and tops are where they stand, unlike the ground they hide), and the cells past
        /// the platform's edge.
        /// </summary>
        bool[] SolidCells()
        {
            bool[] solidCells = new bool[Looks.Length];
            for (int cell = 0; cell < Looks.Length; cell++)
            {
                Look l = Looks[cell];
                if (l.Sight == Sight.Void)
                    solidCells[cell] = true;
                else if (l.Sight == Sight.Obstacle && Index(l.Point) is int at)
                    solidCells[at] = true;
            }
            return solidCells;
        }

        /// <summary>Distance from each cell to the nearest marked cell, up to <paramref name="reach"/>; zero on a marked cell.</summary>
        float[] Distances(bool[] marked, float reach)
        {
            int r = (int)MathF.Ceiling(reach / CELL) + 1;
            var offsets = new List<(int Di, int Dj, float Distance)>();
            for (int dj = -r; dj <= r; dj++)
                for (int di = -r; di <= r; di++)
                    offsets.Add((di, dj, MathF.Max(0, MathF.Sqrt(di * di + dj * dj) * CELL - CELL / 2)));
            offsets.Sort((a, b) => a.Distance.CompareTo(b.Distance));

            float[] result = new float[marked.Length];
            for (int j = 0; j < nz; j++)
            {
                for (int i = 0; i < nx; i++)
                {
                    int cell = j * nx + i;
                    result[cell] = reach;
                    foreach ((int di, int dj, float distance) in offsets)
                    {
                        if (distance >= reach)
                            break;
                        int a = i + di, b = j + dj;
                        if (a >= 0 && b >= 0 && a < nx && b < nz && marked[b * nx + a])
                        {
                            result[cell] = distance;
                            break;
                        }
                    }
                }
            }
            return result;
        }

        Vector3 Centre(int cell) => Looks[cell].Point;

        /// <summary>
        /// The cheapest way over walkable cells from <paramref name="from"/> to <paramref name="goal"/>,
        /// or, without a goal, to the first end-pad cell reached; as the cells' seen points.
        /// </summary>
        public List<Vector3>? ShortestPath(int from, int? goal)
        {
            float[] cost = new float[Looks.Length];
            int[] previous = new int[Looks.Length];
            Array.Fill(cost, float.PositiveInfinity);
            Array.Fill(previous, -1);
            var queue = new PriorityQueue<int, float>();
            cost[from] = 0;
            queue.Enqueue(from, 0);
            int reached = -1;
            while (queue.TryDequeue(out int cell, out float c))
            {
                if (c > cost[cell])
                    continue;
                if (goal == null ? Looks[cell].Sight == Sight.EndPad : cell == goal)
                {
                    reached = cell;
                    break;
                }
                int i = cell % nx, j = cell / nx;
                for (int dj = -1; dj <= 1; dj++)
                {
                    for (int di = -1; di <= 1; di++)
                    {
                        int a = i + di, b = j + dj;
                        if ((di == 0 && dj == 0) || a < 0 || b < 0 || a >= nx || b >= nz)
                            continue;
                        int next = b * nx + a;
                        if (!Walkable(next, goal == null))
                            continue;
                        float crowding = 1 + CROWDING_COST * MathF.Exp(-(solid[next] - berth) / CROWDING_RANGE);
                        float step = (di != 0 && dj != 0 ? MathF.Sqrt(2) : 1) * CELL * crowding;
                        if (c + step < cost[next])
                        {
                            cost[next] = c + step;
                            previous[next] = cell;
                            queue.Enqueue(next, c + step);
                        }
                    }
                }
            }
            if (reached < 0)
                return null;
            var path = new List<Vector3>();
            for (int cell = reached; cell >= 0; cell = previous[cell])
                path.Add(Centre(cell));
            path.Reverse();
            return path;
        }

        /// <summary>Whether the straight line between two points stays on walkable cells.</summary>
        public bool Clear(Vector3 a, Vector3 b, bool endPadOpen)
        {
            float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
            int steps = Math.Max(1, (int)MathF.Ceiling(length / (CELL / 2)));
            for (int k = 0; k <= steps; k++)
                if (Index(Vector3.Lerp(a, b, (float)k / steps)) is not int cell || !Walkable(cell, endPadOpen))
                    return false;
            return true;
        }

        /// <summary>Drops every point that a straight line past it makes unnecessary.</summary>
        public List<Vector3> Straighten(List<Vector3> path, bool endPadOpen)
        {
            var result = new List<Vector3> { path[0] };
            int at = 0;
            while (at < path.Count - 1)
            {
                int next = path.Count - 1;
                while (next > at + 1 && !Clear(path[at], path[next], endPadOpen))
                    next--;
                result.Add(path[next]);
                at = next;
            }
            return result;
        }

        /// <summary>
        /// Rounds each corner with the widest cut that stays walkable (a corner's cut takes at most half
        /// of each side, so that cuts never overlap); the two ends stay put, and only the last corner's
        /// cut may touch the end pad unless <paramref name="endPadOpen"/>.
        /// </summary>
        public List<Vector3> Round(List<Vector3> route, bool endPadOpen)
        {
            for (int pass = 0; pass < ROUNDING_PASSES; pass++)
            {
                var cut = new List<Vector3> { route[0] };
                for (int k = 1; k < route.Count - 1; k++)
                {
                    Vector3 a = cut[^1], v = route[k], b = route[k + 1];
                    float before = Vector3.Distance(a, v), after = Vector3.Distance(v, b);
                    bool rounded = false;
                    foreach (float share in CornerCuts)
                    {
                        float d = share * MathF.Min(before, after);
                        Vector3 p = v + (a - v) * (d / before), q = v + (b - v) * (d / after);
                        if (d >= CELL / 2 && Clear(p, q, endPadOpen || k == route.Count - 2))
                        {
                            cut.Add(p);
                            cut.Add(q);
                            rounded = true;
                            break;
                        }
                    }
                    if (!rounded)
                        cut.Add(v);
                }
                cut.Add(route[^1]);
                route = cut;
            }
            return route;
        }

        /// <summary>Points every cell along the route, each at the height the camera saw there.</summary>
        public List<Vector3> Resample(List<Vector3> route)
        {
            var result = new List<Vector3>();
            for (int k = 0; k < route.Count - 1; k++)
            {
                Vector3 a = route[k], b = route[k + 1];
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / CELL));
                for (int s = 0; s < steps; s++)
                    result.Add(OnGround(Vector3.Lerp(a, b, (float)s / steps)));
            }
            result.Add(OnGround(route[^1]));
            return result;
        }

        Vector3 OnGround(Vector3 p) => Index(p) is int cell && Usable(Looks[cell].Sight) ? p with { Y = Looks[cell].Point.Y } : p;
    }
}
