using TileCascade.Engine.Content;

namespace TileCascade;

public static partial class LevelCheck
{
    /// <summary>
    /// Plays the tile in <paramref name="path"/> (a file anywhere) alone, as <see cref="VerifyTiles"/>
    /// plays each tile of the game: after two fillers when its kind never begins a level, then the finish.
    /// </summary>
    /// <param name="marks">The tile's rules it breaks, in words (<see cref="TileRules"/>).</param>
    /// <exception cref="ContentException">The file does not load, or breaks a rule a start checks.</exception>
    public static Outcome PlayTileFile(string path, VirtualFrames frames, out List<TileRules.Mark> marks)
    {
        string dir = FreshDirectory(0);
        try
        {
            using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true, Seed: SeedOf(0)));
            LevelSpawner spawner = LevelSpawner.instance!;
            (LevelSpawner.Type kind, int index) = TileFile.Install(path, spawner, SkinManager.instance!);
            marks = TileRules.Check(spawner.TemplatesOf(kind)[index], kind);
            spawner.tilesOverride = TileSetUp(spawner, (kind, index));
            return new Watch(app).Run(frames, new AutoPlayer());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The tiles a level of one tile is built of: where the tile's kind never begins a level, two fillers
    /// first bring the chain as far as the pre-interactive tile that comes before a bridge in a level.
    /// </summary>
    public static (LevelSpawner.Type, int)[] TileSetUp(LevelSpawner spawner, (LevelSpawner.Type Kind, int Index) tile)
    {
        bool beginsLevels = Array.Exists(spawner.levelPatterns, p => p[0] == tile.Kind);
        return beginsLevels ? [tile] : [(LevelSpawner.Type.Filler, 0), (LevelSpawner.Type.Filler, 0), tile];
    }
}
