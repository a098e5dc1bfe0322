using TileCascade.Engine.Content;

namespace TileCascade.Levels;

/// <summary>
/// Levels of one tile alone, as the tile check plays each tile and <c>--tile</c> builds it: the tile,
/// after two fillers where its kind never begins a level, then the finish.
/// </summary>
public static class TileAlone
{
    /// <summary>The tiles a level of the one tile whose file <paramref name="name"/> names is built of.</summary>
    /// <exception cref="UnknownTileException">No tile's file, or more than one, has that name.</exception>
    public static (LevelSpawner.Type Kind, int Template)[] Named(LevelSpawner spawner, string name)
    {
        List<(string Name, (LevelSpawner.Type, int)[] Tiles)> named = Holding(Every(spawner), name);
        // "wall" names tiles/interactive/wall.yaml, though cannon-wall.yaml holds it too.
        if (named.Count > 1)
            named = named.FindAll(c => Path.GetFileNameWithoutExtension(c.Name) == Path.GetFileNameWithoutExtension(name));
        return named.Count == 1
            ? named[0].Tiles
            : throw new UnknownTileException($"'{Quote.Cut(name)}' names more than one tile; give more of its file's name");
    }

    /// <summary>The tiles of <paramref name="levels"/> whose file (tiles/unique/points.yaml) holds <paramref name="name"/>; none is an error listing how tiles are named.</summary>
    /// <exception cref="UnknownTileException">No tile's file holds the name.</exception>
    public static List<(string Name, (LevelSpawner.Type, int)[] Tiles)> Holding(List<(string Name, (LevelSpawner.Type, int)[] Tiles)> levels, string name)
    {
        List<(string Name, (LevelSpawner.Type, int)[] Tiles)> named = levels.FindAll(c => c.Name.Contains(name, StringComparison.Ordinal));
        return named.Count > 0
            ? named
            : throw new UnknownTileException($"no tile's file is named like '{Quote.Cut(name)}' (they are named like {levels[0].Name}, or a part of it)");
    }

    /// <summary>Every tile of <paramref name="spawner"/> by its file, with the tiles to build for it: kinds that never begin a level get fillers before them.</summary>
    public static List<(string Name, (LevelSpawner.Type, int)[] Tiles)> Every(LevelSpawner spawner)
    {
        var levels = new List<(string, (LevelSpawner.Type, int)[])>();
        foreach (LevelSpawner.Type kind in (LevelSpawner.Type[])[LevelSpawner.Type.Pre, LevelSpawner.Type.Curve, LevelSpawner.Type.Unique,
            LevelSpawner.Type.Epic, LevelSpawner.Type.Interactive, LevelSpawner.Type.Filler])
        {
            SceneObject[] templates = spawner.TemplatesOf(kind);
            for (int t = 0; t < templates.Length; t++)
            {
                string name = templates[t].GetComponent<TemplateInfo>()?.Source ?? $"{kind}/{templates[t].Name}";
                levels.Add((name, SetUp(spawner, (kind, t))));
            }
        }
        return levels;
    }

    /// <summary>
    /// The tiles a level of one tile is built of: where the tile's kind never begins a level, two fillers
    /// first bring the chain as far as the pre-interactive tile that comes before a bridge in a level.
    /// </summary>
    public static (LevelSpawner.Type, int)[] SetUp(LevelSpawner spawner, (LevelSpawner.Type Kind, int Index) tile)
    {
        bool beginsLevels = Array.Exists(spawner.levelPatterns, p => p[0] == tile.Kind);
        return beginsLevels ? [tile] : [(LevelSpawner.Type.Filler, 0), (LevelSpawner.Type.Filler, 0), tile];
    }
}
