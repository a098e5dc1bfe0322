using TileCascade.Presentation;
using TileCascade.Progress;

namespace TileCascade.Levels;

/// <summary>
/// The level table and the building of one level. Each level is a strip of hand-made tiles along
/// +z, in the order of one of five patterns, ending in a finish; which template of a kind fills
/// each slot is dealt from per-kind shuffles seeded by a fixed word, so level N has the same tiles
/// on every run and machine.
/// </summary>
public sealed partial class LevelSpawner : Component
{
    public enum Type
    {
        Undefined = 0,
        Finish = 1,
        Curve = 2,
        Unique = 3,
        Epic = 4,
        Pre = 5,
        Interactive = 6,
        Filler = 7,
    }

    public const int FINISH = 20;
    public const int CURVE = 20;
    public const int UNIQUE = 20;
    public const int EPIC = 40;
    public const int PREINTERACTIVE = 20;
    public const int INTERACTIVE = 10;
    public const int FILLER = 10;
    public const float KEY_SPAWN_CHANCE = 0.9f;
    public const int LEVEL_COUNT = 124;
    public const string SEED_WORD = "tallowfen";

    /// <summary>The single LevelSpawner of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static LevelSpawner? instance => Scene.Current?.Single<LevelSpawner>();

    /// <summary>World position of the near end of every level's first tile.</summary>
    public Vector3 offset;

    public SceneObject? finish;
    public SceneObject? floor;
    public SceneObject? end;
    /// <summary>One bank of hills; a copy lies on each side of the track.</summary>
    public SceneObject? terrain;
    // Each kind's templates in the order they are to be dealt first; on creation they move to the places the deal takes them from.
    public SceneObject[] curves = [];
    public SceneObject[] epics = [];
    public SceneObject[] fillers = [];
    public SceneObject[] interactives = [];
    public SceneObject[] preInteractives = [];
    public SceneObject[] uniques = [];

    /// <summary>levels[i][j]: the index, within its kind's templates, of slot j of level i.</summary>
    [NotCopied]
    public int[][] levels = [];

    public readonly Type[][] levelPatterns =
    [
        [Type.Pre, Type.Interactive, Type.Pre, Type.Interactive, Type.Pre, Type.Interactive],
        [Type.Curve, Type.Unique, Type.Pre, Type.Interactive, Type.Unique, Type.Unique],
        [Type.Pre, Type.Interactive, Type.Epic, Type.Unique, Type.Pre, Type.Interactive],
        [Type.Pre, Type.Interactive, Type.Unique, Type.Unique, Type.Pre, Type.Interactive, Type.Unique],
        [Type.Curve, Type.Unique, Type.Pre, Type.Interactive, Type.Unique, Type.Pre, Type.Interactive],
    ];

    [NotCopied]
    public SceneObject? levelHolder;

    [NotCopied]
    public int shuffleSeed;

    // One generation's deal: per kind, its shuffled order and how many are left in the current round.
    int[] curvesOrder = [], uniquesOrder = [], epicsOrder = [], preInteractivesOrder = [], interactivesOrder = [], fillersOrder = [];
    int curvesLeft, uniquesLeft, epicsLeft, preInteractivesLeft, interactivesLeft, fillersLeft;

    protected override void OnCreate()
    {
        Scene.Register(this);
        shuffleSeed = StringHash.Fnv1a(SEED_WORD);
        curves = InDealOrder(curves);
        uniques = InDealOrder(uniques);
        epics = InDealOrder(epics);
        preInteractives = InDealOrder(preInteractives);
        interactives = InDealOrder(interactives);
        fillers = InDealOrder(fillers);
        GenerateLevels(LEVEL_COUNT);
    }

    /// <summary>
    /// A kind's templates, given in the order they are to come first (the gentlest first), laid in
    /// the places that the first round of the deal reaches in that order: it deals from the end of
    /// the kind's shuffled order, so the first level gets the first of them. Later rounds mix them
    /// as the shuffle does.
    /// </summary>
    public SceneObject[] InDealOrder(SceneObject[] first)
    {
        int[] order = Identity(first.Length);
        Helper.Shuffle(order, shuffleSeed);
        var placed = new SceneObject[first.Length];
        for (int i = 0; i < first.Length; i++)
            placed[order[^(i + 1)]] = first[i];
        return placed;
    }

    protected override void OnDestroyed()
    {
        Scene.Unregister(this);
        SkinManager.Changed -= SkinManager_Changed;
    }

