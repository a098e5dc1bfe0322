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
/// Draws the scene's mesh renderers through its main camera as its <see cref="DrawList"/> sorts
/// them: each batch by one instanced call, the opaque ones first, then the transparent ones,
/// blended and without writing depth. A mesh is uploaded when first drawn and again whenever its
/// version grows.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    const int MAX_VERTICES = ushort.MaxValue + 1;
    const int GL_VERTEX_SHADER = 0x8B31;
    const int GL_FRAGMENT_SHADER = 0x8B30;
    const int CULL_FACE_FRONT = 0;
    const int CULL_FACE_BACK = 1;
    // The instance transform takes four vertex attribute slots from here; the shaders say the same.
    const uint INSTANCE_ATTRIBUTE = 4;
    // The texture unit of the shadow map; the material's texture takes unit 0.
    const int SHADOW_SLOT = 1;

    static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
    static readonly Color DefaultAmbient = new(0.45f, 0.47f, 0.52f);

    readonly TextureCache textures;
    // The scene's programs by shading and by whether the material has a texture: a texture read
    // costs the software renderer as much as much of the lighting, and most materials have none.
    readonly ShaderProgram[] programs;
    readonly DepthProgram depth;
    readonly DrawList list = new();
    readonly Dictionary<Mesh, GpuMesh> meshes = [];
    readonly Dictionary<DrawBatch, InstanceBuffer> instances = [];
    readonly InstanceBuffer transparentInstances = new();
    Vertex[] vertexScratch = [];
    ushort[] indexScratch = [];

    /// <summary>Instanced draw calls of meshes in the last frame.</summary>
    public int Calls { get; private set; }

    /// <summary>Mesh triangles drawn in the last frame.</summary>
    public long Triangles { get; private set; }

    public SceneRenderer(TextureCache textures)
    {
        this.textures = textures;
        uint vertex = Compile("scene.vert", GL_VERTEX_SHADER);
        uint matteVertex = Compile("scene.vert", GL_VERTEX_SHADER, MATTE);
        programs =
        [
            new ShaderProgram(vertex, Compile("lit.frag", GL_FRAGMENT_SHADER), "lit"),
            new ShaderProgram(vertex, Compile("lit.frag", GL_FRAGMENT_SHADER, TEXTURED), "lit"),
            new ShaderProgram(matteVertex, Compile("lit.frag", GL_FRAGMENT_SHADER, MATTE), "matte"),
            new ShaderProgram(matteVertex, Compile("lit.frag", GL_FRAGMENT_SHADER, MATTE + TEXTURED), "matte"),
            new ShaderProgram(vertex, Compile("unlit.frag", GL_FRAGMENT_SHADER), "unlit"),
            new ShaderProgram(vertex, Compile("unlit.frag", GL_FRAGMENT_SHADER, TEXTURED), "unlit"),
        ];
        depth = new DepthProgram(Compile("depth.vert", GL_VERTEX_SHADER), Compile("depth.frag", GL_FRAGMENT_SHADER));
    }

    /// <summary>Clears the screen and draws the scene; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene)
    {
        Calls = 0;
        Triangles = 0;
        Camera? camera = scene.MainCamera;
        bool any = list.Build(scene, shadows: !shadowsFailed);
        // An opaque sky's gradient fills whatever the meshes leave uncovered: only the depth needs clearing under it.
        bool sky = any && camera!.SkyColor != camera.ClearColor && camera.SkyColor.A >= 1 && camera.ClearColor.A >= 1;
        if (sky)
            Gl.Clear(Gl.DEPTH_BUFFER_BIT);
        else
            Raylib.ClearBackground(camera == null ? Raylib_cs.Color.Black : ToRaylib(camera.ClearColor));
        foreach (DrawBatch batch in list.Forgotten)
            if (instances.Remove(batch, out InstanceBuffer? buffer))
                buffer.Release();
        if (list.Frame % DrawList.IDLE_FRAMES == 0)
            ReleaseIdle();
        if (!any || camera == null)
            return;
        // A see-through sky is laid over the cleared colour before the meshes, as it always was.
        if (!sky && camera.SkyColor != camera.ClearColor)
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), ToRaylib(camera.SkyColor), ToRaylib(camera.ClearColor));

        // Whatever raylib has queued goes out before the state changes under it.
        Rlgl.DrawRenderBatchActive();
        try
        {
            Matrix4x4? lightViewProjection = DrawShadowMap();
            Matrix4x4 viewProjection = list.ViewProjection;
            foreach (ShaderProgram program in programs)
            {
                program.SetFrame(viewProjection, camera, list.Light);
                program.SetShadow(lightViewProjection, shadowTexture, list.Light?.ShadowStrength ?? 0);
            }

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // The view matrix mirrors z, so the meshes' front faces wind clockwise on screen: GL's "front".
            Rlgl.SetCullFace(CULL_FACE_FRONT);
            Rlgl.DisableColorBlend();
            foreach (DrawBatch batch in list.Opaque)
                DrawInstances(batch, InstancesOf(batch));
            if (sky)
                DrawSky(camera);

            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (DrawBatch run in list.Transparent)
                DrawInstances(run, transparentInstances);
            DrawEffects(scene, camera, list.View, list.Projection);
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
    }

    /// <summary>
    /// The sky's gradient at the far plane behind the opaque meshes, so that only the pixels they
    /// left uncovered are shaded: drawn first, it was a whole screen of pixels shaded for nothing.
    /// </summary>
    static void DrawSky(Camera camera)
    {
        Rlgl.DisableShader();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // raylib's screen projection puts z = −1 on the far plane, the cleared depth, which rlgl's
        // less-or-equal depth test lets through and everything drawn nearer holds back.
        float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib_cs.Color top = ToRaylib(camera.SkyColor), bottom = ToRaylib(camera.ClearColor);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        SkyCorner(top, 0, 0);
        SkyCorner(bottom, 0, h);
        SkyCorner(bottom, w, h);
        SkyCorner(top, w, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    static void SkyCorner(Raylib_cs.Color c, float x, float y)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(x, y, -1);
    }

    InstanceBuffer InstancesOf(DrawBatch batch)
    {
        if (!instances.TryGetValue(batch, out InstanceBuffer? buffer))
            instances.Add(batch, buffer = new InstanceBuffer());
        return buffer;
    }

    void DrawInstances(DrawBatch batch, InstanceBuffer buffer)
    {
        if (Upload(batch.Mesh) is not GpuMesh mesh)
            return;
        Material material = batch.Material!;
        int kind = material.Shading switch { Shading.Lit => 0, Shading.Matte => 2, _ => 4 };
        ShaderProgram program = programs[kind + (material.MainTexture != null ? 1 : 0)];
        Rlgl.EnableShader(program.Id);
        program.SetMaterial(material, TextureOf(material));
        Instanced(mesh, batch.Transforms, buffer);
        Rlgl.DisableVertexArray();
    }

    /// <summary>One instanced draw of the mesh with the current program, a transform an instance.</summary>
    void Instanced(GpuMesh mesh, ReadOnlySpan<Matrix4x4> transforms, InstanceBuffer buffer)
    {
        uint id = buffer.Upload(transforms);
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(id);
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(INSTANCE_ATTRIBUTE + column, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)column * sizeof(Vector4));
            Rlgl.EnableVertexAttribute(INSTANCE_ATTRIBUTE + column);
            Rlgl.SetVertexAttributeDivisor(INSTANCE_ATTRIBUTE + column, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, transforms.Length);
        Calls++;
        Triangles += (long)mesh.IndexCount / 3 * transforms.Length;
    }

    uint TextureOf(Material material) =>
        material.MainTexture is { } texture ? textures.Get(texture).Id : Rlgl.GetTextureIdDefault();

    /// <summary>The mesh on the GPU, uploaded again if it changed; null when it has nothing to draw.</summary>
    GpuMesh? Upload(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? gpu))
            meshes.Add(mesh, gpu = new GpuMesh());
        gpu.LastDrawn = list.Frame;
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
        int before = list.Frame - DrawList.IDLE_FRAMES;
        foreach ((Mesh mesh, GpuMesh gpu) in meshes)
        {
            if (gpu.LastDrawn < before)
            {
                gpu.Release();
                meshes.Remove(mesh);
            }
        }
    }

    const string TEXTURED = "#define TEXTURED\n";
    const string MATTE = "#define MATTE\n";

    /// <param name="defines">Lines put in after the source's first (its #version).</param>
    static uint Compile(string file, int stage, string defines = "")
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Drawing", "Shaders", file);
        string source = File.ReadAllText(path);
        int line = source.IndexOf('\n') + 1;
        using Utf8Buffer code = source.Insert(line, defines).ToUtf8Buffer();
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
        foreach (InstanceBuffer buffer in instances.Values)
            buffer.Release();
        instances.Clear();
        transparentInstances.Release();
        ReleaseShadowMap();
        Rlgl.UnloadShaderProgram(depth.Id);
        foreach (ShaderProgram program in programs)
            Rlgl.UnloadShaderProgram(program.Id);
    }

    [StructLayout(LayoutKind.Sequential)]
    readonly struct Vertex(Vector3 position, Vector3 normal, Vector2 uv, uint color)
    {
        public readonly Vector3 Position = position;
        public readonly Vector3 Normal = normal;
        public readonly Vector2 Uv = uv;
        public readonly uint Color = color;
    }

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
            float settings = lightMatrix != null ? strength : 0;
            Rlgl.SetUniform(shadow, &settings, (int)ShaderUniformDataType.Float, 1);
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
