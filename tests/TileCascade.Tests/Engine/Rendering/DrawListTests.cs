/*
 * Builds small scenes and checks what DrawList.Build makes of them: the opaque, transparent and
 * shadow-caster batches, and whether the shadow map has to be drawn again, and where. Stage makes
 * a scene with a camera and a light, Put adds renderers, a Step runs the scene, and Build then
 * reads it into the list the test inspects. The shadow tests keep one list over several Builds,
 * since ShadowsChanged and ShadowRegion say how a Build differs from the one before it. A fresh
 * list for each Build would make every map look like a first one.
 */
namespace TileCascade.Tests.Engine.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Shared by the tests, so they must stay as built. A test that edits a mesh or gives it a
    /// coarse form makes its own.
    /// </summary>
    static readonly Mesh Box = MeshBuilder.Box("box", new Vector3(0.5f, 1, 0.2f));
    static readonly Mesh Ball = MeshBuilder.Box("ball", new Vector3(0.4f, 0.4f, 0.4f));

    /// <summary>A portrait screen, a camera at the origin looking along +z, a light from above and to the side.</summary>
    static Scene Stage()
    {
        var scene = new Scene { RethrowErrors = true, ScreenSize = new Vector2(540, 960) };
        scene.CreateObject("camera").AddComponent<Camera>();
        SceneObject sun = scene.CreateObject("sun");
        sun.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();
        return scene;
    }

    /// <summary>
    /// The order of calls matters: it is the order in which renderers come up, and that decides
    /// between batches that are equally near.
    /// </summary>
    static SceneObject Put(Scene scene, Mesh mesh, Material material, Vector3 at)
    {
        SceneObject o = scene.CreateObject(mesh.Name);
        o.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// With the camera at the origin looking along +z, an object's z is its depth, so these numbers
    /// show both which objects a batch holds and their order.
    /// </summary>
    static float[] Depths(DrawBatch batch) => [.. batch.Transforms.ToArray().Select(m => m.Translation.Z)];

    [Fact]
    public void OpaqueRenderersAreBatchedByMeshAndMaterialTheNearestBatchFirstAndWhatIsOutOfViewIsLeftOut()
    {
        using Scene scene = Stage();
        Material red = new("red"), blue = new("blue");
        Put(scene, Box, red, new Vector3(0, 0, 10));
        Put(scene, Ball, red, new Vector3(0, 0, 12));
        Put(scene, Box, red, new Vector3(1, 0, 14));
        // As near as the first red box: after it, in the order they came up.
        Put(scene, Box, blue, new Vector3(1, 0, 10));
        // Last to come up, but nearest.
        Put(scene, Ball, blue, new Vector3(0, 0, 3));
        // Behind the camera, and far off to its side.
        Put(scene, Box, red, new Vector3(0, 0, -10));
        Put(scene, Ball, blue, new Vector3(200, 0, 10));
        scene.Step(1 / 60f);
        var list = new DrawList();

        Assert.True(list.Build(scene));

        // A batch takes its place from its nearest member: 3 for the blue ball, 10 for the red
        // boxes, 10 for the blue box, 12 for the red ball. The red box at 14 is drawn ahead of the
        // ball at 12, because it shares the batch of the one at 10.
        Assert.Equal([(Ball, blue), (Box, red), (Box, blue), (Ball, red)], list.Opaque.Select(b => (b.Mesh, b.Material)));
        Assert.Equal([10f, 14f], Depths(list.Opaque[1]));
        Assert.Empty(list.Transparent);
    }

    [Fact]
    public void TransparentRenderersAreDrawnFarthestFirstAndOnlyNeighboursInThatOrderShareABatch()
    {
        using Scene scene = Stage();
        Material glass = new("glass", Shading.Transparent);
        foreach (float z in (float[])[5, 20, 30, 25])
            Put(scene, Box, glass, new Vector3(0, 0, z));
        Put(scene, Ball, glass, new Vector3(0, 0, 10));
        scene.Step(1 / 60f);
        var list = new DrawList();

        list.Build(scene);

        // Farthest first, the depths run 30, 25, 20, 10, 5. The ball at 10 stands between the
        // boxes, so the box at 5 gets a second batch although its mesh and material match the
        // first. Joined to that one, it would be blended before the ball that lies behind it.
        Assert.Equal([Box, Ball, Box], list.Transparent.Select(b => b.Mesh));
        Assert.Equal([[30f, 25f, 20f], [10f], [5f]], list.Transparent.Select(Depths));
        Assert.Empty(list.Opaque);
        // Transparent renderers cast no shadow.
        Assert.Empty(list.Casters);
    }

    [Fact]
    public void AMeshSmallOnScreenIsDrawnByItsCoarseStandInAndTheShadowByItsCasterWhateverTheMaterial()
    {
        using Scene scene = Stage();
        Mesh fine = MeshBuilder.Box("fine", new Vector3(0.5f, 1, 0.2f));
        // Both boxes have the same size, so only the mesh reference tells which was chosen.
        fine.Coarse = MeshBuilder.Box("coarse", new Vector3(0.5f, 1, 0.2f));
        Material red = new("red"), blue = new("blue");
        Put(scene, fine, red, new Vector3(0, 0, 5));
        Put(scene, fine, red, new Vector3(0, 0, 30));
        Put(scene, fine, blue, new Vector3(0, 0, 8));
        scene.Step(1 / 60f);
        var list = new DrawList();

        list.Build(scene);

        // At 5 and 8 the box is drawn fine, at 30 coarse. The two red ones therefore fall into
        // separate batches, as their meshes now differ.
        Assert.Equal([(fine, red), (fine, blue), (fine.Coarse, red)], list.Opaque.Select(b => (b.Mesh, b.Material)));
        // The shadow map draws the coarse one for all three within its reach, in one batch.
        DrawBatch caster = Assert.Single(list.Casters);
        Assert.Same(fine.Coarse, caster.Mesh);
        // Casters stay in the order they came up, 5, 30, 8, and are not sorted by depth.
        Assert.Equal([5f, 30f, 8f], Depths(caster));

        // Coarse is still set, so this shows that a mesh's own ShadowCaster goes before it.
        fine.ShadowCaster = Ball;
        list.Build(scene);
        Assert.Same(Ball, Assert.Single(list.Casters).Mesh);
    }

    /// <summary>
    /// The names are matched again in the switch and in the last assertions. A case added here is
    /// expected to redraw the map unless it is also listed among the exceptions there.
    /// </summary>
    public static TheoryData<string> Changes() => ["nothing", "a material's colour", "a caster moves", "its mesh is edited", "a caster goes", "the camera glides a little", "the camera moves on", "shadows come back"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheShadowMapIsDrawnAgainOnlyWhenSomethingInItMovedOrChanged(string change)
    {
        using Scene scene = Stage();
        Material red = new("red");
        Mesh mesh = MeshBuilder.Box("box", new Vector3(0.5f, 1, 0.2f));
        SceneObject a = Put(scene, mesh, red, new Vector3(0, 0, 10));
        SceneObject b = Put(scene, Ball, red, new Vector3(1, 0, 12));
        scene.Step(1 / 60f);
        var list = new DrawList();
        Light light = scene.Lights.Items[0];
        // The list has already built once without shadows here, so the Build below must report a
        // change although the list is no longer new.
        if (change == "shadows come back")
        {
            light.Shadows = false;
            list.Build(scene);
            Assert.Null(list.ShadowViewProjection);
            light.Shadows = true;
        }
        Assert.True(list.Build(scene));
        Assert.True(list.ShadowsChanged, "a first frame with shadows draws them");
        // This Build is also the baseline: what the switch changes is compared with the state it
        // leaves.
        Assert.False(list.Build(scene) && list.ShadowsChanged, "nothing moved");

        switch (change)
        {
            case "a material's colour": red.Color = Color.White; break;
            // Even a thousandth of a unit counts as a move.
            case "a caster moves": a.Position += new Vector3(0, 0, 0.001f); break;
            case "its mesh is edited": mesh.Vertices = [.. mesh.Vertices.Select(v => v * 1.1f)]; break;
            case "a caster goes": b.SetActive(false); break;
            // A small glide leaves the map where it stands; the ten units of the next case carry
            // it on to a new place.
            case "the camera glides a little": scene.MainCamera!.Object.Position += new Vector3(0, 0, 0.05f); break;
            case "the camera moves on": scene.MainCamera!.Object.Position += new Vector3(0, 0, 10f); break;
        }
        scene.Step(1 / 60f);
        list.Build(scene);

        Assert.Equal(change is not ("nothing" or "a material's colour" or "shadows come back" or "the camera glides a little"), list.ShadowsChanged);
        Assert.NotNull(list.ShadowViewProjection);
        // Only a moved caster leaves the rest of the map as it was.
        Assert.Equal(change == "a caster moves", list.ShadowRegion != null);
    }

    [Fact]
    public void WhereCastersMovedOnlyTheTexelsRoundTheirOldAndNewPlacesAreDrawnAgain()
    {
        using Scene scene = Stage();
        Material red = new("red");
        SceneObject mover = Put(scene, Box, red, new Vector3(0, 0, 10));
        SceneObject still = Put(scene, Box, red, new Vector3(3, 0, 20));
        scene.Step(1 / 60f);
        var list = new DrawList();
        list.Build(scene);
        // No region means that the whole map is drawn, as on a first Build.
        Assert.Null(list.ShadowRegion);
        Matrix4x4 light = list.ShadowViewProjection!.Value;

        Vector3 from = mover.Position;
        mover.Position += new Vector3(1, 0, 0);
        scene.Step(1 / 60f);
        list.Build(scene);

        Assert.True(list.ShadowsChanged);
        // A region is only of use while the light's matrix stands still: the texels outside it
        // keep what was drawn with the old one. It also lets the test use one matrix for both
        // places.
        Assert.Equal(light, list.ShadowViewProjection);
        TexelRect region = list.ShadowRegion!.Value;
        Assert.True(Inside(region, Texel(light, from)) && Inside(region, Texel(light, mover.Position)), $"{region} holds the box's old and new places");
        Assert.False(Inside(region, Texel(light, still.Position)), $"{region} leaves out the box that stood still");
        // The cast makes the product 64 bits wide. The bound is one hundredth of the map's texels.
        Assert.True((long)region.Width * region.Height < DrawList.SHADOW_SIZE * DrawList.SHADOW_SIZE / 100, $"{region} is a small part of the map");
    }

    /// <summary>
    /// Takes a world position through the light's matrix to -1..1, then to 0..1, then to texels: -1
    /// gives 0, 0 gives half of SHADOW_SIZE and 1 gives SHADOW_SIZE. There is no division by W, so
    /// it holds only for a parallel projection, where W stays 1.
    /// </summary>
    static Vector2 Texel(Matrix4x4 light, Vector3 at)
    {
        Vector4 p = Vector4.Transform(new Vector4(at, 1), light);
        return (new Vector2(p.X, p.Y) * 0.5f + new Vector2(0.5f)) * DrawList.SHADOW_SIZE;
    }

    static bool Inside(TexelRect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    [Fact]
    public void TheShadowMapHoldsTheViewAsTheCameraGlidesThroughSteps()
    {
        using Scene scene = Stage();
        Camera camera = scene.MainCamera!;
        var list = new DrawList();
        var moves = 0;
        Matrix4x4? last = null;
        for (int i = 0; i < 200; i++)
        {
            camera.Object.Position = new Vector3(0.01f * i, 0, 0.1f * i);
            scene.Step(1 / 60f);
            list.Build(scene);
            Matrix4x4 light = list.ShadowViewProjection!.Value;
            // The first frame counts as a move, since last is still null. The lower bound of 2
            // below thus asks for at least one real one.
            if (light != last)
                moves++;
            last = light;
            // The ground seen within the shadow's reach stays inside the map, wherever the corner stands.
            foreach (float d in (ReadOnlySpan<float>)[camera.NearClip, 40f])
                foreach (float sx in (ReadOnlySpan<float>)[-1, 1])
                    foreach (float sy in (ReadOnlySpan<float>)[-1, 1])
                    {
                        // Pi / 360 turns the full angle in degrees into half of it in radians. At
                        // 60 degrees the tangent is 0.577, so at distance 40 the view reaches 23.1
                        // up and down, and that times the aspect to each side.
                        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
                        Vector3 corner = camera.Object.Position + d * (camera.Object.Forward + sx * tan * camera.Aspect * camera.Object.Right + sy * tan * camera.Object.Up);
                        Vector4 p = Vector4.Transform(new Vector4(corner, 1), light);
                        Assert.InRange(p.X, -1f, 1f);
                        Assert.InRange(p.Y, -1f, 1f);
                        Assert.InRange(p.Z, -1f, 1f);
                    }
        }
        // Twenty units of glide, in steps of four: a handful of moves, not one a frame.
        Assert.InRange(moves, 2, 20);
    }
}
