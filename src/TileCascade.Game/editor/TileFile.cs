using TileCascade.Engine.Content;
using TileCascade.Levels;
using TileCascade.Progress;

namespace TileCascade.Editor;

/// <summary>
/// A tile's file read for a game that has started: from anywhere on disk (a draft) or from a kind's
/// folder, with the checks a start makes of the tiles (its kind, the folder's kind, its order among
/// its kind's), and put among its kind's tiles, in place of the tile of the same file in a kind's folder.
/// </summary>
public static class TileFile
{
    /// <summary>The kinds a tile may be, each dealt from its folder under tiles/ (the kind's name in lower case).</summary>
    public static readonly LevelSpawner.Type[] Kinds =
    [
        LevelSpawner.Type.Curve, LevelSpawner.Type.Unique, LevelSpawner.Type.Epic,
        LevelSpawner.Type.Pre, LevelSpawner.Type.Interactive, LevelSpawner.Type.Filler,
    ];

    /// <summary>The kind whose folder holds <paramref name="path"/> (a content's tiles/curve/, say), or null for a file elsewhere.</summary>
    public static LevelSpawner.Type? FolderKind(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || Path.GetFileName(Path.GetDirectoryName(folder)) != "tiles")
            return null;
        string name = Path.GetFileName(folder);
        foreach (LevelSpawner.Type kind in Kinds)
            if (string.Equals(kind.ToString(), name, StringComparison.OrdinalIgnoreCase))
                return kind;
        return null;
    }

    /// <summary>
    /// Reads the tile at <paramref name="path"/> with the game's materials and puts it among its kind's
    /// tiles of <paramref name="spawner"/>, in place of the tile of its file when the file lies in a
    /// kind's folder; returns its kind and its index there.
    /// </summary>
    /// <exception cref="ContentException">The file does not load, or breaks a rule a start checks.</exception>
    public static (LevelSpawner.Type Kind, int Index) Install(string path, LevelSpawner spawner, SkinManager skins)
    {
        var loader = new ContentLoader(GameContent.DefaultRoot, GameContent.Assets(skins), GameContent.ComponentAssemblies);
        LevelSpawner.Type? folder = FolderKind(path);
        SceneObject tile = loader.LoadFile(path, folder is LevelSpawner.Type f ? ("kind", f.ToString()) : null);
        LevelSpawner.Type kind = KindOf(tile, path);
        // The tile of the same file, as the game has it, gives way to this one.
        string own = $"tiles/{kind.ToString().ToLowerInvariant()}/{Path.GetFileName(path)}";
        SceneObject[] others = [.. spawner.TemplatesOf(kind).Where(t => folder == null || t.GetComponent<TemplateInfo>()?.Source != own)];
        var errors = new List<ContentError>();
        // A draft outside the kinds' folders is never dealt, so its order may still be another tile's
        // (a copy being changed); once in a kind's folder it needs its own, as the start says.
        GameContent.InOrder(folder == null ? [tile] : [.. others, tile], kind, errors);
        if (errors.Count > 0)
            throw new ContentException(errors);
        SceneObject[] tiles = [.. others, tile];
        SetTemplates(spawner, kind, tiles);
        return (kind, tiles.Length - 1);
    }

    /// <summary>Gives <paramref name="spawner"/> <paramref name="tiles"/> as the templates of <paramref name="kind"/>.</summary>
    public static void SetTemplates(LevelSpawner spawner, LevelSpawner.Type kind, SceneObject[] tiles)
    {
        switch (kind)
        {
            case LevelSpawner.Type.Curve: spawner.curves = tiles; break;
            case LevelSpawner.Type.Unique: spawner.uniques = tiles; break;
            case LevelSpawner.Type.Epic: spawner.epics = tiles; break;
            case LevelSpawner.Type.Pre: spawner.preInteractives = tiles; break;
            case LevelSpawner.Type.Interactive: spawner.interactives = tiles; break;
            default: spawner.fillers = tiles; break;
        }
    }

    static LevelSpawner.Type KindOf(SceneObject tile, string path)
    {
        string? text = tile.GetComponent<TemplateInfo>()!.Tags.GetValueOrDefault("kind");
        LevelSpawner.Type kind = Array.Find(Kinds, k => string.Equals(k.ToString(), text, StringComparison.OrdinalIgnoreCase));
        if (kind != LevelSpawner.Type.Undefined)
            return kind;
        string problem = text == null
            ? $"the file needs the tag kind: (one of {string.Join(", ", Kinds)})"
            : $"kind: '{Quote.Cut(text)}' is not a kind of tile; a tile is one of {string.Join(", ", Kinds)}";
        throw new ContentException([new ContentError(path, 0, 0, tile.Name, "", "tags", problem)]);
    }
}
