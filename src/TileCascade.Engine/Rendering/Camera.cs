using System.Numerics;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (+z), with +y up and +x to the right
/// of the picture. The scene's first active camera is its main camera.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>What the picture shows where nothing is drawn: this colour at the bottom, shading to <see cref="SkyColor"/> at the top.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The background's colour at the top of the picture; the same as <see cref="ClearColor"/> for a plain one.</summary>
    public Color SkyColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>
    /// What things fade into with distance, from <see cref="FogStart"/> to wholly at <see cref="FogEnd"/>:
    /// this colour at the bottom of the picture, <see cref="SkyColor"/> at the top, so that with the
    /// background in the same colour far things melt into it.
    /// </summary>
    public Color FogColor { get; set; }

    /// <summary>Distance from the camera where the fog begins, in world units.</summary>
    public float FogStart { get; set; }

    /// <summary>Distance from the camera where the fog hides everything; no fog unless it lies beyond <see cref="FogStart"/>.</summary>
    public float FogEnd { get; set; }

    public float Aspect => Scene.ScreenSize.Y <= 0 ? 1f : Scene.ScreenSize.X / Scene.ScreenSize.Y;

    /// <summary>
    /// World to view space for a renderer that looks down −z (the usual graphics convention): the
    /// inverse of the camera's pose, then z flipped. Its determinant is negative, so a renderer must
    /// swap its front-face winding.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Object.Rotation) * Matrix4x4.CreateTranslation(Object.Position);
            Matrix4x4.Invert(pose, out Matrix4x4 inverse);
            return inverse * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>The ray from the camera through a screen point in pixels (origin top-left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        Vector2 size = Scene.ScreenSize;
        float ndcX = size.X <= 0 ? 0 : screen.X / size.X * 2f - 1f;
        float ndcY = size.Y <= 0 ? 0 : 1f - screen.Y / size.Y * 2f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        Vector3 direction = Vector3.Normalize(Vector3.Transform(local, Object.Rotation));
        return new Ray(Object.Position + direction * NearClip, direction);
    }

    /// <summary>Where a world point lands on the screen, in pixels, with its distance along the view axis in z (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Object.Position, Quaternion.Inverse(Object.Rotation));
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-6f)
            return new Vector3(float.NaN, float.NaN, local.Z);
        float ndcX = local.X / (local.Z * tan * Aspect);
        float ndcY = local.Y / (local.Z * tan);
        Vector2 size = Scene.ScreenSize;
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, local.Z);
    }
}
