/*
 * Holds the shipped tiles to TileRules.Check and shows that the check notices when a tile breaks a
 * rule. One test runs it over the tiles of the loaded content and expects no marks. The other
 * takes a shipped tile's text, changes one piece of it in memory, builds the tile from that and
 * looks for the expected mark. Both read the tile's kind from its template tags, since the check
 * takes the kind beside the tile.
 */
using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tests.Editor;

public class TileRulesTests
{
    [Fact]
    public void EveryShippedTileKeepsTheRules()
    {
        // The fixture must come before the content is loaded, as the load reads
        // SkinManager.instance.
        using var f = new GameFixture(sandbox: true);
        GameContent content = GameContent.Load(GameContent.DefaultRoot, SkinManager.instance!);
        // Faults are gathered over all the tiles and asserted once at the end, so one run lists
        // every tile that breaks a rule.
        var faults = new List<string>();
        foreach (SceneObject tile in content.Curves.Concat(content.Uniques).Concat(content.Epics).Concat(content.PreInteractives).Concat(content.Interactives).Concat(content.Fillers))
        {
            // The tag must spell a LevelSpawner.Type name exactly, as Enum.Parse throws on
            // anything else.
            var kind = Enum.Parse<LevelSpawner.Type>(tile.GetComponent<TemplateInfo>()!.Tags["kind"]);
            foreach (TileRules.Mark mark in TileRules.Check(tile, kind))
                faults.Add($"{tile.GetComponent<TemplateInfo>()!.Source} [{mark.Entry}]: {mark.Text}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>A shipped tile with one line changed, and the words the broken rule is marked with on the object that breaks it (-1: the tile).</summary>
    public static TheoryData<string, string, string, int, string> Broken() => new()
    {
        // The wall moved onto the end pad.
        { "tiles/interactive/wall.yaml", "position: [0.5, 0.5, 0]", "position: [0, 0.5, 4.6]", 3, "the end pad EndPad lies inside Wall: a stroke cannot reach it" },
        { "tiles/interactive/wall.yaml", "position: [0, 0.01, 4.75]", "position: [0, 0.01, 4]", -1, "no end pad at x 0, z 4.75" },
        { "tiles/interactive/wall.yaml", "position: [0.5, 0.5, 0]", "position: [0.5, 0.5, -3.8]", 3, "Wall stands on the start pad StartPad's run" },
        { "tiles/interactive/wall.yaml", "    components: { BridgeHint:", "    # components: { BridgeHint:", 1, "StartPad carries no BridgeHint" },
        { "tiles/filler/plain.yaml", "[0, 0, 5]]", "[0, 0, 4.6]]", 1, "Chain must end at x 0, y 0, z 5 (the far edge)" },
        { "tiles/filler/plain.yaml", "[[0, 0, -4.75], [0, 0, 5]]", "[[0, 0, -4.6], [0, 0, 5]]", 1, "Chain must begin at x 0, y 0, z -4.75" },
        { "tiles/filler/plain.yaml", "[[0, 0, -4.75], [0, 0, 5]]", "[[0, 0, -4.75], [0, 0, 0], [0, 0, 0.25]]", -1, "no chain leaves the tile" },
        { "tiles/filler/plain.yaml", "[[0, 0, -4.75], [0, 0, 5]]", "[[0, 0, -4.75], [0, 0, 4.25]]", 1, "Chain is a whole number of spacings long (9.00)" },
        { "tiles/filler/plain.yaml", "parts/platform-10.yaml", "parts/platform-20.yaml", -1, "the ground runs from z -10 to 10: a Filler tile is 10 long, from z -5 to 5" },
        { "tiles/interactive/pit.yaml", "{ name: Catch, layer: Zone, position: [0, -1.5, 0]", "{ name: Catch, layer: Zone, position: [0, -1.5, 20]", -1, "things that fall through the track at x -1.25, z -1.25 are never taken away" },
        { "tiles/interactive/pit.yaml", "  - { name: Left, layer: Ground,", "  - { name: Left, layer: Ground, rotation: [0, 0, 14],", 2, "Left slopes 14°" },
        { "tiles/interactive/pit.yaml", "  - { name: Left, layer: Ground,", "  - { name: Left, layer: 3,", 2, "Left is solid on layer 3" },
    };

    /// <summary>
    /// For example, the filler row that ends the chain at z 4.25 leaves it 4.25 + 4.75 = 9.00 long,
    /// and the mark must quote that 9.00 and sit on entry 1, the chain itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenRuleIsMarkedOnWhatBreaksIt(string file, string line, string broken, int entry, string words)
    {
        using var f = new GameFixture(sandbox: true);
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(SkinManager.instance!), GameContent.ComponentAssemblies);
        string text = File.ReadAllText(Path.Combine(GameContent.DefaultRoot, file));
        // Replace leaves the text as it is when it finds nothing, so this makes a row that no
        // longer matches its shipped file fail here, with a clear reason, and not later as a
        // missing mark.
        Assert.Contains(line, text);
        SceneObject tile = loader.LoadText(text.Replace(line, broken), "broken.yaml");
        var kind = Enum.Parse<LevelSpawner.Type>(tile.GetComponent<TemplateInfo>()!.Tags["kind"]);
        List<TileRules.Mark> marks = TileRules.Check(tile, kind);
        // One mark with the right entry and words is enough. One edit can break several rules at
        // once, so other marks are allowed, and the failure message lists them all.
        Assert.True(marks.Exists(m => m.Entry == entry && m.Text.Contains(words, StringComparison.Ordinal)),
            $"no mark on {entry} says \"{words}\"; the marks: {string.Join("; ", marks.Select(m => $"[{m.Entry}] {m.Text}"))}");
    }
}
