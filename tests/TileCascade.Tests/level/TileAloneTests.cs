using TileCascade.Levels;

namespace TileCascade.Tests.Levels;

public class TileAloneTests
{
    /// <summary>A tile is named by its file or a part of it; a name that fits several tiles is one only where it is a whole file's name.</summary>
    [Fact]
    public void ATileIsFoundByItsFilesNameAndANameForNoneOrManyIsRefused()
    {
        using var f = new GameFixture();
        LevelSpawner spawner = LevelSpawner.instance!;
        string Tile(string name)
        {
            (LevelSpawner.Type kind, int template) = TileAlone.Named(spawner, name)[^1];
            return spawner.TemplatesOf(kind)[template].Name;
        }

        Assert.Equal("Gate", Tile("tiles/interactive/gate.yaml"));
        Assert.Equal("MarbleRun", Tile("marble"));
        // cannon-wall.yaml holds "wall" too; wall.yaml is the tile of that name.
        Assert.Equal("Wall", Tile("wall"));
        // An interactive tile never begins a level: fillers bring the chain to it, as in the tile check.
        Assert.Equal([LevelSpawner.Type.Filler, LevelSpawner.Type.Filler, LevelSpawner.Type.Interactive], TileAlone.Named(spawner, "wall").Select(t => t.Kind));

        Assert.Contains("no tile", Assert.Throws<UnknownTileException>(() => TileAlone.Named(spawner, "nothere")).Message);
        Assert.Contains("more than one", Assert.Throws<UnknownTileException>(() => TileAlone.Named(spawner, "cannon")).Message);
    }
}