    /// <summary>Replaces the table with <paramref name="levelCount"/> levels, dealt afresh from identity orders.</summary>
    public void GenerateLevels(int levelCount)
    {
        curvesLeft = uniquesLeft = epicsLeft = preInteractivesLeft = interactivesLeft = fillersLeft = -1;
        curvesOrder = Identity(curves.Length);
        uniquesOrder = Identity(uniques.Length);
        epicsOrder = Identity(epics.Length);
        preInteractivesOrder = Identity(preInteractives.Length);
        interactivesOrder = Identity(interactives.Length);
        fillersOrder = Identity(fillers.Length);

        levels = new int[levelCount][];
        for (int i = 0; i < levelCount; i++)
        {
            Type[] pattern = levelPatterns[i % levelPatterns.Length];
            levels[i] = new int[pattern.Length];
            for (int j = 0; j < pattern.Length; j++)
                levels[i][j] = GetIndexForType(pattern[j]);
        }
    }

    static int[] Identity(int n)
    {
        int[] a = new int[n];
        for (int i = 0; i < n; i++)
            a[i] = i;
        return a;
    }

    int GetIndexForType(Type type) => type switch
    {
        Type.Curve => GetIndex(curvesOrder, ref curvesLeft),
        Type.Unique => GetIndex(uniquesOrder, ref uniquesLeft),
        Type.Epic => GetIndex(epicsOrder, ref epicsLeft),
        Type.Pre => GetIndex(preInteractivesOrder, ref preInteractivesLeft),
        Type.Interactive => GetIndex(interactivesOrder, ref interactivesLeft),
        Type.Filler => GetIndex(fillersOrder, ref fillersLeft),
        _ => 0,
    };

    /// <summary>Deals from the end of the kind's order towards its start; at the end of a round, the order (as it stands) is shuffled again.</summary>
    int GetIndex(int[] order, ref int left)
    {
        int k = left;
        if (k < 0)
        {
            Helper.Shuffle(order, shuffleSeed);
            k = order.Length - 1;
        }
        left = k - 1;
        return order[k];
    }

    public SceneObject[] TemplatesOf(Type type) => type switch
    {
        Type.Curve => curves,
        Type.Unique => uniques,
        Type.Epic => epics,
        Type.Pre => preInteractives,
        Type.Interactive => interactives,
        Type.Filler => fillers,
        _ => [],
    };

    public static int LengthOf(Type type) => type switch
    {
        Type.Finish => FINISH,
        Type.Curve => CURVE,
        Type.Unique => UNIQUE,
        Type.Epic => EPIC,
        Type.Pre => PREINTERACTIVE,
        Type.Interactive => INTERACTIVE,
        Type.Filler => FILLER,
        _ => 0,
    };

    /// <summary>The table for a developer's display: per level its slots as kind letter and template index, in colour.</summary>
    public string GetLevelListAsString()
    {
        var text = new System.Text.StringBuilder();
        int largest = Math.Max(Math.Max(curves.Length, interactives.Length), Math.Max(uniques.Length, fillers.Length));
        for (int i = 0; i < levels.Length; i++)
        {
            text.Append("\n<b>").Append(i).Append(":</b> ");
            Type[] pattern = levelPatterns[i % levelPatterns.Length];
            for (int j = 0; j < levels[i].Length; j++)
            {
                char letter = pattern[j].ToString()[0];
                int v = levels[i][j];
                float shade = largest == 0 ? 0 : (float)v / largest;
                text.Append("<color=#").Append(KindColor(letter).ToHexRgb()).Append('>').Append(letter).Append("</color>")
                    .Append("<color=#").Append(new Color(0, shade, shade).ToHexRgb()).Append('>').Append(v).Append("</color>")
                    .Append("          ");
            }
            text.Append('[').Append(levels[i].Length).Append("] ");
        }
        return text.ToString();
    }

    static Color KindColor(char letter)
    {
        float b = letter * 0.125f % 1f;
        float r = b > 0.25f ? b : 1 - b;
        float g = b > 0.5f ? 1 - b : b;
        float bl = b > 0.75f ? 1 - b : b;
        return new Color(r * 2, g * 2, bl * 2, 2);
    }

    /// <summary>The table as plain text, one level a line: index, pattern, then each slot's kind letter and template name.</summary>
    public string GetLevelListAsText()
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < levels.Length; i++)
        {
            int p = i % levelPatterns.Length;
            text.Append(i).Append(" pattern=").Append(p);
            Type[] pattern = levelPatterns[p];
            for (int j = 0; j < levels[i].Length; j++)
            {
                SceneObject[] templates = TemplatesOf(pattern[j]);
                int v = levels[i][j];
                text.Append(' ').Append(pattern[j].ToString()[0]).Append(':').Append(v < templates.Length ? templates[v].Name : "?");
            }
            text.Append('\n');
        }
        return text.ToString();
    }
}
