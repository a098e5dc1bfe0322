/*
 * Drives tile components through physics and activation and checks the state they leave behind.
 * Tests that need pools or the level spawner run a whole game through GameFixture, and the others
 * build a bare Scene and step it themselves. In the bare scenes Trigger makes a zone, the
 * component under test is added to it, Ball drops a body towards it and Run advances time until
 * the ball has entered or left. Nothing moves between calls to Run, so objects can be created and
 * then repositioned before physics sees them.
 */
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Engine.Rendering;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Presentation;

namespace TileCascade.Tests.Levels;

/// <summary>The components tiles carry: ledge sides, obstacle outlines, the wake-up zone and the clean-up zone.</summary>
public class TileComponentTests
{
    const float STEP = 1 / 60f;

    /// <summary>
    /// Converts seconds to whole 1/60 s steps, so 0.75 gives 45. Rounding keeps a float product
    /// that lands just under a whole number from losing a step.
    /// </summary>
    static void Run(Scene scene, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 60); i < n; i++)
            scene.Step(STEP);
    }

    /// <summary>
    /// The box is a trigger, so balls pass through it and are only reported, where a solid box
    /// would stop them. The zone sits at the origin until the caller moves it, and the caller adds
    /// the behaviour afterwards.
    /// </summary>
    static BoxCollider Trigger(Scene scene, string name, Vector3 size)
    {
        SceneObject zone = scene.CreateObject(name);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A small ball that falls from <paramref name="height"/> straight down through the origin.</summary>
    static Rigidbody Ball(Scene scene, string name, float height)
    {
        // The body and its collider are put together inside one build block, which closes on
        // return, so the caller gets a finished ball.
        using (scene.BeginBuild())
        {
            SceneObject o = scene.CreateObject(name);
            o.Position = new Vector3(0, height, 0);
            var body = o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().Radius = 0.2f;
            return body;
        }
    }

    /// <summary>
    /// Activity in the pool is the evidence here: the sides already active are noted first, and
    /// whatever is active beyond them must come from the spawner.
    /// </summary>
    [Fact]
    public void ALedgeSpawnerTakesANewLedgeSideAtItsPlaceAndScaleOnEveryActivation()
    {
        using var f = new GameFixture(sandbox: true);
        Queue<SceneObject> sides = Pools.instance!.pools[(int)Pools.PoolType.LedgeSidesTemplate];
        SceneObject tile = f.Scene.CreateObject("Tile");
        tile.Position = new Vector3(3, 0, 40);
        SceneObject edge = f.Scene.CreateObject("Edge", tile);
        edge.LocalPosition = new Vector3(-4.1f, -0.4f, 2);
        edge.LocalScale = new Vector3(0.2f, 1.2f, 10);
        SceneObject[] before = [.. sides.Where(s => s.ActiveSelf)];

        // The edge is placed and scaled before this, because the spawner acts as soon as it is
        // added; no step runs before the check. The expected place is the edge's world position: 3
        // - 4.1 = -1.1 across and 40 + 2 = 42 along.
        edge.AddComponent<LedgeSpawner>();
        SceneObject first = Assert.Single(sides.Where(s => s.ActiveSelf).Except(before));
        Assert.True(Vector3.Distance(new Vector3(-1.1f, -0.4f, 42), first.Position) < 1e-4f, $"at {first.Position}");
        Assert.Equal(new Vector3(0.2f, 1.2f, 10), first.LocalScale);
        Assert.Equal(Quaternion.Identity, first.Rotation);

        // Switching the parent off and on reactivates the edge below it, which must take another
        // side from the pool and leave the first one where it is.
        tile.SetActive(false);
        tile.SetActive(true);
        SceneObject second = Assert.Single(sides.Where(s => s.ActiveSelf).Except(before).Except([first]));
        Assert.Equal(first.Position, second.Position);
        Assert.True(first.ActiveSelf); // the first stays until the level is cleaned
    }

    /// <summary>
    /// The expected border scale is 1 / (thickness * wall size) and the expected sprite size is
    /// wall size * thickness. For a wall of 2 by 4 at thickness 5 that gives scales 0.1 and 0.05
    /// and sizes 10 and 20. Multiplied by the wall's own scale, the border scale is 0.2 both ways,
    /// so the outline is equally wide on both axes, while 10 * 0.2 = 2 still spans the wall.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 5f, 0.1f, 0.05f, 10f, 20f)]
    [InlineData(5f, 0.5f, 5f, 0.04f, 0.4f, 25f, 2.5f)]
    [InlineData(1f, 1f, 2f, 0.5f, 0.5f, 2f, 2f)]
    public void AnObstacleKeepsItsPatternDensityAndItsOutlineWidthAtAnySize(float x, float z, float thickness, float borderX, float borderY, float sizeX, float sizeY)
    {
        using var scene = new Scene { RethrowErrors = true };
        var shared = new Material("wall") { MainTexture = new Texture("stripes", 4, 4) };
        ObstacleScaler scaler;
        MeshRenderer body;
        SpriteRenderer border;
        // The scaler's fields are filled in before the block closes, and the results are checked
        // straight after it without a step, so the scaling has to happen when the build completes.
        using (scene.BeginBuild())
        {
            SceneObject wall = scene.CreateObject("Wall");
            wall.LocalScale = new Vector3(x, 1, z);
            body = wall.AddComponent<MeshRenderer>();
            body.Material = shared;
            border = scene.CreateObject("Border", wall).AddComponent<SpriteRenderer>();
            scaler = wall.AddComponent<ObstacleScaler>();
            scaler.crossesRenderer = body;
            scaler.border = border;
            scaler.borderThicknessScale = thickness;
        }

        // The scaler must give the wall a material of its own, as writing the texture scale to the
        // shared one would change the pattern on other walls.
        Assert.NotSame(shared, body.Material);
        Assert.Equal(new Vector2(x, z), body.Material!.MainTextureScale);
        Assert.Equal(Vector2.One, shared.MainTextureScale); // other walls share it and keep theirs
        Assert.Equal(borderX, border.Object.LocalScale.X, 4);
        Assert.Equal(borderY, border.Object.LocalScale.Y, 4);
        Assert.Equal(0, border.Object.LocalScale.Z);
        Assert.Equal(new Vector2(sizeX, sizeY), border.Size);
    }

    [Fact]
    public void ATileActivatorWakesItsDirectChildrenOnTheFirstEntryOnly()
    {
        using var scene = new Scene { RethrowErrors = true };
        BoxCollider box = Trigger(scene, "Wake", new Vector3(2, 2, 2));
        SceneObject pad = scene.CreateObject("Pad", box.Object);
        SceneObject wall = scene.CreateObject("Wall", box.Object);
        SceneObject stud = scene.CreateObject("Stud", wall);
        // Each object is switched off by itself, the stud included. Waking the wall therefore
        // leaves the stud's own flag false, which is how the test tells direct children from
        // deeper ones.
        pad.SetActive(false);
        wall.SetActive(false);
        stud.SetActive(false);
        box.Object.AddComponent<TileActivator>();

        Run(scene, 0.5f);
        Assert.False(pad.ActiveSelf); // nothing has come yet

        Ball(scene, "first", 3);
        Run(scene, 1f);
        Assert.True(pad.ActiveSelf);
        Assert.True(wall.ActiveSelf);
        Assert.False(stud.ActiveSelf); // only the direct children
        // The zone's collider is switched off after the first entry, so a later ball has nothing
        // to enter.
        Assert.False(box.Enabled);

        // Hidden again by hand, so that a second wake-up would show.
        pad.SetActive(false);
        Ball(scene, "second", 3);
        Run(scene, 1f);
        Assert.False(pad.ActiveSelf);
    }

    /// <summary>
    /// The two zones stand five units apart and are two wide, so neither ball touches the other's
    /// zone. One ball falls through and out; the other settles on a floor whose top is at y 0, with
    /// its centre near 0.2, well inside a zone reaching from -0.5 to 1.5.
    /// </summary>
    [Fact]
    public void ACleanUpZoneDeactivatesWhatLeavesItAndLeavesWhatStaysInside()
    {
        using var scene = new Scene { RethrowErrors = true };
        BoxCollider zone = Trigger(scene, "Catch", new Vector3(2, 2, 2));
        zone.Object.Position = new Vector3(0, 0, 0);
        zone.Object.AddComponent<GarbageCollector>();
        SceneObject floor = scene.CreateObject("Floor");
        floor.Position = new Vector3(5, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);

        Rigidbody through = Ball(scene, "through", 3);
        Rigidbody resting = Ball(scene, "resting", 3);
        resting.Object.Position = new Vector3(5, 0.5f, 0); // rests on the floor, inside a second zone below
        BoxCollider keep = Trigger(scene, "Keep", new Vector3(2, 2, 2));
        keep.Object.Position = new Vector3(5, 0.5f, 0);
        keep.Object.AddComponent<GarbageCollector>();

        Run(scene, 0.75f);
        Assert.True(through.Object.ActiveSelf); // falling through the zone: inside it now
        Run(scene, 0.75f);
        Assert.False(through.Object.ActiveSelf);
        Assert.True(resting.Object.ActiveSelf);
    }

    [Fact]
    public void CleaningALevelReturnsEveryPooledObject()
    {
        using var f = new GameFixture();
        Pools pools = Pools.instance!;
        f.StepSeconds(1); // past the menu's own build of the current level
        LevelSpawner.instance!.SpawnLevel(2);
        f.Step(30); // the laid chains reveal their dominoes
        // Spawning one object of each kind by hand means that no pool is checked only because the
        // level happened to leave it unused.
        foreach (Pools.PoolType kind in Enum.GetValues<Pools.PoolType>())
            pools.Spawn(kind, new Vector3(0, 1, 10), Quaternion.Identity, null);
        Assert.Contains(pools.pools[(int)Pools.PoolType.DominoTemplate], d => d.ActiveSelf);
        Assert.Contains(pools.pools[(int)Pools.PoolType.LedgeSidesTemplate], d => d.ActiveSelf);

        // The children are copied before the cleaning, since afterwards the holder can no longer
        // be relied on to list them. Pooled objects must be inactive at once, while the level's
        // own objects are checked for destruction a frame later; the holder itself has to survive
        // for the next level.
        SceneObject[] level = [.. LevelSpawner.instance.levelHolder!.Children];
        LevelSpawner.instance.CleanLevel();
        foreach (Pools.PoolType kind in Enum.GetValues<Pools.PoolType>())
            Assert.DoesNotContain(pools.pools[(int)kind], o => o.ActiveSelf);
        f.Step();
        Assert.All(level, o => Assert.True(o.IsDestroyed, o.Name));
        Assert.False(LevelSpawner.instance.levelHolder.IsDestroyed);
    }

    [Fact]
    public void ATapHintShowsItsTextTheFirstTimeItsKindComesNearAndNeverAgainThatSession()
    {
        using var scene = new Scene { RethrowErrors = true };
        TapHintBoard board = scene.CreateObject("TapHint").AddComponent<TapHintBoard>();
        Label label = scene.CreateObject("Text", board.Object).AddComponent<Label>();
        board.label = label;
        label.Object.SetActive(false);

        // Zones from earlier passes stay in the scene, so each pass uses its own x, ten units from
        // the last. The ball is created at x 0 and moved before any step runs, so it never falls
        // through the first zone again.
        void Pass(string text, float x)
        {
            BoxCollider zone = Trigger(scene, "Hint", new Vector3(2, 2, 2));
            zone.Object.Position = new Vector3(x, 20, 0);
            zone.Object.AddComponent<TapHint>().text = text;
            Rigidbody ball = Ball(scene, "ball", 23);
            ball.Object.Position = new Vector3(x, 23, 0);
            Run(scene, 1f);
        }

        Pass("Tap the cannon to fire it", 0);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("Tap the cannon to fire it", label.Text);
        Run(scene, 4f);
        Assert.False(label.Object.ActiveSelf); // gone after a few seconds

        Pass("Tap the cannon to fire it", 10); // another cannon: said once is enough
        Assert.False(label.Object.ActiveSelf);
        Pass("Tap the hammer to swing it", 20);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("Tap the hammer to swing it", label.Text);
    }
}
