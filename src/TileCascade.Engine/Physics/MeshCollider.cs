using System.Numerics;
using Jitter2.Collision.Shapes;
using TileCascade.Engine.Rendering;

namespace TileCascade.Engine.Physics;

/// <summary>
/// The triangles of <see cref="SharedMesh"/> as collision surface, for ground, ramps and other static
/// parts (on a kinematic body it moves with the body). Triangles are solid from their front side
/// only. A triangle mesh has no volume: on a dynamic body it is not supported, and a warning says so.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? sharedMesh;
    int builtVersion = -1;
    bool warned;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, in PartFrame frame)
    {
        Mesh? mesh = sharedMesh;
        if (mesh == null)
            return;
        builtVersion = mesh.Version;
        if (mesh.Indices.Length < 3)
            return;
        if (frame.OnDynamicBody && !warned)
        {
            warned = true;
            Log.Warning($"MeshCollider on '{Object.PathName}' sits on a dynamic body: triangle meshes are only supported on static or kinematic parts. Use box or sphere colliders for moving bodies.");
        }

        Vector3[] vertices = mesh.Vertices;
        int[] indices = mesh.Indices;
        int count = indices.Length - indices.Length % 3;
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Warning($"MeshCollider on '{Object.PathName}': mesh '{mesh.Name}' has an index out of range; it takes no part in collisions.");
                return;
            }
        }

        var placed = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            placed[i] = Vector3.Transform(vertices[i], frame.ToBody);
        // A mirroring scale turns the triangles inside out; keep their fronts where the mesh has them.
        bool mirrored = frame.ToBody.GetDeterminant() < 0;
        var ordered = new int[count];
        for (int i = 0; i < count; i += 3)
        {
            ordered[i] = indices[i];
            ordered[i + 1] = mirrored ? indices[i + 2] : indices[i + 1];
            ordered[i + 2] = mirrored ? indices[i + 1] : indices[i + 2];
        }

        TriangleMesh triangles = TriangleMesh.Create<Vector3>(placed, ordered, ignoreDegenerated: true);
        for (int i = 0; i < triangles.Indices.Length; i++)
            into.Add(new TrianglePart(triangles, i, this));
    }

    /// <summary>True when the mesh was edited since the shapes were built.</summary>
    internal bool MeshChanged => sharedMesh != null && sharedMesh.Version != builtVersion;
}
