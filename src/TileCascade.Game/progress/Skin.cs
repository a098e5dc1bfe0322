namespace TileCascade.Progress;

/// <summary>
/// A colour scheme: the dominoes, their colour once struck, the ledges and the floor, and with them
/// the rest of the scene in one palette, so that no part keeps a daylight colour in a night scheme:
/// the track, the level's parts, the hills and the sky.
/// </summary>
public sealed class Skin(string name, Color domino, Color dominoOnHit, Color ledge, Color floor)
{
    public string Name { get; } = name;
    public Color Domino { get; } = domino;
    public Color DominoOnHit { get; } = dominoOnHit;
    public Color Ledge { get; } = ledge;
    public Color Floor { get; } = floor;

    /// <summary>The track the dominoes stand on.</summary>
    public required Color Path { get; init; }

    /// <summary>The hills beside the track: their shades by height are multiplied by it.</summary>
    public required Color Hills { get; init; }

    /// <summary>The sky at the top of the picture.</summary>
    public required Color Sky { get; init; }

    /// <summary>The sky at the horizon, which distant things fade into.</summary>
    public required Color Horizon { get; init; }

    public required PropColors Props { get; init; }

    /// <summary>The level's parts, each colour for the shared material of that name in the content files.</summary>
    public sealed record PropColors(
        Color Wall, Color Wood, Color Metal, Color Red, Color Blue, Color Green, Color Dark, Color White, Color StartPad, Color EndPad)
    {
        /// <summary>The materials' names, in the order of <see cref="ByMaterial"/>.</summary>
        public static readonly IReadOnlyList<string> Materials = ["wall", "wood", "metal", "red", "blue", "green", "dark", "white", "startPad", "endPad"];

        public IEnumerable<(string Material, Color Color)> ByMaterial() =>
            Materials.Zip([Wall, Wood, Metal, Red, Blue, Green, Dark, White, StartPad, EndPad]);
    }
}
