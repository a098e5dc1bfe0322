using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>The six planes of a view volume, each facing inwards, from a row-vector view-projection matrix.</summary>
public readonly struct Frustum
{
    readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 m)
    {
        // With row vectors, clip coordinate j is the point dotted with column j of the matrix.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Plane(w + x);
        right = Plane(w - x);
        bottom = Plane(w + y);
        top = Plane(w - y);
        near = Plane(w + z);
        far = Plane(w - z);
    }

    /// <summary>Whether the sphere may show: false only when it lies wholly outside one plane.</summary>
    public bool Touches(Vector3 c, float r) =>
        Distance(left, c) > -r && Distance(right, c) > -r && Distance(bottom, c) > -r
        && Distance(top, c) > -r && Distance(near, c) > -r && Distance(far, c) > -r;

    static float Distance(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    static Vector4 Plane(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();
}
