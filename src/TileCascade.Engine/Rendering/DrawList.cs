using System.Numerics;
using System.Runtime.InteropServices;

namespace TileCascade.Engine.Rendering;

/// <summary>
/// What a frame draws of a scene through its main camera, sorted the way it is drawn: the opaque
/// renderers batched by mesh and material, the batch whose nearest renderer is nearest first (so
/// that what stands in front is drawn before what it hides, whose hidden pixels the depth test then
/// skips before they are shaded), batches as near as each other in the order they came up; the
/// transparent ones farthest first, neighbours in that order that share a mesh and a material in
/// one batch; and the casters of the light's shadow, batched by mesh alone. Renderers wholly outside
/// the view (or the shadow's volume) are left out, and a mesh's coarse stand-in is taken where the
/// whole mesh would be small on screen. A window's renderer executes the list; nothing here draws.
/// </summary>
/// <remarks>
/// The view is the engine's own, <see cref="Camera.ViewMatrix"/> and a perspective from the camera's
/// field of view and the screen's aspect, so that the picture lines up with
/// <see cref="Camera.ScreenPointToRay"/>, through which the game reads strokes.
/// </remarks>
public sealed class DrawList
{
    /// <summary>A mesh whose bounding sphere is narrower than this many pixels on screen is drawn coarse.</summary>
    public const float COARSE_PIXELS = 40;

    /// <summary>Batches left without renderers this many frames are forgotten, and the renderer frees what it holds for them.</summary>
    public const int IDLE_FRAMES = 600;

    /// <summary>The shadow map's side in texels.</summary>
    public const int SHADOW_SIZE = 2048;

    // How far ahead of the camera the shadow map reaches (world units along the view). Over the 40
    // units seen ahead a texel is two or three hundredths of a unit, a tenth of a domino's
    // thickness; the lit shader blends neighbouring texels so that edges stay soft.
    const float SHADOW_DISTANCE = 40f;
    // Casters up to this far towards the light from the seen ground still throw their shadow into it.
    const float SHADOW_REACH = 30f;
    // The map's width and height are rounded up to whole steps of this many units, so that a texel
    // keeps its size from frame to frame, and the map is a step wider than the view needs, so that
    // it follows the gliding camera in whole steps (of whole texels, so that shadow edges do not
    // crawl): between steps only what moved in it is drawn again.
    const float SHADOW_STEP = 4f;

    // A delegate made once: sorting with an IComparer would wrap it in a new one every frame.
    static readonly Comparison<Blended> FarthestFirst = (a, b) => b.Depth.CompareTo(a.Depth);
    static readonly Comparison<DrawBatch> NearestFirst = (a, b) =>
        a.Nearest != b.Nearest ? a.Nearest.CompareTo(b.Nearest) : a.Order.CompareTo(b.Order);

    readonly Dictionary<(Mesh, Material), DrawBatch> batches = [];
    readonly Dictionary<Mesh, DrawBatch> casterBatches = [];
    readonly List<DrawBatch> opaque = [];
    readonly List<DrawBatch> casters = [];
    readonly List<DrawBatch> transparentRuns = [];
    readonly List<DrawBatch> forgotten = [];
    readonly List<DrawBatch> runPool = [];
    Blended[] transparent = new Blended[64];
    int transparentCount;
    // What the shadow map holds: the light's view and each caster batch's mesh, its version and its
    // transforms, one after another in shadowTransforms.
    Matrix4x4? shadowView;
    readonly List<(Mesh Mesh, int Version, int Count)> shadowCasters = [];
    Matrix4x4[] shadowTransforms = [];

    /// <summary>Frames built so far.</summary>
    public int Frame { get; private set; }

    public Camera? Camera { get; private set; }

    public Matrix4x4 View { get; private set; }

    /// <summary>OpenGL's perspective (depth −1 … 1) in System.Numerics' row-vector layout.</summary>
    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The scene's light (its first), or null.</summary>
    public Light? Light { get; private set; }

    /// <summary>The light's view and projection for the shadow map, or null when this frame has no shadows.</summary>
    public Matrix4x4? ShadowViewProjection { get; private set; }

