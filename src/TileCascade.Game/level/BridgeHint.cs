namespace TileCascade.Levels;

/// <summary>
/// On a start pad: a good way to draw its bridge, which the first runs' tutorial finger shows. The
/// points are in the pad's own space, from its centre to its end pad's, and the last stretch runs
/// straight along the way the chain leaves, as a bridge must enter its end pad.
/// </summary>
public sealed class BridgeHint : Component
{
    public List<Vector3> way = [];

    /// <summary>The way in the world, as a smooth path at <paramref name="height"/> (the drawn line's).</summary>
    public Engine.Paths.BezierPath WorldPath(float height)
    {
        var points = new Vector3[way.Count];
        for (int i = 0; i < points.Length; i++)
            points[i] = Object.TransformPoint(way[i]);
        return new Engine.Paths.BezierPath(points, height);
    }
}
