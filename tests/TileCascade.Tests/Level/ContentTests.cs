/*
 * Loads the shipped content folder the way the game does and checks its files, the kind tag of
 * each tile and the error a broken file gives. GameContent.Load needs the running game's
 * SkinManager, so each test opens a sandbox GameFixture first. The broken file is written into a
 * temporary copy, which leaves the shipped folder untouched.
 */
using TileCascade.Engine.Content;
using TileCascade.Tests.Game;

namespace TileCascade.Tests.Level;

public class ContentTests
{
    [Fact]
    public void EveryShippedContentFileLoads()
    {
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        // The counts are lower bounds, so adding tiles does not fail the test, while losing too
        // many does.
        Assert.True(content.Curves.Length >= 5);
        Assert.True(content.Uniques.Length >= 12);
        Assert.True(content.Epics.Length >= 4);
        Assert.True(content.PreInteractives.Length >= 8);
        Assert.True(content.Interactives.Length >= 8);
        Assert.True(content.Fillers.Length >= 2);
        // Every file under the content folder, parts included, not only those the levels use.
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        Assert.Empty(loader.Validate());
    }

    [Fact]
    public void EachTileSaysWhatKindItIsAndKeepsToItsFolder()
    {
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        (SceneObject[] Tiles, string Kind)[] folders =
        [
            (content.Curves, "Curve"), (content.Uniques, "Unique"), (content.Epics, "Epic"),
            (content.PreInteractives, "Pre"), (content.Interactives, "Interactive"), (content.Fillers, "Filler"),
        ];
        // Assert.All passes on an empty array; that the folders hold tiles at all is checked by
        // the test above.
        foreach ((SceneObject[] tiles, string kind) in folders)
            Assert.All(tiles, t => Assert.Equal(kind, t.GetComponent<TemplateInfo>()!.Tags["kind"]));
    }

    [Fact]
    public void ABrokenFileStopsTheStartNamingTheFileTheObjectAndTheProblem()
    {
        string root = Path.Combine(Path.GetTempPath(), "tile-cascade-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One file of a full copy is replaced, so the rest of the content is as shipped and
            // the error can be pinned to that file.
            CopyDirectory(GameContent.DefaultRoot, root);
            // The raw string drops the indentation of its closing quotes, so the YAML starts at
            // column one and the misspelt BoxColider stands on its sixth line, the :6 expected
            // below.
            File.WriteAllText(Path.Combine(root, "tiles/pre/straight.yaml"), """
                name: Straight
                tags: { kind: Pre }
                objects:
                  - name: Ground
                    components:
                      BoxColider: { Size: [8, 1, 20] }
                """);
            using var f = new GameFixture(sandbox: true);
            var e = Assert.Throws<ContentException>(() => GameContent.Load(root, SkinManager.instance!));
            Assert.Contains("tiles/pre/straight.yaml:6", e.Message);
            Assert.Contains("Straight/Ground", e.Message);
            Assert.Contains("BoxColider", e.Message);
            Assert.Contains("BoxCollider", e.Message); // the suggestion
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Each target path is the
        // source path with the root swapped.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
