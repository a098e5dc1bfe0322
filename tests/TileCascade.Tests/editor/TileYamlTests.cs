/*
 * Checks that putting a shipped tile through TileDocument and back to text loses nothing. Each
 * tile is parsed and its text written to a temporary folder; the shipped file and the copy are
 * then both built, dumped by TemplateDump and compared. The text itself may differ from the
 * shipped file, as only the built templates have to match, but saving a second time must give the
 * same text again.
 */
using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Editor;

public class TileYamlTests
{
    static string TilesRoot => Path.Combine(GameContent.DefaultRoot, "tiles");

    /// <summary>
    /// Paths are relative to the content root, the form LoadTemplate is given below, and sorted
    /// ordinally so the order is the same on every machine.
    /// </summary>
    public static TheoryData<string> Tiles() => [.. Directory.GetFiles(TilesRoot, "*.yaml", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(GameContent.DefaultRoot, f)).Order(StringComparer.Ordinal)];

    [Fact]
    public void EveryTileSavedWithoutChangesBuildsTheSameTemplate()
    {
        using var f = new GameFixture(sandbox: true);
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        string dir = Directory.CreateTempSubdirectory("tile-yaml-").FullName;
        try
        {
            var faults = new List<string>();
            foreach (string tile in Tiles())
            {
                string text = File.ReadAllText(Path.Combine(GameContent.DefaultRoot, tile));
                string saved = TileDocument.Parse(text, "").Text;
                // The copies lie flat in one folder; each is loaded before the next is written, so
                // two tiles sharing a file name would not disturb each other.
                string copy = Path.Combine(dir, Path.GetFileName(tile));
                File.WriteAllText(copy, saved);
                string before = TemplateDump.Of(loader.LoadTemplate(tile));
                string after;
                try
                {
                    after = TemplateDump.Of(loader.LoadFile(copy));
                }
                catch (ContentException e)
                {
                    // A copy that does not load has no dump to compare, so it is noted with its
                    // text and the loop goes on to the next tile.
                    faults.Add($"{tile}: {e.Message}\n{saved}");
                    continue;
                }
                if (before != after)
                    faults.Add($"{tile} builds another template once saved:\n{FirstDifference(before, after)}\n{saved}");
                // Saving is settled: a saved file saves as itself.
                Assert.Equal(saved, TileDocument.Parse(saved, "").Text);
            }
            Assert.True(faults.Count == 0, string.Join("\n\n", faults));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Compares line by line as far as the shorter text reaches; when all of those agree, the only
    /// difference left is the length.
    /// </summary>
    static string FirstDifference(string a, string b)
    {
        string[] x = a.Split('\n'), y = b.Split('\n');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
            if (x[i] != y[i])
                return $"  was: {x[i]}\n  now: {y[i]}";
        return "  (one is longer)";
    }
}
