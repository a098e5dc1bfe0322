namespace TileCascade.Progress;

/// <summary>The colour schemes the game ships, in shop order (the index is the scheme's id).</summary>
/// <remarks>
/// Each is one palette for the whole scene. Whatever the scheme, lightness alone tells the pieces
/// apart (a test holds every scheme to it): the dominoes, standing and struck, and both pads stand
/// out from the track and the floor by at least 3 : 1 in contrast, and a struck domino from a
/// standing one by at least 1.5 : 1, which reads with the common colour-vision deficiencies too.
/// Tap yellow is kept out of the schemes: it marks what the player can tap.
/// </remarks>
public static class Catalogue
{
    public static Skin[] Schemes() =>
    [
        // A sunny park: ivory dominoes turn coral on a slate track between green hills, under a blue sky.
        Scheme("Classic", "#F5F2EB", "#FF734C", "#5994E6", "#295733",
            "#384C66", "#94CC75", "#5499F2", "#CCE6FA",
            "#FF7359", "#CC8C52", "#9EA8BD", "#EB4C4C", "#4C8FF5", "#61C76B", "#1F2129", "#F2F2ED", "#59D98C", "#FFB24C"),
        // The seaside: white dominoes turn turquoise on a deep-water track between sandy dunes.
        Scheme("Ocean", "#EBF7FF", "#33D9D9", "#2673B2", "#144054",
            "#1F3859", "#E0D19E", "#409EF2", "#C7EDFA",
            "#FF8061", "#D1A875", "#8CA3B8", "#F26159", "#3399F2", "#4CBF8C", "#0D1A29", "#F2F7FA", "#59E08C", "#FFB24C"),
        // Evening: cream dominoes turn pink on a plum track, peach hills under a violet sky glowing orange low down.
        Scheme("Sunset", "#FFE6B8", "#FA5285", "#9E4C85", "#331C38",
            "#472E4C", "#FAA375", "#6B4799", "#FFAD7A",
            "#FF8552", "#C77A4C", "#9E85A8", "#F24C59", "#6173E6", "#73B266", "#1F1224", "#FFEDD9", "#66E08C", "#FFB24C"),
        // Fresh and cool: white dominoes turn mint on a teal track between pale green hills.
        Scheme("Mint", "#F5FFF7", "#33C78C", "#408C80", "#1F4742",
            "#335454", "#A3E6BD", "#6BCCDB", "#E0FAF0",
            "#FF806B", "#CC9E73", "#99B2B8", "#F26166", "#4C99EB", "#66CC80", "#142424", "#F5FCF7", "#73EB99", "#FFB24C"),
        // Sweets: pink dominoes turn lavender on a berry track between pink hills.
        Scheme("Candy", "#FFDBF0", "#B873FF", "#FA80B2", "#381A38",
            "#4C294C", "#FFC2DB", "#9E8CF2", "#FFE0F0",
            "#FF738C", "#D99473", "#B89ECC", "#FA5273", "#739EFF", "#80D999", "#240F24", "#FFF5FA", "#66E699", "#FFB859"),
        // Woodland: cream dominoes turn orange on a bark-brown track between dark green hills in a misty light.
        Scheme("Forest", "#F2E8C2", "#EB8C1A", "#668042", "#243D21",
            "#42382E", "#619452", "#61948F", "#D1E0C7",
            "#F26B47", "#B8804C", "#8C948F", "#D94738", "#4780C7", "#4C9E4C", "#1A1712", "#EBE6D6", "#66D973", "#FFAD40"),
        // Moonlight: slate-blue dominoes turn lantern orange on a midnight track, blue hills under a dark sky.
        Scheme("Night", "#66759E", "#FF9E40", "#4C5CA8", "#0F1424",
            "#141A2E", "#3D4770", "#080D24", "#29335C",
            "#E66152", "#805C42", "#6B7594", "#CC3D47", "#426BE0", "#388561", "#33384C", "#CCD1E6", "#4CD185", "#FFA847"),
        // A volcano: ash-grey dominoes turn molten orange on a black basalt track over glowing ground, in a smoky red sky.
        Scheme("Lava", "#80706B", "#FF731A", "#B23314", "#471208",
            "#1F1414", "#66473D", "#241212", "#8C331A",
            "#FF6633", "#734C38", "#6B666B", "#E6381A", "#4073CC", "#59804C", "#42302E", "#D9CCC2", "#52D685", "#FFAD47"),
        // Sand and rock: cream dominoes turn terracotta on a red-rock track between sand dunes in a hot haze.
        Scheme("Desert", "#FAE8C2", "#D97333", "#B8804C", "#4C2E1F",
            "#593326", "#EDCC8F", "#4C8CD9", "#FAE0B2",
            "#FF804C", "#CC9966", "#A89E94", "#E65240", "#4794D9", "#73AD59", "#291A14", "#FAF0DB", "#66DB85", "#FFB852"),
        // A glacier: white dominoes turn cyan on a steel-blue track between snowy hills.
        Scheme("Ice", "#F2FAFF", "#4CC7FF", "#8CB8EB", "#335275",
            "#40668F", "#EBF5FF", "#85BDF5", "#EBF5FF",
            "#FF7A6B", "#B89980", "#B2C7DB", "#EB5261", "#3380EB", "#66B89E", "#1F2E42", "#F5FAFF", "#66E69E", "#FFB857"),
        // A night arcade: magenta dominoes turn green on a black track, violet hills in a purple haze.
        Scheme("Neon", "#D94CCC", "#33FF99", "#33E6FF", "#0F0A1A",
            "#140F1F", "#42296B", "#0D051F", "#521A6B",
            "#FF4C80", "#8C598C", "#66668C", "#FF3366", "#338CFF", "#33D980", "#332947", "#D9D9F2", "#40F28C", "#FFA838"),
        // A palace: lavender-white dominoes turn gold on a royal purple track between lavender hills.
        Scheme("Royal", "#F2E8FF", "#F29926", "#6B42AD", "#331F52",
            "#4C3373", "#9980CC", "#402673", "#E0BDEB",
            "#FF7366", "#BF8561", "#ADA3C7", "#E0425C", "#5980F2", "#66B27A", "#241438", "#FAF5FF", "#66E094", "#FFB852"),

    ];

    /// <summary>A scheme from its colours: the dominoes, struck dominoes, ledges and floor, then the track, hills, sky and horizon, then the parts in the order of <see cref="Skin.PropColors.Materials"/>.</summary>
    static Skin Scheme(string name, string domino, string dominoOnHit, string ledge, string floor, string path, string hills, string sky, string horizon, params string[] props)
    {
        Color[] p = [.. props.Select(Color.FromHex)];
        return new Skin(name, Color.FromHex(domino), Color.FromHex(dominoOnHit), Color.FromHex(ledge), Color.FromHex(floor))
        {
            Path = Color.FromHex(path),
            Hills = Color.FromHex(hills),
            Sky = Color.FromHex(sky),
            Horizon = Color.FromHex(horizon),
            Props = new Skin.PropColors(p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8], p[9]),
        };
    }
}
