using System.Numerics;
using TileCascade.Engine.Paths;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// A strip of connected segments drawn in the scene as a flat band <see cref="Width"/> wide that faces
/// the camera, with its material's texture running along it (so a scrolling texture offset slides along the strip).
/// </summary>
public sealed class LineRenderer : Component
{
    Vector3[] positions = new Vector3[64];
    int count;

    public float Width { get; set; } = 0.3f;

    public Material? Material { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > positions.Length)
                Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            count = value;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)count ? positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index));
        positions[index] = position;
    }

    /// <summary>The current points, for drawing.</summary>
    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    /// <summary>Drops the points that lie closer than <paramref name="tolerance"/> to the simplified line (Ramer–Douglas–Peucker); the ends stay.</summary>
    public void Simplify(float tolerance) => count = Polyline.Simplify(positions.AsSpan(0, count), tolerance);

    protected internal override void OnActivate() => Scene.Lines.Add(this);

    protected internal override void OnDeactivate() => Scene.Lines.Remove(this);

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (LineRenderer)source;
        PositionCount = s.count;
        s.positions.AsSpan(0, s.count).CopyTo(positions);
    }
}
