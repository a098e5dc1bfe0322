/*
 * Tests the tile editor's EditSession by calling its edits and checking the YAML text it keeps,
 * the file it saves or the tile loaded back from that file. The constructor prepares the loader
 * and palette that each test passes to EditSession.Open, and the files the tests write go into a
 * temporary folder. The test framework creates a new instance for each test, so no session, file
 * or undo history carries over.
 */
using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Editor;

public sealed class EditSessionTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor's body, which matters here: the constructor
    /// reads SkinManager.instance, and the fixture has to have set it up by then.
    /// </summary>
    readonly GameFixture fixture = new(sandbox: true);
    readonly ContentLoader loader;
    readonly TilePalette palette;
    readonly string dir = Directory.CreateTempSubdirectory("edit-session-").FullName;

    public EditSessionTests()
    {
        loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        palette = TilePalette.Load(loader);
    }

    /// <summary>
    /// Runs after each test, also a failed one, and removes the folder with whatever the test saved
    /// in it.
    /// </summary>
    public void Dispose()
    {
        fixture.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void AScriptedSessionSavesTheFileAHandWouldWriteAndItLoadsBackToTheSameTile()
    {
        string path = Path.Combine(dir, "slab-walk.yaml");
        // The file does not exist yet, so Open starts a new tile, which takes its name from the
        // file: slab-walk becomes SlabWalk.
        var session = EditSession.Open(path, loader, palette);
        string order = session.Document.Tag("order")!;
        // A new tile comes after every tile of its kind.
        int[] orders = [.. Directory.GetFiles(Path.Combine(GameContent.DefaultRoot, "tiles", "pre")).Select(f => int.Parse(loader.LoadFile(f).GetComponent<TemplateInfo>()!.Tags["order"]))];
        Assert.True(int.Parse(order) > orders.Max());

        session.SetNote("a wall: walk round it");
        int wall = session.Place("parts/wall.yaml", new Vector3(1.1f, 0, 2.4f));
        // Positions snap to quarter units, so -1.3 and 3.1 are saved as -1.25 and 3. The height of
        // 0.5 in the file is not from this call, which passes 0.
        session.Move(wall, new Vector3(-1.3f, 0, 3.1f));
        // A rotation step is 15 degrees, so two steps are saved as 30.
        session.Rotate(wall, 2);
        // Placed only to be undone: the saved file must hold no trace of the pillar.
        session.Place("parts/pillar.yaml", new Vector3(2, 0, -3));
        Assert.True(session.Undo());
        // The chain drawn from the near edge to the far one, round the wall, with a finger's wobble.
        Vector3[] stroke = [.. Enumerable.Range(0, 81).Select(i => new Vector3(2.2f * MathF.Sin(i / 80f * MathF.PI) + 0.03f * MathF.Sin(i), 0, -9.6f + i * 0.245f))];
        int chain = session.DrawChain(null, stroke);
        IReadOnlyList<Vector3> points = session.ChainPoints(chain);
        // The stroke's wobbly ends are replaced by straight runs with x at 0 and anchors one unit
        // apart, the first at z -9.75 and the last at z 10.
        Assert.Equal([new(0, 0, -9.75f), new(0, 0, -8.75f), new(0, 0, -7.75f)], points.Take(3));
        Assert.Equal([new(0, 0, 8), new(0, 0, 9), new(0, 0, 10)], points.TakeLast(3));
        // The anchors between the two runs depend on how the stroke is fitted, so the expected
        // text is built from the session's own points.
        string anchors = string.Join(", ", points.Select(p => $"[{TileYaml.Number(p.X)}, 0, {TileYaml.Number(p.Z)}]"));
        session.Save();

        // The braces are inserted as strings because a bare brace would open an interpolation.
        // Carriage returns are removed so that the line endings of this source file do not matter.
        string expected = $"""
            name: SlabWalk
            tags: {"{"} kind: Pre, order: {order}, note: "a wall: walk round it" {"}"}
            objects:
              - {"{"} use: parts/platform-20.yaml {"}"}
              - {"{"} use: parts/wall.yaml, position: [-1.25, 0.5, 3], rotation: [0, 30, 0] {"}"}

            """.Replace("\r", "");
        string saved = File.ReadAllText(path);
        Assert.StartsWith(expected, saved);
        Assert.EndsWith($"  - use: parts/chain.yaml\n    components:\n      PathCreator: {{ anchors: [{anchors}] }}\n", saved);
        // Both tiles are compared as dumps, which shows that the saved text builds the same
        // objects as the session holds.
        Assert.Equal(TemplateDump.Of(session.Tile!), TemplateDump.Of(loader.LoadFile(path)));
        // The only marks allowed on the finished tile are those that speak of spacings.
        Assert.DoesNotContain(session.Marks, m => !m.Text.Contains("spacings", StringComparison.Ordinal));
    }

    [Fact]
    public void UndoAndRedoWalkTheChangesAndANewChangeDropsWhatWasUndone()
    {
        var session = EditSession.Open(Path.Combine(dir, "steps.yaml"), loader, palette);
        string empty = session.Text;
        int wall = session.Place("parts/wall.yaml", new Vector3(0, 0, 0));
        string placed = session.Text;
        session.Scale(wall, new Vector3(2, 0, 0));
        Assert.Contains("scale: [2.5, 1, 0.6]", session.Text);
        Assert.True(session.Undo());
        Assert.Equal(placed, session.Text);
        Assert.True(session.Undo());
        Assert.Equal(empty, session.Text);
        // Two changes were made and both are undone, so a third undo finds nothing and returns
        // false.
        Assert.False(session.Undo());
        Assert.True(session.Redo());
        Assert.Equal(placed, session.Text);
        session.Delete(wall);
        // The undone scaling could still have been redone here; deleting the wall drops it.
        Assert.False(session.Redo());
        // A part that keeps its size is not scaled, and nothing is undone for it.
        int pad = session.Place("parts/coin-spot.yaml", new Vector3(1, 0, 1));
        string before = session.Text;
        Assert.False(session.Scale(pad, Vector3.One));
        Assert.Equal(before, session.Text);
        // A drag is one step, and a part moved back to where its part puts it writes no position.
        session.BeginDrag();
        session.DragTo(pad, new Vector3(2.1f, 0, 1));
        session.DragTo(pad, new Vector3(0, 0, 0));
        session.EndDrag();
        Assert.Contains("- { use: parts/coin-spot.yaml }", session.Text);
        // A single undo takes back both DragTo calls, because they lie between BeginDrag and
        // EndDrag.
        Assert.True(session.Undo());
        Assert.Equal(before, session.Text);
    }

    [Fact]
    public void SnappingRotatingAndPickingFollowTheGridTheStepsAndThePartsShapes()
    {
        var session = EditSession.Open(Path.Combine(dir, "grid.yaml"), loader, palette);
        int wall = session.Place("parts/wall.yaml", new Vector3(1.13f, 0, -2.3f));
        // 1.13 is nearer to 1.25 than to 1, and -2.3 is nearer to -2.25 than to -2.5.
        Assert.Contains("position: [1.25, 0.5, -2.25]", session.Text);
        session.Snap = false;
        session.Move(wall, new Vector3(1.13f, 0, -2.38f));
        Assert.Contains("position: [1.13, 0.5, -2.38]", session.Text);
        session.Rotate(wall, -1);
        // One step back from 0 is written as 345, not -15; the step forward returns it to 0, and
        // the rotation is then left out of the text.
        Assert.Contains("rotation: [0, 345, 0]", session.Text);
        session.Rotate(wall, 1);
        Assert.DoesNotContain("rotation", session.Text);
        // The wall is picked over the platform under it; beside it, the platform.
        Assert.Equal(wall, session.Pick(new Vector3(1.13f, 0, -2.38f)));
        // Index 0 is the platform, the tile's first object; a point off the platform picks nothing
        // and gives null.
        Assert.Equal(0, session.Pick(new Vector3(-3, 0, 5)));
        Assert.Null(session.Pick(new Vector3(9, 0, 0)));
    }

    [Fact]
    public void ATileTheLevelsDealIsSavedOnlyOnceProvedAsItIsAndADraftElsewhereAtAnyTime()
    {
        // The temporary folder copies the layout of the game's tiles, because the rule goes by
        // where the file lies: the draft further down, outside such a folder, saves without proof.
        string folder = Path.Combine(dir, "tiles", "pre");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "kept.yaml");
        var session = EditSession.Open(path, loader, palette);
        Assert.Contains("prove it first", session.SaveRefusal());
        // Save throws when there is a refusal, and must do so before it creates the file.
        Assert.Throws<InvalidOperationException>(session.Save);
        Assert.False(File.Exists(path));
        // A proof is given for one exact text, so the pillar placed below makes it void, and a run
        // that was lost does not renew it.
        session.Proved(session.Text, ["fps=20 result=won"], allWon: true);
        Assert.Null(session.SaveRefusal());
        session.Place("parts/pillar.yaml", new Vector3(1, 0, 1));
        Assert.Contains("prove it first", session.SaveRefusal());
        session.Proved(session.Text, ["fps=20 result=lost"], allWon: false);
        Assert.Contains("prove it first", session.SaveRefusal());
        session.SetKind(LevelSpawner.Type.Epic);
        // Even with a winning proof the tile is refused, since an Epic tile does not belong in the
        // pre folder. The change of kind also replaced the platform with the 40 one.
        session.Proved(session.Text, [], allWon: true);
        Assert.Contains("in the Pre folder", session.SaveRefusal());
        Assert.Contains("parts/platform-40.yaml", session.Text);

        var draft = EditSession.Open(Path.Combine(dir, "draft.yaml"), loader, palette);
        draft.Save();
        Assert.Equal(draft.Text, File.ReadAllText(Path.Combine(dir, "draft.yaml")));
        // Text that does not build is never written.
        File.WriteAllText(Path.Combine(dir, "bad.yaml"), "name: Bad\ntags: { kind: Pre, order: 1 }\nobjects:\n  - { use: parts/nothing.yaml }\n");
        // Opening a file that names a missing part does not throw; the reason appears in the
        // refusal instead.
        var bad = EditSession.Open(Path.Combine(dir, "bad.yaml"), loader, palette);
        Assert.Contains("there is no file 'parts/nothing.yaml'", bad.SaveRefusal());
    }
}