    /// <summary>
    /// Whether the shadow map must be drawn again: the light's view or a caster moved, or a caster
    /// came, went or changed its mesh, since the last frame with shadows.
    /// </summary>
    public bool ShadowsChanged { get; private set; }

    /// <summary>
    /// When <see cref="ShadowsChanged"/>, the texels of the map to draw again, from its lower left
    /// corner: round where the casters that moved stood and stand, everything else in it being as
    /// it was; null for the whole map.
    /// </summary>
    public TexelRect? ShadowRegion { get; private set; }

    public IReadOnlyList<DrawBatch> Opaque => opaque;

    /// <summary>Runs of transparent renderers, farthest first.</summary>
    public IReadOnlyList<DrawBatch> Transparent => transparentRuns;

    /// <summary>What casts into the shadow map, batched by the mesh it is drawn with there.</summary>
    public IReadOnlyList<DrawBatch> Casters => casters;

    /// <summary>Opaque and caster batches dropped in this build: what the renderer held for them can go.</summary>
    public IReadOnlyList<DrawBatch> Forgotten => forgotten;

    /// <summary>Sorts this frame's renderers; false, with nothing to draw, when there is no main camera or no screen.</summary>
    /// <param name="shadows">Whether the renderer can draw shadows at all.</param>
    public bool Build(Scene scene, bool shadows = true)
    {
        Frame++;
        foreach (DrawBatch batch in opaque)
            batch.Clear();
        opaque.Clear();
        foreach (DrawBatch batch in casters)
            batch.Clear();
        casters.Clear();
        transparentCount = 0;
        transparentRuns.Clear();
        ForgetIdle();
        Camera = scene.MainCamera;
        Light = scene.Lights.Count > 0 ? scene.Lights.Items[0] : null;
        ShadowViewProjection = null;
        if (Camera is not Camera camera || scene.ScreenSize.X <= 0 || scene.ScreenSize.Y <= 0)
        {
            Camera = null;
            ShadowsChanged = shadowView != null;
            shadowView = null;
            return false;
        }
        View = camera.ViewMatrix;
        Projection = Perspective(camera);
        Collect(scene, camera);
        if (shadows && Light is { Shadows: true, ShadowStrength: > 0 } light)
        {
            Matrix4x4 lightView = LightViewProjection(camera, light.Object.Forward);
            ShadowViewProjection = lightView;
            CollectCasters(scene, lightView);
        }
        ShadowsChanged = KeepShadow();
        return true;
    }

