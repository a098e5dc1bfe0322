namespace TileCascade.Levels;

/// <summary>
/// Points spread over a rectangle so that no two lie closer than a radius and no large gap is left:
/// darts are thrown around active points, and a background grid (a cell can hold one point at most)
/// keeps the distance test local. The terrain's vertices come from here.
/// </summary>
public static class PoissonDiscSampling
{
    /// <summary>
    /// Points in [0, width) × [0, height), at least <paramref name="radius"/> apart. The centre of the
    /// rectangle seeds the search but is not one of them. Draws come from <paramref name="random"/>, or
    /// the game's global generator: the active index once per pick, then angle and distance per attempt.
    /// </summary>
    public static List<Vector2> GeneratePoints(float radius, Vector2 sampleRegionSize, int numSamplesBeforeRejection = 30, SeededRandom? random = null)
    {
        random ??= Rng.Global;
        float cellSize = radius / 1.4142135f;
        int[,] grid = new int[(int)MathF.Ceiling(sampleRegionSize.X / cellSize), (int)MathF.Ceiling(sampleRegionSize.Y / cellSize)];
        var points = new List<Vector2>();
        var spawnPoints = new List<Vector2> { sampleRegionSize / 2 };
        while (spawnPoints.Count > 0)
        {
            int spawnIndex = random.Range(0, spawnPoints.Count);
            Vector2 centre = spawnPoints[spawnIndex];
            bool accepted = false;
            for (int i = 0; i < numSamplesBeforeRejection; i++)
            {
                float angle = random.Value * 3.1415927f * 2;
                var direction = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                Vector2 candidate = centre + direction * random.Range(radius, 2 * radius);
                if (IsValid(candidate, sampleRegionSize, cellSize, radius, points, grid))
                {
                    points.Add(candidate);
                    spawnPoints.Add(candidate);
                    (int x, int y) = CellOf(candidate, cellSize, grid);
                    grid[x, y] = points.Count;
                    accepted = true;
                    break;
                }
            }
            if (!accepted)
                spawnPoints.RemoveAt(spawnIndex);
        }
        return points;
    }

    // A point a hair inside the far edge can divide to the grid's size in floats: it belongs to the last cell.
    static (int X, int Y) CellOf(Vector2 point, float cellSize, int[,] grid) =>
        (Math.Min((int)(point.X / cellSize), grid.GetLength(0) - 1), Math.Min((int)(point.Y / cellSize), grid.GetLength(1) - 1));

    static bool IsValid(Vector2 candidate, Vector2 sampleRegionSize, float cellSize, float radius, List<Vector2> points, int[,] grid)
    {
        if (candidate.X < 0 || candidate.X >= sampleRegionSize.X || candidate.Y < 0 || candidate.Y >= sampleRegionSize.Y)
            return false;
        (int cellX, int cellY) = CellOf(candidate, cellSize, grid);
        int startX = Math.Max(0, cellX - 2), endX = Math.Min(cellX + 2, grid.GetLength(0) - 1);
        int startY = Math.Max(0, cellY - 2), endY = Math.Min(cellY + 2, grid.GetLength(1) - 1);
        for (int x = startX; x <= endX; x++)
        {
            for (int y = startY; y <= endY; y++)
            {
                int index = grid[x, y] - 1;
                if (index >= 0 && (candidate - points[index]).LengthSquared() < radius * radius)
                    return false;
            }
        }
        return true;
    }
}
