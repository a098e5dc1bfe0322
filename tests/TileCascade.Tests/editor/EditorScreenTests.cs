/*
 * Checks the editor's screen as built from its YAML file: where its buttons and palette rows
 * answer, and what the build reports when a control the editor binds is absent. The game fixture
 * must be up before a loader is made, because Loader reads SkinManager.instance. xUnit makes a new
 * instance of the class for each test, so each gets a fixture of its own, which Dispose closes.
 */
using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Editor;

public sealed class EditorScreenTests : IDisposable
{
    static readonly Vector2 Size = new(1200, 860);
    readonly GameFixture fixture = new(sandbox: true);

    public void Dispose() => fixture.Dispose();

    ContentLoader Loader(string root) => new(root, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);

    /// <summary>
    /// A click takes two frames at one point, so the screen sees the button go down and then come
    /// up.
    /// </summary>
    static void Click(EditorScreen screen, Vector2 at)
    {
        screen.Step(at, down: true, 1 / 60f, Size);
        screen.Step(at, down: false, 1 / 60f, Size);
    }

    [Fact]
    public void TheBarsButtonsAndThePalettesRowsAnswerWhereTheFilePutsThem()
    {
        var commands = new List<string>();
        var picks = new List<int>();
        using var screen = new EditorScreen(Loader(GameContent.DefaultRoot), ["wall", "pillar", "chain"], commands.Add, picks.Add);
        // Undo is 244 to 332 along the bar, which is the top 34.
        Click(screen, new Vector2(288, 17));
        Click(screen, new Vector2(1050, 17));
        // The palette's rows, 22 high, from 62 down.
        Click(screen, new Vector2(60, 62 + 22 + 11));
        Assert.Equal(["Undo", "Save"], commands);
        // y is 62 + 22 + 11 = 95, the middle of the row from 84 to 106; that is the second row, so
        // index 1.
        Assert.Equal([1], picks);
        Assert.True(screen.IsOver(new Vector2(60, 500)));
        Assert.False(screen.IsOver(new Vector2(530, 400)));
    }

    [Fact]
    public void AScreenWithoutAControlTheEditorBindsSaysWhichIsMissing()
    {
        string root = Directory.CreateTempSubdirectory("editor-screen-").FullName;
        try
        {
            foreach (string f in Directory.GetFiles(Path.Combine(GameContent.DefaultRoot, "screens"), "*.yaml", SearchOption.AllDirectories))
            {
                string to = Path.Combine(root, Path.GetRelativePath(GameContent.DefaultRoot, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            string file = Path.Combine(root, EditorScreen.FILE);
            // The rename depends on this exact text: were it written otherwise in the file,
            // nothing would change, the screen would build and Assert.Throws would fail.
            File.WriteAllText(file, File.ReadAllText(file).Replace("{ name: Prove,", "{ name: Proof,"));
            ContentException e = Assert.Throws<ContentException>(() => new EditorScreen(Loader(root), [], _ => { }, _ => { }));
            Assert.Contains("screens/editor.yaml: Editor: the editor binds Bar/Prove (Button), which the screen does not have", e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