    void Collect(Scene scene, Camera camera)
    {
        Vector3 eye = camera.Object.Position;
        Vector3 forward = camera.Object.Forward;
        var view = new Frustum(ViewProjection);
        // A sphere of radius r at depth d spans r * pixelsPerUnit / d pixels across the screen's middle.
        float pixelsPerUnit = scene.ScreenSize.Y / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        IReadOnlyList<MeshRenderer> renderers = scene.Renderables.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer.Material is not Material material || renderer.Filter?.Mesh is not Mesh mesh)
                continue;
            Matrix4x4 world = renderer.Object.LocalToWorld;
            (Vector3 centre, float radius) = Bounds(mesh, world);
            if (!view.Touches(centre, radius))
                continue;
            if (mesh.Coarse is Mesh coarse && radius * pixelsPerUnit < COARSE_PIXELS * Vector3.Dot(centre - eye, forward))
                mesh = coarse;
            if (!Drawable(mesh))
                continue;
            if (material.Shading == Shading.Transparent)
            {
                if (transparentCount == transparent.Length)
                    Array.Resize(ref transparent, transparentCount * 2);
                transparent[transparentCount++] = new Blended(Vector3.Dot(world.Translation - eye, forward), mesh, material, world);
                continue;
            }
            if (!batches.TryGetValue((mesh, material), out DrawBatch? batch))
                batches.Add((mesh, material), batch = new DrawBatch(mesh, material));
            float near = Vector3.Dot(centre - eye, forward) - radius;
            if (batch.Count == 0)
            {
                batch.Order = opaque.Count;
                batch.Nearest = near;
            }
            batch.Nearest = MathF.Min(batch.Nearest, near);
            Take(opaque, batch, world);
        }
        opaque.Sort(NearestFirst);
        SortTransparent();
    }

    void SortTransparent()
    {
        transparent.AsSpan(0, transparentCount).Sort(FarthestFirst);
        for (int i = 0; i < transparentCount;)
        {
            Blended first = transparent[i];
            if (transparentRuns.Count == runPool.Count)
                runPool.Add(new DrawBatch(first.Mesh, first.Material));
            DrawBatch run = runPool[transparentRuns.Count];
            transparentRuns.Add(run);
            run.Clear();
            run.Mesh = first.Mesh;
            run.Material = first.Material;
            run.LastDrawn = Frame;
            do
                run.Add(transparent[i++].World);
            while (i < transparentCount && transparent[i].Mesh == first.Mesh && transparent[i].Material == first.Material);
        }
    }

    void CollectCasters(Scene scene, Matrix4x4 lightView)
    {
        var volume = new Frustum(lightView);
        IReadOnlyList<MeshRenderer> renderers = scene.Renderables.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (renderer.Material is not Material { Shading: not Shading.Transparent } || renderer.Filter?.Mesh is not Mesh mesh)
                continue;
            Matrix4x4 world = renderer.Object.LocalToWorld;
            (Vector3 centre, float radius) = Bounds(mesh, world);
            Mesh caster = mesh.ShadowCaster ?? mesh.Coarse ?? mesh;
            if (!volume.Touches(centre, radius) || !Drawable(caster))
                continue;
            if (!casterBatches.TryGetValue(caster, out DrawBatch? batch))
                casterBatches.Add(caster, batch = new DrawBatch(caster, null));
            Take(casters, batch, world);
        }
    }

    void Take(List<DrawBatch> list, DrawBatch batch, Matrix4x4 world)
    {
        if (batch.Count == 0)
            list.Add(batch);
        batch.LastDrawn = Frame;
        batch.Add(world);
    }

    /// <summary>Whether this frame's shadow differs from the one the map holds; if so, the map is taken to hold this one from now.</summary>
    bool KeepShadow()
    {
        ShadowRegion = null;
        if (ShadowViewProjection is not Matrix4x4 light)
        {
            bool had = shadowView != null;
            shadowView = null;
            return had;
        }
        if (shadowView == light && SameCasters())
        {
            if (Moved(light) is not TexelRect region)
                return false;
            ShadowRegion = region;
        }
        shadowView = light;
        shadowCasters.Clear();
        int total = 0;
        foreach (DrawBatch batch in casters)
            total += batch.Count;
        if (shadowTransforms.Length < total)
            shadowTransforms = new Matrix4x4[total];
        int at = 0;
        foreach (DrawBatch batch in casters)
        {
            shadowCasters.Add((batch.Mesh, batch.Mesh.Version, batch.Count));
            batch.Transforms.CopyTo(shadowTransforms.AsSpan(at));
            at += batch.Count;
        }
        return true;
    }

    /// <summary>Whether the map holds the same casters, each with the same mesh, as this frame has (wherever they stand).</summary>
    bool SameCasters()
    {
        if (shadowCasters.Count != casters.Count)
            return false;
        for (int i = 0; i < casters.Count; i++)
        {
            DrawBatch batch = casters[i];
            (Mesh mesh, int version, int count) = shadowCasters[i];
            if (batch.Mesh != mesh || mesh.Version != version || batch.Count != count)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The texels round the old and new places of the casters that moved since the map was drawn;
    /// null when none moved, or none where the map reaches.
    /// </summary>
    TexelRect? Moved(Matrix4x4 light)
    {
        // In the light's view x and y are the map's: a unit there is this many texels.
        float texels = MathF.Max(new Vector3(light.M11, light.M21, light.M31).Length(), new Vector3(light.M12, light.M22, light.M32).Length()) * SHADOW_SIZE / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int at = 0;
        foreach (DrawBatch batch in casters)
        {
            ReadOnlySpan<Matrix4x4> now = batch.Transforms, then = shadowTransforms.AsSpan(at, batch.Count);
            at += batch.Count;
            // Compared bit for bit: a transform that moved by a hair moves the shadow by as much.
            if (MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(then)))
                continue;
            for (int i = 0; i < now.Length; i++)
            {
                if (MemoryMarshal.AsBytes(now.Slice(i, 1)).SequenceEqual(MemoryMarshal.AsBytes(then.Slice(i, 1))))
                    continue;
                foreach (Matrix4x4 world in (ReadOnlySpan<Matrix4x4>)[now[i], then[i]])
                {
                    (Vector3 centre, float radius) = Bounds(batch.Mesh, world);
                    Vector4 p = Vector4.Transform(new Vector4(centre, 1), light);
                    var texel = (new Vector2(p.X, p.Y) * 0.5f + new Vector2(0.5f)) * SHADOW_SIZE;
                    float r = radius * texels;
                    min = Vector2.Min(min, texel - new Vector2(r));
                    max = Vector2.Max(max, texel + new Vector2(r));
                }
            }
        }
        if (min.X > max.X)
            return null;
        // A texel more each way, against rounding at the edges of what is drawn.
        int left = Math.Max((int)MathF.Floor(min.X) - 1, 0), bottom = Math.Max((int)MathF.Floor(min.Y) - 1, 0);
        int right = Math.Min((int)MathF.Ceiling(max.X) + 1, SHADOW_SIZE), top = Math.Min((int)MathF.Ceiling(max.Y) + 1, SHADOW_SIZE);
        return right > left && top > bottom ? new TexelRect(left, bottom, right - left, top - bottom) : null;
    }

    void ForgetIdle()
    {
        forgotten.Clear();
        if (Frame % IDLE_FRAMES != 0)
            return;
        int before = Frame - IDLE_FRAMES;
        foreach (((Mesh, Material) key, DrawBatch batch) in batches)
        {
            if (batch.LastDrawn < before)
            {
                forgotten.Add(batch);
                batches.Remove(key);
            }
        }
        foreach ((Mesh key, DrawBatch batch) in casterBatches)
        {
            if (batch.LastDrawn < before)
            {
                forgotten.Add(batch);
                casterBatches.Remove(key);
            }
        }
    }

    /// <summary>Whether the mesh has triangles to draw.</summary>
    static bool Drawable(Mesh mesh) => mesh.Vertices.Length > 0 && mesh.Indices.Length > 0;

    /// <summary>A sphere round the mesh's bounds in the world: its centre and radius.</summary>
    static (Vector3 Centre, float Radius) Bounds(Mesh mesh, Matrix4x4 world)
    {
        Vector3 centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return (centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }

    static Matrix4x4 Perspective(Camera camera)
    {
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float near = camera.NearClip;
        float far = camera.FarClip;
        return new Matrix4x4(
            f / camera.Aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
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
        Span<float> depths = [camera.NearClip, MathF.Min(SHADOW_DISTANCE, camera.FarClip)];
        foreach (float d in depths)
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
        // A step to spare: the corner, held to whole steps below the view's, is never more than a step short of it.
        float size = MathF.Max(width, height) + SHADOW_STEP;
        float texel = size / SHADOW_SIZE;
        float step = MathF.Floor(SHADOW_STEP / texel) * texel;
        float left = MathF.Floor(min.X / step) * step;
        float bottom = MathF.Floor(min.Y / step) * step;
        // The view looks down −z: the nearest point has the largest z. The depths too move in steps.
        float near = MathF.Floor((-max.Z - SHADOW_REACH) / SHADOW_STEP) * SHADOW_STEP;
        float far = MathF.Ceiling((-min.Z + 1) / SHADOW_STEP) * SHADOW_STEP;
        Matrix4x4 projection = Matrix4x4.CreateOrthographicOffCenter(left, left + size, bottom, bottom + size, near, far);
        return view * projection;
    }

    readonly record struct Blended(float Depth, Mesh Mesh, Material Material, Matrix4x4 World);
}
