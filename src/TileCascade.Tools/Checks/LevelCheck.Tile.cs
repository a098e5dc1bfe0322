using TileCascade.Autoplay;
using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Tools.Checks;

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
            spawner.tilesOverride = TileAlone.SetUp(spawner, (kind, index));
            return new Watch(app).Run(frames, new AutoPlayer());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
