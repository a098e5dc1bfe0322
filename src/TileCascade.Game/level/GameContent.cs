using System.Globalization;
using System.Reflection;
using TileCascade.Chain;
using TileCascade.Engine.Content;
using TileCascade.Presentation;
using TileCascade.Progress;

namespace TileCascade.Levels;

/// <summary>
/// The game's authored content on disk (the content folder beside the game): tile templates by
/// kind, the finish, floor strip, end piece and scenery, the pooled pieces and the hammers, and the
/// screens. It is loaded and checked in one place at start-up; a bad file stops the start with a
/// message naming the file, the object and the problem.
/// </summary>
public sealed record GameContent(
    SceneObject[] Curves, SceneObject[] Uniques, SceneObject[] Epics, SceneObject[] PreInteractives,
    SceneObject[] Interactives, SceneObject[] Fillers, SceneObject Finish, SceneObject Floor, SceneObject End, SceneObject Terrain,
    SceneObject RestartHammer, SceneObject StartHammer, SceneObject LedgeSide, SceneObject Coin, SceneObject Key,
    SceneObject CannonBall, SceneObject Throwable, SceneObject Sandbox, SceneObject[] Throwables, GameContent.ScreenFiles Screens)
{
    /// <summary>The screens (content/screens/), each a template of its own, and the items the shop's grids and the chest room are made of.</summary>
    public sealed record ScreenFiles(
        SceneObject Menu, SceneObject Run, SceneObject Lost, SceneObject Win, SceneObject Shop, SceneObject ChestRoom,
        SceneObject XpReward, SceneObject Rate, SceneObject Welcome, SceneObject Paused, SceneObject Quit, SceneObject Banner,
        SceneObject SponsoredBreak, SceneObject Transition, SceneObject SaveNotice, SceneObject Cursor,
        SceneObject SchemeItem, SceneObject CostumeItem, SceneObject ChestItem);

    /// <summary>The thrower's kinds, in the order of the profile's throwable list and of <see cref="Icons.Throwables"/>.</summary>
    public static readonly IReadOnlyList<string> ThrowableFiles = ["ball", "brick", "pin", "duck", "crate", "tyre"];

    /// <summary>The tag that places a tile among its kind's: see <see cref="InOrder"/>.</summary>
    public const string ORDER_TAG = "order";

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Loads everything; throws <see cref="ContentException"/> listing every problem found.</summary>
    public static GameContent Load(string root, SkinManager skins)
    {
        var loader = new ContentLoader(root, Assets(skins), typeof(Component).Assembly, typeof(GameContent).Assembly);
        loader.ReadAhead();
        var errors = new List<ContentError>();
        int omitted = 0;
        SceneObject[] Folder(string path, LevelSpawner.Type kind)
        {
            try
            {
                // A tile says its kind in its tags; one in the wrong folder would be dealt as another kind.
                SceneObject[] tiles = [.. loader.LoadFolder(path, ("kind", kind.ToString()))];
                if (tiles.Length == 0)
                    errors.Add(new ContentError(path, 0, 0, "", "", "", $"there is no {kind} tile; every kind a level uses needs at least one"));
                return InOrder(tiles, kind, errors);
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
                omitted += e.Omitted;
                return [];
            }
        }
        SceneObject One(string path)
        {
            try
            {
                return loader.LoadTemplate(path);
            }
            catch (ContentException e)
            {
                errors.AddRange(e.Errors);
                omitted += e.Omitted;
                return new SceneObject(path);
            }
        }

        var content = new GameContent(
            Folder("tiles/curve", LevelSpawner.Type.Curve), Folder("tiles/unique", LevelSpawner.Type.Unique),
            Folder("tiles/epic", LevelSpawner.Type.Epic), Folder("tiles/pre", LevelSpawner.Type.Pre),
            Folder("tiles/interactive", LevelSpawner.Type.Interactive), Folder("tiles/filler", LevelSpawner.Type.Filler),
            One("level/finish.yaml"), One("level/floor.yaml"), One("level/end.yaml"), One("level/terrain.yaml"),
            One("level/restart-hammer.yaml"), One("level/start-hammer.yaml"),
            One("pooled/ledge-side.yaml"), One("pooled/coin.yaml"), One("pooled/key.yaml"),
            One("pooled/cannon-ball.yaml"), One("pooled/throwable.yaml"), One("level/sandbox.yaml"),
            [.. ThrowableFiles.Select(name => One($"throwables/{name}.yaml"))],
            // Last: the screens name the costume icon, which is painted meanwhile.
            new ScreenFiles(
                One("screens/menu.yaml"), One("screens/run.yaml"), One("screens/lost.yaml"), One("screens/win.yaml"),
                One("screens/shop.yaml"), One("screens/chest-room.yaml"), One("screens/xp-reward.yaml"), One("screens/rate.yaml"),
                One("screens/welcome.yaml"), One("screens/paused.yaml"), One("screens/quit.yaml"), One("screens/banner.yaml"),
                One("screens/sponsored-break.yaml"), One("screens/transition.yaml"), One("screens/save-notice.yaml"), One("screens/cursor.yaml"),
                One("screens/items/scheme.yaml"), One("screens/items/costume.yaml"), One("screens/items/chest.yaml")));
        if (errors.Count > 0)
            throw new ContentException(errors, omitted);
        return content;
    }

    /// <summary>
    /// A kind's tiles by their <c>order</c> tag, lowest first: the level table deals them in that
    /// order in its first round, so the gentlest tiles come first. A tile without a whole-number
    /// order, or with another tile's, is an error naming it.
    /// </summary>
    internal static SceneObject[] InOrder(SceneObject[] tiles, LevelSpawner.Type kind, List<ContentError> errors)
    {
        var ordered = new SortedDictionary<int, SceneObject>();
        foreach (SceneObject tile in tiles)
        {
            TemplateInfo info = tile.GetComponent<TemplateInfo>()!;
            string? text = info.Tags.GetValueOrDefault(ORDER_TAG);
            string? problem = null;
            if (text == null)
                problem = $"there is no {ORDER_TAG} tag: every {kind} tile has one, a whole number, lowest dealt first (tags: {{ kind: {kind}, {ORDER_TAG}: 3 }})";
            else if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int order))
                problem = $"{ORDER_TAG}: '{text}' is not a whole number";
            else if (ordered.TryGetValue(order, out SceneObject? other))
                problem = $"{ORDER_TAG} {order} is also {other.GetComponent<TemplateInfo>()!.Source}'s: each {kind} tile needs its own";
            else
                ordered.Add(order, tile);
            if (problem != null)
                errors.Add(new ContentError(info.Source, 0, 0, tile.Name, "", "tags", problem));
        }
        return [.. ordered.Values];
    }

    /// <summary>
    /// What content files may name: the colour schemes' shared materials, the fixed palette, textures,
    /// mesh generators, and the screens' pictures (painted in code) and their transition's material.
    /// </summary>
    public static ContentAssets Assets(SkinManager skins)
    {
        var assets = new ContentAssets();
        for (int layer = 0; layer < 32; layer++)
            if (GameScene.LayerName(layer) is { Length: > 0 } name)
                assets.NameLayer(layer, name);
        assets.Register("domino", skins.domino);
        assets.Register("dominoHit", skins.dominoHit);
        assets.Register("ledge", skins.ledge);
        assets.Register("floor", skins.floor);
        // A scheme gives these their colours; what else they look like is the same in every scheme.
        skins.path.MainTexture = Textures.Tiles();
        skins.path.MainTextureScale = new Vector2(4, 10);
        assets.Register("path", skins.path);
        // The hills' vertices carry their shades by height; the scheme's hill colour tints them.
        assets.Register("terrain", skins.hills);
        skins.props["wall"].MainTexture = Textures.Stripes();
        skins.props["startPad"].MainTexture = Textures.Pad();
        skins.props["endPad"].MainTexture = Textures.Pad();
        foreach ((string name, Material material) in skins.props)
            assets.Register(name, material);
        foreach ((string name, Material material) in Palette())
            assets.Register(name, material);

        assets.Register("stripes", Textures.Stripes());
        assets.Register("checker", Textures.Checker());
        assets.Register("pad", Textures.Pad());
        assets.Register("spot", Textures.Spot());
        assets.Register("border", Icons.Panel());
        RegisterPictures(assets);

        assets.RegisterFactory("box", a => MeshBuilder.Box("box", a.Value<Vector3>()));
        assets.RegisterFactory("quad", a => MeshBuilder.Quad("quad", a.Value<Vector2>().X, a.Value<Vector2>().Y));
        assets.RegisterFactory("panel", _ => Shapes.Panel("panel"));
        assets.RegisterFactory("cylinder", a => Shapes.Cylinder("cylinder", a.Get<float>("radius"), a.Get<float>("height"), a.Get("segments", 24)));
        assets.RegisterFactory("sphere", a => Shapes.Sphere("sphere", a.Get<float>("radius"), a.Get("bands", 12)));
        assets.RegisterFactory("wedge", a => Shapes.Wedge("wedge", a.Value<Vector3>()));
        assets.RegisterFactory("coin", _ => Shapes.Coin("coin"));
        assets.RegisterFactory("key", _ => Shapes.Key("key"));
        return assets;
    }

    /// <summary>The interface's pictures, by the names the screens use; the throwables' icons by their kinds' names.</summary>
    static void RegisterPictures(ContentAssets assets)
    {
        foreach ((string name, Sprite sprite) in (ReadOnlySpan<(string, Sprite)>)[
            ("panel", Icons.Panel()), ("softPanel", Icons.SoftPanel()), ("coin", Icons.Coin()), ("key", Icons.KeyGold()), ("keySlot", Icons.KeySlot()),
            ("speaker", Icons.Speaker()), ("music", Icons.Music()), ("vibration", Icons.Vibration()), ("strike", Icons.Strike()),
            ("fastForward", Icons.FastForward()), ("finger", Icons.Finger()), ("video", Icons.Video()), ("loading", Icons.Loading()),
            ("lock", Icons.Lock()), ("dominoTilted", Icons.DominoTilted()), ("dominoLying", Icons.DominoLying()),
            ("chest", Icons.Chest()), ("drop", Icons.Drop())])
            assets.Register(name, sprite);
        Sprite[] throwables = Icons.Throwables();
        for (int i = 0; i < ThrowableFiles.Count; i++)
            assets.Register(ThrowableFiles[i], throwables[i]);
        // The first costume's icon, which the catalogue's icons are painted with on another thread while the levels load.
        assets.Register("domino", () => DominoShapes.Icons()[0]);
        assets.Register("screenTiles", new Material(new Shader("screen-tiles")));
        assets.Register<StateMachineBehaviour>("switchAnimatorOff", new DisableAnimatorOnEnter());
    }

    /// <summary>The other materials, by the names content files use: the floor strips', which the level spawner colours, and those that look the same in every scheme.</summary>
    static IEnumerable<(string, Material)> Palette()
    {
        static Material Lit(string name, Color color, Color? glow = null, Texture? texture = null, Vector2? scale = null)
        {
            var m = new Material(name) { Color = color, MainTexture = texture };
            if (scale is Vector2 s)
                m.MainTextureScale = s;
            if (glow is Color g)
                m.SetColor(Material.EMISSION_COLOR, g);
            return m;
        }

        // The floor strips' own material: the level spawner gives it the scheme's floor colour.
        Material floorStrip = Lit("floorStrip", Color.White, texture: Textures.Floor());
        floorStrip.Shading = Shading.Matte;
        yield return ("floorStrip", floorStrip);
        yield return ("finishLine", Lit("finishLine", Color.White, texture: Textures.Checker(), scale: new Vector2(8, 2)));
        // Coins and keys are gold in every scheme; tap yellow marks only what the player can tap.
        yield return ("gold", Lit("gold", new Color(1f, 0.8f, 0.2f), new Color(0.45f, 0.3f, 0.05f)));
        yield return ("yellow", Lit("yellow", new Color(1f, 0.85f, 0.3f)));
        yield return ("glass", new Material("glass", Shading.Transparent) { Color = new Color(0.6f, 0.85f, 1f, 0.35f) });
        yield return ("marker", new Material("marker", Shading.Transparent) { Color = new Color(1f, 0.85f, 0.3f, 0.5f), MainTexture = Textures.Spot() });
    }

    /// <summary>The component kinds content files may use: the game's and the engine's.</summary>
    public static Assembly[] ComponentAssemblies => [typeof(Component).Assembly, typeof(GameContent).Assembly];
}
