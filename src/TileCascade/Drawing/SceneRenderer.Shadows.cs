using System.Numerics;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using Camera = TileCascade.Engine.Rendering.Camera;
using Material = TileCascade.Engine.Rendering.Material;
using Mesh = TileCascade.Engine.Rendering.Mesh;

namespace TileCascade.Desktop.Drawing;

public sealed unsafe partial class SceneRenderer
{
    // The shadow map's side in texels, and how far ahead of the camera it reaches (world units along
    // the view). Over the 40 units seen ahead a texel is two or three hundredths of a unit, a tenth
    // of a domino's thickness; the lit shader blends neighbouring texels so that edges stay soft.
    const int SHADOW_SIZE = 2048;
    const float SHADOW_DISTANCE = 40f;
    // Casters up to this far towards the light from the seen ground still throw their shadow into it.
    const float SHADOW_REACH = 30f;
    // The map's width and height are rounded up to whole steps of this many units, so that a texel
    // keeps its size from frame to frame and, with the map's corner held to whole texels, shadow
    // edges do not crawl as the camera glides.
    const float SHADOW_STEP = 4f;

    readonly Dictionary<GpuMesh, ShadowBatch> shadowBatches = [];
    readonly List<ShadowBatch> shadowCasters = [];
    uint shadowFramebuffer;
    uint shadowTexture;
    bool shadowsFailed;

