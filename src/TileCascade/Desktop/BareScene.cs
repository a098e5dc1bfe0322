using System.Numerics;
using Raylib_cs;

namespace TileCascade.Desktop;

/// <summary>
/// The yardstick of <c>--bench frame</c>: what raylib alone takes for a plane and a thousand
/// instanced boxes of a domino's size under one directional light, with no shadow map, no image
/// passes and no interface, in the game's own window. The game's frame is read against it, since
/// on a shared machine both swing with its load; the bench draws its frames between the game's.
/// </summary>
public sealed unsafe class BareScene : IDisposable
{
    public const int BOXES = 1000;

    const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 normal;
        void main()
        {
            normal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string FRAGMENT = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float light = max(dot(normalize(normal), -lightDirection), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * light), 1.0);
        }
        """;

    readonly Shader shader;
    readonly Mesh box;
    readonly Mesh plane;
    readonly Material boxes;
    readonly Material ground;
    readonly Matrix4x4[] transforms = new Matrix4x4[BOXES];
    readonly Matrix4x4[] still = [Raymath.MatrixTranslate(0, 0, 0)];
    readonly Camera3D camera = new(new Vector3(0, 14, 14), new Vector3(0, 0, -4), Vector3.UnitY, 50, CameraProjection.Perspective);

    /// <summary>Loads the scene into the open window.</summary>
    public BareScene()
    {
        shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Vector3 direction = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), direction, ShaderUniformDataType.Vec3);
        box = Raylib.GenMeshCube(0.5f, 1f, 0.2f);
        plane = Raylib.GenMeshPlane(60, 60, 1, 1);
        boxes = Material(shader, new Color(230, 120, 60, 255));
        ground = Material(shader, new Color(120, 190, 110, 255));
        // Forty rows of twenty-five on the ground before the camera.
        for (int i = 0; i < BOXES; i++)
            transforms[i] = Raymath.MatrixTranslate(i % 25 * 0.6f - 7.2f, 0.5f, i / 25 * 0.8f - 16f);
    }

    /// <summary>Draws one frame, timed by <paramref name="meter"/>, and shows it.</summary>
    public void Frame(FrameMeter meter)
    {
        meter.BeginFrame();
        meter.BeginDraw();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(150, 200, 235, 255));
        Raylib.BeginMode3D(camera);
        Raylib.DrawMeshInstanced(plane, ground, still, 1);
        Raylib.DrawMeshInstanced(box, boxes, transforms, BOXES);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        meter.EndDraw(2, plane.TriangleCount + (long)box.TriangleCount * BOXES);
        meter.EndFrame();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(plane);
        // The materials' maps go; the shader they share goes once.
        Raylib.MemFree(boxes.Maps);
        Raylib.MemFree(ground.Maps);
        Raylib.UnloadShader(shader);
    }

    static Material Material(Shader shader, Color color)
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        return material;
    }
}
