namespace TileCascade.Engine.Paths;

/// <summary>
/// The object that holds a current path. Anchors are world points: the object itself should sit with
/// no rotation or scale and with x and z at 0, since the path's points are used as they are; its
/// height is the height of the path.
/// </summary>
public sealed class PathCreator : Component
{
    /// <summary>Anchors authored with the object (e.g. the dominoes laid with a tile), in the object's local space.</summary>
    public List<System.Numerics.Vector3> anchors = [];

    BezierPath? path;

    /// <summary>The current path: the one last set, else one through the authored anchors where the object stands now.</summary>
    /// <remarks>Run-time state: a copy of a template works its path out from its own place.</remarks>
    [NotCopied]
    public BezierPath? Path
    {
        get
        {
            if (path == null && anchors.Count >= 2)
            {
                var world = new System.Numerics.Vector3[anchors.Count];
                for (int i = 0; i < world.Length; i++)
                    world[i] = Object.TransformPoint(anchors[i]);
                path = new BezierPath(world, Object.Position.Y);
            }
            return path;
        }
        set => path = value;
    }
}
