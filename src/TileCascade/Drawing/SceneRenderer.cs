using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TileCascade.Engine;
using TileCascade.Engine.Rendering;
using Camera = TileCascade.Engine.Rendering.Camera;
using Color = TileCascade.Engine.Color;
using Material = TileCascade.Engine.Rendering.Material;
using Mesh = TileCascade.Engine.Rendering.Mesh;

namespace TileCascade.Desktop.Drawing;

/// <summary>
/// Draws the scene's mesh renderers through its main camera. Renderers that share a mesh and a
/// material are drawn by one instanced call; transparent ones follow, farthest first, blended and
/// without writing depth. A mesh is uploaded when first drawn and again whenever its version grows.
/// </summary>
/// <remarks>
/// The picture is made with the engine's own matrices, <see cref="Camera.ViewMatrix"/> and a
/// perspective from the camera's field of view and the screen's aspect, so that it lines up with
/// <see cref="Camera.ScreenPointToRay"/>, through which the game reads strokes.
/// </remarks>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    const int MAX_VERTICES = ushort.MaxValue + 1;
    // Buffers of meshes and batches left undrawn this many frames go back to the driver.
    const int IDLE_FRAMES = 600;
    const int GL_VERTEX_SHADER = 0x8B31;
    const int GL_FRAGMENT_SHADER = 0x8B30;
    const int CULL_FACE_FRONT = 0;
    const int CULL_FACE_BACK = 1;
    // A mesh whose bounding sphere is narrower than this many pixels on screen is drawn coarse.
    const float COARSE_PIXELS = 40;
    // The instance transform takes four vertex attribute slots from here; the shaders say the same.
    const uint INSTANCE_ATTRIBUTE = 4;
    // The texture unit of the shadow map; the material's texture takes unit 0.
    const int SHADOW_SLOT = 1;

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    static readonly Color DefaultAmbient = new(0.45f, 0.47f, 0.52f);
    // A delegate made once: sorting with an IComparer would wrap it in a new one every frame.
    static readonly Comparison<Transparent> FarthestFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    readonly TextureCache textures;
    readonly ShaderProgram lit;
    readonly ShaderProgram unlit;
    readonly DepthProgram depth;
    readonly Dictionary<Mesh, GpuMesh> meshes = [];
    readonly Dictionary<(Mesh, Material), Batch> batches = [];
    readonly List<Batch> opaque = [];
    readonly InstanceBuffer transparentInstances = new();
    Transparent[] transparent = new Transparent[64];
    int transparentCount;
    Matrix4x4[] run = new Matrix4x4[16];
    Vertex[] vertexScratch = [];
    ushort[] indexScratch = [];
    int frame;

    /// <summary>Instanced draw calls of meshes in the last frame.</summary>
    public int Calls { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame.</summary>
    public long Triangles { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        uint vertex = Compile("scene.vert", GL_VERTEX_SHADER);
        lit = new ShaderProgram(vertex, Compile("lit.frag", GL_FRAGMENT_SHADER), "lit");
        unlit = new ShaderProgram(vertex, Compile("unlit.frag", GL_FRAGMENT_SHADER), "unlit");
        depth = new DepthProgram(Compile("depth.vert", GL_VERTEX_SHADER), Compile("depth.frag", GL_FRAGMENT_SHADER));
    }

    /// <summary>Clears the screen and draws the scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        frame++;
        Calls = 0;
        Triangles = 0;
        Camera? camera = scene.MainCamera;
        Raylib.ClearBackground(camera == null ? Raylib_cs.Color.Black : ToRaylib(camera.ClearColor));
        if (camera == null || scene.ScreenSize.X <= 0 || scene.ScreenSize.Y <= 0)
            return;
        if (camera.SkyColor != camera.ClearColor)
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), ToRaylib(camera.SkyColor), ToRaylib(camera.ClearColor));
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = Perspective(camera);
        Collect(scene, camera, view * projection);

        // Whatever raylib has queued goes out before the state changes under it.
        Rlgl.DrawRenderBatchActive();
        try
        {
            Light? light = scene.Lights.Count > 0 ? scene.Lights.Items[0] : null;
            Matrix4x4? lightViewProjection = DrawShadowMap(scene, camera, light);
            Matrix4x4 viewProjection = view * projection;
            lit.SetFrame(viewProjection, camera, light);
            lit.SetShadow(lightViewProjection, shadowTexture, light?.ShadowStrength ?? 0);
            unlit.SetFrame(viewProjection, camera, light);

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // The view matrix mirrors z, so the meshes' front faces wind clockwise on screen: GL's "front".
            Rlgl.SetCullFace(CULL_FACE_FRONT);
            Rlgl.DisableColorBlend();
            foreach (Batch batch in opaque)
                DrawInstances(batch.Mesh, batch.Material, batch.Transforms.AsSpan(0, batch.Count), batch.Instances);

            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            DrawTransparent();
            DrawEffects(scene, camera, view, projection);
        }
        finally
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            Rlgl.ActiveTextureSlot(SHADOW_SLOT);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(CULL_FACE_BACK);
            Rlgl.DisableDepthTest();
        }
        if (frame % IDLE_FRAMES == 0)
            ReleaseIdle();
    }

    /// <summary>
    /// Sorts this frame's renderers into batches, leaving out those wholly outside the view and
    /// drawing a mesh's coarse stand-in where the whole mesh would be small on screen.
    /// </summary>
    void Collect(Scene scene, Camera camera, Matrix4x4 viewProjection)
    {
        foreach (Batch batch in opaque)
            batch.Count = 0;
        opaque.Clear();
        transparentCount = 0;
        Vector3 eye = camera.Object.Position;
        Vector3 forward = camera.Object.Forward;
        Frustum view = new(viewProjection);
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
            if (Upload(mesh) is not GpuMesh gpu)
                continue;
            if (material.Shading == Shading.Transparent)
            {
                if (transparentCount == transparent.Length)
                    Array.Resize(ref transparent, transparentCount * 2);
                transparent[transparentCount++] = new Transparent(Vector3.Dot(world.Translation - eye, forward), gpu, material, world);
                continue;
            }
            if (!batches.TryGetValue((mesh, material), out Batch? batch))
                batches.Add((mesh, material), batch = new Batch(material));
            if (batch.Count == 0)
                opaque.Add(batch);
            batch.Add(gpu, world, frame);
        }
    }

    void DrawTransparent()
    {
        transparent.AsSpan(0, transparentCount).Sort(FarthestFirst);
        // Neighbours in the drawing order that share a mesh and a material still go in one call.
        for (int i = 0; i < transparentCount;)
        {
            Transparent first = transparent[i];
            int n = 0;
            do
            {
                if (n == run.Length)
                    Array.Resize(ref run, n * 2);
                run[n++] = transparent[i++].World;
            }
            while (i < transparentCount && transparent[i].Mesh == first.Mesh && transparent[i].Material == first.Material);
            DrawInstances(first.Mesh, first.Material, run.AsSpan(0, n), transparentInstances);
        }
    }

    void DrawInstances(GpuMesh mesh, Material material, ReadOnlySpan<Matrix4x4> transforms, InstanceBuffer instances)
    {
        ShaderProgram program = material.Shading == Shading.Lit ? lit : unlit;
        Rlgl.EnableShader(program.Id);
        program.SetMaterial(material, TextureOf(material));
        uint buffer = instances.Upload(transforms);
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(INSTANCE_ATTRIBUTE + column, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)column * sizeof(Vector4));
            Rlgl.EnableVertexAttribute(INSTANCE_ATTRIBUTE + column);
            Rlgl.SetVertexAttributeDivisor(INSTANCE_ATTRIBUTE + column, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, transforms.Length);
        Calls++;
        Triangles += (long)mesh.IndexCount / 3 * transforms.Length;
        Rlgl.DisableVertexArray();
    }

    /// <summary>A sphere round the mesh's bounds in the world: its centre and radius.</summary>
    static (Vector3 Centre, float Radius) Bounds(Mesh mesh, Matrix4x4 world)
    {
        Vector3 centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return (centre, (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
    }

    uint TextureOf(Material material) =>
        material.MainTexture is { } texture ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault();

    /// <summary>The mesh on the GPU, uploaded again if it changed; null when it has nothing to draw.</summary>
    GpuMesh? Upload(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? gpu))
            meshes.Add(mesh, gpu = new GpuMesh());
        gpu.LastDrawn = frame;
        if (gpu.Version != mesh.Version)
        {
            // Set first: a mesh that cannot be drawn is reported once, not every frame, and the rest of the scene still draws.
            gpu.Version = mesh.Version;
            gpu.Release();
            try
            {
                Fill(mesh, gpu);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
            }
        }
        return gpu.IndexCount > 0 ? gpu : null;
    }

    void Fill(Mesh mesh, GpuMesh gpu)
    {
        Vector3[] positions = mesh.Vertices;
        int[] indices = mesh.Indices;
        int n = positions.Length;
        if (n == 0 || indices.Length == 0)
            return;
        if (n > MAX_VERTICES)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {n} vertices; meshes are drawn with 16-bit indices, so at most {MAX_VERTICES}. Split it into smaller meshes.");
        if (indices.Length % 3 != 0)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' has {indices.Length} indices, which is not a whole number of triangles.");

        Vector3[] normals = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        Color[]? colors = mesh.Colors;
        if (vertexScratch.Length < n)
            vertexScratch = new Vertex[n];
        for (int i = 0; i < n; i++)
        {
            vertexScratch[i] = new Vertex(
                positions[i],
                i < normals.Length ? normals[i] : Vector3.UnitY,
                i < uvs.Length ? uvs[i] : Vector2.Zero,
                colors != null && i < colors.Length ? Pack(colors[i]) : uint.MaxValue);
        }
        if (indexScratch.Length < indices.Length)
            indexScratch = new ushort[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int index = indices[i];
            if ((uint)index >= (uint)n)
                throw new InvalidOperationException($"Mesh '{mesh.Name}' refers to vertex {index} but has {n}.");
            indexScratch[i] = (ushort)index;
        }

        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vertex* vertices = vertexScratch)
            gpu.Vbo = Rlgl.LoadVertexBuffer(vertices, n * sizeof(Vertex), false);
        int stride = sizeof(Vertex);
        Attribute(0, 3, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<Vertex>(nameof(Vertex.Position)));
        Attribute(1, 2, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<Vertex>(nameof(Vertex.Uv)));
        Attribute(2, 3, Rlgl.FLOAT, false, stride, (int)Marshal.OffsetOf<Vertex>(nameof(Vertex.Normal)));
        Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, (int)Marshal.OffsetOf<Vertex>(nameof(Vertex.Color)));
        fixed (ushort* elements = indexScratch)
            gpu.Ebo = Rlgl.LoadVertexBufferElement(elements, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        gpu.IndexCount = indices.Length;
    }

    static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    void ReleaseIdle()
    {
        int before = frame - IDLE_FRAMES;
        foreach ((Mesh mesh, GpuMesh gpu) in meshes)
        {
            if (gpu.LastDrawn < before)
            {
                gpu.Release();
                meshes.Remove(mesh);
            }
        }
        foreach (((Mesh, Material) key, Batch batch) in batches)
        {
            if (batch.LastDrawn < before)
            {
                batch.Instances.Release();
                batches.Remove(key);
            }
        }
        foreach ((GpuMesh key, ShadowBatch batch) in shadowBatches)
        {
            if (batch.LastDrawn < before)
            {
                batch.Instances.Release();
                shadowBatches.Remove(key);
            }
        }
    }

    /// <summary>OpenGL's perspective (depth −1 … 1) in System.Numerics' row-vector layout.</summary>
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

    static uint Compile(string file, int stage)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Drawing", "Shaders", file);
        using Utf8Buffer code = File.ReadAllText(path).ToUtf8Buffer();
        uint id = Rlgl.CompileShader(code.AsPointer(), stage);
        return id != 0 ? id : throw new InvalidOperationException($"The shader {path} does not compile; the log above says why.");
    }

    static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    static uint Pack(Color c) => Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Byte(c.A) << 24;

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        foreach (GpuMesh gpu in meshes.Values)
            gpu.Release();
        meshes.Clear();
        foreach (Batch batch in batches.Values)
            batch.Instances.Release();
        batches.Clear();
        opaque.Clear();
        transparentInstances.Release();
        ReleaseShadowMap();
        Rlgl.UnloadShaderProgram(depth.Id);
        Rlgl.UnloadShaderProgram(lit.Id);
        Rlgl.UnloadShaderProgram(unlit.Id);
    }

    [StructLayout(LayoutKind.Sequential)]
    readonly struct Vertex(Vector3 position, Vector3 normal, Vector2 uv, uint color)
    {
        public readonly Vector3 Position = position;
        public readonly Vector3 Normal = normal;
        public readonly Vector2 Uv = uv;
        public readonly uint Color = color;
    }

    /// <summary>The six planes of a view volume, each facing inwards, from a row-vector view-projection matrix.</summary>
    readonly struct Frustum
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

    readonly record struct Transparent(float Depth, GpuMesh Mesh, Material Material, Matrix4x4 World);

    sealed class GpuMesh
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        public int IndexCount;
        public int Version = -1;
        public int LastDrawn;

        public void Release()
        {
            if (Vao != 0)
            {
                Rlgl.UnloadVertexArray(Vao);
                Rlgl.UnloadVertexBuffer(Vbo);
                Rlgl.UnloadVertexBuffer(Ebo);
            }
            Vao = Vbo = Ebo = 0;
            IndexCount = 0;
        }
    }

    /// <summary>The renderers of one mesh and material this frame.</summary>
    sealed class Batch(Material material)
    {
        public readonly Material Material = material;
        public readonly InstanceBuffer Instances = new();
        public GpuMesh Mesh = null!;
        public Matrix4x4[] Transforms = new Matrix4x4[8];
        public int Count;
        public int LastDrawn;

        public void Add(GpuMesh mesh, Matrix4x4 transform, int frame)
        {
            Mesh = mesh;
            LastDrawn = frame;
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = transform;
        }
    }

    /// <summary>A vertex buffer of instance transforms that grows by doubling and is otherwise rewritten in place.</summary>
    sealed class InstanceBuffer
    {
        uint id;
        int capacity;

        public uint Upload(ReadOnlySpan<Matrix4x4> transforms)
        {
            if (transforms.Length > capacity)
            {
                Release();
                capacity = (int)BitOperations.RoundUpToPowerOf2((uint)transforms.Length);
                id = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            }
            // System.Numerics keeps a matrix row by row; GLSL reads each row as a column: the column-vector matrix.
            fixed (Matrix4x4* data = transforms)
                Rlgl.UpdateVertexBuffer(id, data, transforms.Length * sizeof(Matrix4x4), 0);
            return id;
        }

        public void Release()
        {
            if (id != 0)
                Rlgl.UnloadVertexBuffer(id);
            id = 0;
            capacity = 0;
        }
    }

    /// <summary>The shadow map's program: depth alone, through the light's view.</summary>
    sealed class DepthProgram
    {
        readonly int viewProjection;

        public DepthProgram(uint vertex, uint fragment)
        {
            Id = Rlgl.LoadShaderProgram(vertex, fragment);
            if (Id == 0)
                throw new InvalidOperationException("The depth shader does not link; the log above says why.");
            using Utf8Buffer name = "viewProjection".ToUtf8Buffer();
            viewProjection = Rlgl.GetLocationUniform(Id, name.AsPointer());
        }

        public uint Id { get; }

        public void SetViewProjection(Matrix4x4 m) => Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(m));
    }

    sealed class ShaderProgram
    {
        readonly int viewProjection;
        readonly int cameraPosition;
        readonly int lightDirection;
        readonly int lightColor;
        readonly int ambient;
        readonly int color;
        readonly int emission;
        readonly int uvTransform;
        readonly int mainTexture;
        readonly int lightViewProjection;
        readonly int shadowMap;
        readonly int shadow;
        readonly int fogColor;
        readonly int skyColor;
        readonly int fog;

        public ShaderProgram(uint vertex, uint fragment, string name)
        {
            Id = Rlgl.LoadShaderProgram(vertex, fragment);
            if (Id == 0)
                throw new InvalidOperationException($"The {name} shader does not link; the log above says why.");
            viewProjection = Location("viewProjection");
            cameraPosition = Location("cameraPosition");
            lightDirection = Location("lightDirection");
            lightColor = Location("lightColor");
            ambient = Location("ambient");
            color = Location("color");
            emission = Location("emission");
            uvTransform = Location("uvTransform");
            mainTexture = Location("mainTexture");
            lightViewProjection = Location("lightViewProjection");
            shadowMap = Location("shadowMap");
            shadow = Location("shadow");
            fogColor = Location("fogColor");
            skyColor = Location("skyColor");
            fog = Location("fog");
        }

        /// <summary>The shadow map for this frame, or none when <paramref name="lightMatrix"/> is null.</summary>
        public void SetShadow(Matrix4x4? lightMatrix, uint texture, float strength)
        {
            Rlgl.EnableShader(Id);
            var settings = new Vector2(lightMatrix != null ? strength : 0, 1f / SHADOW_SIZE);
            Rlgl.SetUniform(shadow, &settings, (int)ShaderUniformDataType.Vec2, 1);
            if (lightMatrix is not Matrix4x4 m)
                return;
            Rlgl.SetUniformMatrix(lightViewProjection, Matrix4x4.Transpose(m));
            Rlgl.ActiveTextureSlot(SHADOW_SLOT);
            Rlgl.EnableTexture(texture);
            int slot = SHADOW_SLOT;
            Rlgl.SetUniform(shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }

        public uint Id { get; }

        public void SetFrame(Matrix4x4 viewProjectionMatrix, Camera camera, Light? light)
        {
            Rlgl.EnableShader(Id);
            // rlgl takes raylib's column-vector matrices, the transposes of System.Numerics' row-vector ones.
            Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProjectionMatrix));
            Set(cameraPosition, camera.Object.Position);
            // Far enough away, things fade into the background behind them: the fog colour at the
            // bottom, the sky's at the top, as the background is drawn.
            Set(fogColor, Rgb(camera.FogColor));
            Set(skyColor, Rgb(camera.SkyColor));
            Set(fog, new Vector3(camera.FogStart, camera.FogEnd, Raylib.GetRenderHeight()));
            Set(lightDirection, light != null ? light.Object.Forward : DefaultLightDirection);
            Set(lightColor, light != null ? Rgb(light.Color) * light.Intensity : Vector3.One);
            Set(ambient, Rgb(light?.Ambient ?? DefaultAmbient));
        }

        public void SetMaterial(Material material, uint texture)
        {
            Set(color, Rgba(material.Color));
            Set(emission, Rgba(material.GetColor(Material.EMISSION_COLOR)));
            Vector2 scale = material.MainTextureScale;
            Vector2 offset = material.MainTextureOffset;
            Set(uvTransform, new Vector4(scale, offset.X, offset.Y));
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            int slot = 0;
            Rlgl.SetUniform(mainTexture, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        int Location(string uniform)
        {
            using Utf8Buffer name = uniform.ToUtf8Buffer();
            return Rlgl.GetLocationUniform(Id, name.AsPointer());
        }

        static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

        static Vector4 Rgba(Color c) => new(c.R, c.G, c.B, c.A);

        static void Set(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

        static void Set(int location, Vector4 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }
}
