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
        List<TileRules.Mark> broken = [];
        Outcome outcome = InFreshGame(0, won: false, SeedOf(0), app =>
        {
            LevelSpawner spawner = LevelSpawner.instance!;
            (LevelSpawner.Type kind, int index) = TileFile.Install(path, spawner, SkinManager.instance!);
            broken = TileRules.Check(spawner.TemplatesOf(kind)[index], kind);
            spawner.tilesOverride = TileAlone.SetUp(spawner, (kind, index));
            return new Watch(app).Run(frames, new AutoPlayer());
        });
        marks = broken;
        return outcome;
    }
}