    /// <summary>
    /// Draws the depth of every opaque thing in the light's view round what the camera sees into the
    /// shadow map, through the stand-ins meshes have for it.
    /// </summary>
    /// <returns>The light's view-projection for the scene's shaders, or null when there are no shadows this frame.</returns>
    Matrix4x4? DrawShadowMap(Scene scene, Camera camera, Light? light)
    {
        // The picture may be going to a render texture (for the screen effects): go back to it after.
        // Read before the map is first made, since making it leaves the screen's framebuffer bound.
        uint target = Rlgl.GetActiveFramebuffer();
        if (light is not { Shadows: true } || light.ShadowStrength <= 0 || !EnsureShadowMap())
        {
            RestoreTarget(target);
            return null;
        }
        Matrix4x4 lightViewProjection = LightViewProjection(camera, light.Object.Forward);
        var volume = new Frustum(lightViewProjection);

        foreach (ShadowBatch batch in shadowCasters)
            batch.Count = 0;
        shadowCasters.Clear();
        IReadOnlyList<MeshRenderer> renderers = scene.Renderables.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer.Material is not Material { Shading: not Shading.Transparent } || renderer.Filter?.Mesh is not Mesh mesh)
                continue;
            Matrix4x4 world = renderer.Object.LocalToWorld;
            (Vector3 centre, float radius) = Bounds(mesh, world);
            if (!volume.Touches(centre, radius) || Upload(mesh.ShadowCaster ?? mesh.Coarse ?? mesh) is not GpuMesh gpu)
                continue;
            if (!shadowBatches.TryGetValue(gpu, out ShadowBatch? batch))
                shadowBatches.Add(gpu, batch = new ShadowBatch(gpu));
            if (batch.Count == 0)
                shadowCasters.Add(batch);
            batch.Add(world, frame);
        }

        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, SHADOW_SIZE, SHADOW_SIZE);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The light's view does not mirror: keeping only the faces turned away from the light puts
        // the stored depth on the far side of each solid, so lit faces never shade themselves.
        Rlgl.SetCullFace(CULL_FACE_FRONT);
        Rlgl.EnableShader(depth.Id);
        depth.SetViewProjection(lightViewProjection);
        foreach (ShadowBatch batch in shadowCasters)
            DrawDepth(batch);
        Rlgl.DisableVertexArray();
        RestoreTarget(target);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        return lightViewProjection;
    }

    static void RestoreTarget(uint target)
    {
        if (target != 0)
            Rlgl.EnableFramebuffer(target);
        else
            Rlgl.DisableFramebuffer();
    }

    void DrawDepth(ShadowBatch batch)
    {
        uint buffer = batch.Instances.Upload(batch.Transforms.AsSpan(0, batch.Count));
        Rlgl.EnableVertexArray(batch.Mesh.Vao);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(INSTANCE_ATTRIBUTE + column, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)column * sizeof(Vector4));
            Rlgl.EnableVertexAttribute(INSTANCE_ATTRIBUTE + column);
            Rlgl.SetVertexAttributeDivisor(INSTANCE_ATTRIBUTE + column, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, batch.Mesh.IndexCount, null, batch.Count);
        Calls++;
        Triangles += (long)batch.Mesh.IndexCount / 3 * batch.Count;
    }

    /// <summary>
    /// An orthographic view along the light that holds the part of the camera's view within
    /// <see cref="SHADOW_DISTANCE"/>, with room towards the light for what casts into it.
    /// </summary>
    static Matrix4x4 LightViewProjection(Camera camera, Vector3 direction)
    {
        Vector3 up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Looking from the world's origin, so that the map's corner can be held to whole texels.
        Matrix4x4 view = Matrix4x4.CreateLookAt(Vector3.Zero, direction, up);
        SceneObject eye = camera.Object;
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (float d in (float[])[camera.NearClip, MathF.Min(SHADOW_DISTANCE, camera.FarClip)])
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    Vector3 corner = eye.Position + d * (eye.Forward + sx * tan * camera.Aspect * eye.Right + sy * tan * eye.Up);
                    Vector3 p = Vector3.Transform(corner, view);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
        float width = MathF.Ceiling((max.X - min.X) / SHADOW_STEP) * SHADOW_STEP;
        float height = MathF.Ceiling((max.Y - min.Y) / SHADOW_STEP) * SHADOW_STEP;
        float size = MathF.Max(width, height);
        float texel = size / SHADOW_SIZE;
        float left = MathF.Floor(((min.X + max.X) / 2 - size / 2) / texel) * texel;
        float bottom = MathF.Floor(((min.Y + max.Y) / 2 - size / 2) / texel) * texel;
        // The view looks down −z: the nearest point has the largest z.
        Matrix4x4 projection = Matrix4x4.CreateOrthographicOffCenter(left, left + size, bottom, bottom + size, -max.Z - SHADOW_REACH, -min.Z + 1);
        return view * projection;
    }

    bool EnsureShadowMap()
    {
        if (shadowFramebuffer != 0)
            return true;
        if (shadowsFailed)
            return false;
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        shadowTexture = Rlgl.LoadTextureDepth(SHADOW_SIZE, SHADOW_SIZE, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (shadowFramebuffer != 0 && shadowTexture != 0 && Rlgl.FramebufferComplete(shadowFramebuffer))
            return true;
        // Drawn without shadows rather than not at all.
        Log.Warning("The shadow map could not be made on this graphics driver; the scene is drawn without shadows.");
        ReleaseShadowMap();
        shadowsFailed = true;
        return false;
    }

    void ReleaseShadowMap()
    {
        if (shadowFramebuffer != 0)
            Rlgl.UnloadFramebuffer(shadowFramebuffer);
        if (shadowTexture != 0)
            Rlgl.UnloadTexture(shadowTexture);
        shadowFramebuffer = shadowTexture = 0;
        foreach (ShadowBatch batch in shadowBatches.Values)
            batch.Instances.Release();
        shadowBatches.Clear();
        shadowCasters.Clear();
    }

    /// <summary>This frame's casters of one mesh, whatever their materials.</summary>
    sealed class ShadowBatch(GpuMesh mesh)
    {
        public readonly GpuMesh Mesh = mesh;
        public readonly InstanceBuffer Instances = new();
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int LastDrawn;

        public void Add(Matrix4x4 transform, int frame)
        {
            LastDrawn = frame;
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = transform;
        }
    }
}
