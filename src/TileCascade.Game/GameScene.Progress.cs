/*
 * Builds the shop, the chest room, the XP reward screen and the thrower, and wires them to the
 * menu. BuildProgress drives it all: it makes an inactive template holder first, because BuildShop
 * and BuildChestRoom park the items that their spawners copy under it. The thrower and its control
 * follow, and BuildXpReward comes after them because its screen keeps a reference to the control.
 * ItemButton is the common base of scheme items, costume items and the prize inside a chest. The
 * finished objects go back to the caller in one Progress record.
 */
namespace TileCascade;

public static partial class GameScene
{
    /// <summary>The screens around the levels: the shop, the chest room, the XP reward, and the thrower with its control.</summary>
    sealed record Progress(
        SceneObject Shop, SkinsButtonSpawner PaintRoulette, SkinsButtonSpawner SkinRoulette, Button PaintTab, Button SkinTab,
        SceneObject ChestRoom, SceneObject XpReward, ObjectThrower Thrower, ThrowControl ThrowControl);

    /// <summary>
    /// The back colour ItemButton gives a new item, whether it becomes a scheme, a costume or a
    /// chest's prize.
    /// </summary>
    static readonly Color Locked = new(0.62f, 0.64f, 0.7f);

    /// <summary>
    /// Where the thrower stands: four units behind the start of every level, high enough that a throw
    /// passes over the start hammer's head and comes down on the first domino's upper half.
    /// </summary>
    static readonly Vector3 ThrowerPosition = new(0, 1.7f, -4f);

    /// <summary>
    /// The returned record also carries the two spawners and the two tab buttons, so the caller
    /// reaches the shop's controls without looking them up by name.
    /// </summary>
    static Progress BuildProgress(Scene scene, UiFactory ui, SceneObject canvas, SceneObject menu, GameContent content, Sprite domino)
    {
        // Templates wait under an inactive holder: nothing in them is created until a copy is made.
        SceneObject templates = scene.CreateObject("Templates");
        templates.SetActive(false);

        (SceneObject shop, SkinsButtonSpawner paint, SkinsButtonSpawner skin, Button paintTab, Button skinTab) = BuildShop(ui, canvas, templates, domino);
        SceneObject chests = BuildChestRoom(ui, canvas, templates, domino);

        SceneObject throwerObject = scene.CreateObject("Thrower");
        throwerObject.Position = ThrowerPosition;
        // Switched off before ObjectThrower is added, so the pool list below is filled while the
        // object is still inactive.
        throwerObject.SetActive(false);
        ObjectThrower thrower = throwerObject.AddComponent<ObjectThrower>();
        // One pool per throwable, in the order of the content's list, each starting with a single
        // instance. These belong to the thrower and are separate from the ones BuildPools sets up.
        foreach (SceneObject kind in content.Throwables)
            thrower.poolsInfo.Add(new PoolInfo { template = kind, initialSize = 1 });

        // One array serves three readers: this button's first icon, the control's icon list and
        // the reward screen. Element 0 is read directly here and in BuildXpReward, so the array
        // must not be empty.
        Sprite[] throwables = Icons.Throwables();

        // Beside PLAY: start the run with a throw instead of the hammer.
        Button throwButton = ui.Button(menu, "Throw", "", Bottom, new Vector2(190, 40), new Vector2(90, 86), UiFactory.Shade, () => { });
        Image throwIcon = ui.Image(ui.Rect(throwButton.Object, "Icon", Center, new Vector2(0, 9), new Vector2(54, 54)), Color.White, throwables[0]);
        ui.Label(ui.Rect(throwButton.Object, "Caption", Bottom, new Vector2(0, 2), new Vector2(90, 24)), "THROW", 17, Color.White, bold: true);
        ThrowControl control = throwButton.Object.AddComponent<ThrowControl>();
        control.thrower = thrower;
        control.icon = throwIcon;
        control.icons = throwables;
        // ThrowControl sits on the button's own object and so cannot exist when the button is
        // made. The button therefore starts with an empty action, which is cleared here to leave
        // Throw as its one handler.
        throwButton.OnClick.Clear();
        throwButton.OnClick.Add(control.Throw);
        SceneObject reward = BuildXpReward(ui, canvas, control, throwables);

        ui.Button(menu, "Shop", "SHOP", TopLeft, new Vector2(16, -148), new Vector2(120, 52), UiFactory.Accent, () =>
        {
            // The shop is shown first, then the colours tab's own click list is run, so the shop
            // opens on the colours page even if it was closed on the costumes.
            shop.SetActive(true);
            paintTab.OnClick.Invoke();
        }, 26);

        return new Progress(shop, paint, skin, paintTab, skinTab, chests, reward, thrower, control);
    }

    static (SceneObject, SkinsButtonSpawner, SkinsButtonSpawner, Button, Button) BuildShop(UiFactory ui, SceneObject canvas, SceneObject templates, Sprite domino)
    {
        SceneObject shop = ui.Stretch(canvas, "Shop");
        // The dimmed backdrop fills the canvas and takes raycasts, so taps beside the panel do not
        // reach the menu behind it.
        ui.Image(shop, new Color(0, 0, 0, 0.45f), raycast: true);
        SceneObject panel = ui.Rect(shop, "Panel", Center, Vector2.Zero, new Vector2(500, 900));
        ui.Panel(panel, UiFactory.Paper);
        ui.Label(ui.Rect(panel, "Title", Top, new Vector2(0, -16), new Vector2(400, 60)), "SHOP", 40, UiFactory.Ink, bold: true);

        TabController tabs = panel.AddComponent<TabController>();
        (Button paintTab, Image paintBack, Image paintLine, Image paintIcon) = Tab(ui, panel, "ColoursTab", "COLOURS", Icons.Drop(), -118);
        (Button skinTab, Image skinBack, Image skinLine, Image skinIcon) = Tab(ui, panel, "CostumesTab", "COSTUMES", domino, 118);
        (tabs.skinTab, tabs.skinTab2, tabs.skinIcon) = (paintBack, paintLine, paintIcon);
        (tabs.costumeTab, tabs.costumeTab2, tabs.costumeIcon) = (skinBack, skinLine, skinIcon);

        // Mind the names: the local paint is the SkinType.Skin page, which sells colour schemes,
        // while skin is the SkinType.Costume page. TabController follows the enum, so its skinTab
        // fields above hold the paint tab's images.
        SkinsButtonSpawner paint = ShopPage(ui, panel, "Colours", SkinsButtonSpawner.SkinType.Skin, SchemeButton(ui, templates, domino));
        SkinsButtonSpawner skin = ShopPage(ui, panel, "Costumes", SkinsButtonSpawner.SkinType.Costume, CostumeButton(ui, templates, domino));
        // ShopPage returns the spawner on the grid, and the grid's parent is the whole page.
        // Toggling the parent hides the get button along with the grid, so the grid must stay a
        // direct child of its page.
        SceneObject paintPage = paint.Object.Parent!, skinPage = skin.Object.Parent!;
        skinPage.SetActive(false);

        // Each tab restyles the pair, hides the other page and shows its own, so one page is
        // visible after either tap. A third page would have to be hidden by both of these lists
        // too.
        paintTab.OnClick.Add(tabs.SkinTab);
        paintTab.OnClick.Add(skinPage.SetActive, false);
        paintTab.OnClick.Add(paintPage.SetActive, true);
        skinTab.OnClick.Add(tabs.CostumeTab);
        skinTab.OnClick.Add(paintPage.SetActive, false);
        skinTab.OnClick.Add(skinPage.SetActive, true);
        // Gives the tabs the look that matches the pages' starting state, colours on and costumes
        // off. It runs after the controller's images have been assigned.
        tabs.SkinTab();

        ui.Button(panel, "Close", "CLOSE", Bottom, new Vector2(0, 18), new Vector2(260, 72), new Color(0.55f, 0.58f, 0.66f), () => shop.SetActive(false), 30);
        shop.SetActive(false);
        return (shop, paint, skin, paintTab, skinTab);
    }

    /// <summary>
    /// Returns the button, its back, the underline and the icon, in that order. The last three are
    /// all Images, so a swap at the caller would still compile.
    /// </summary>
    static (Button, Image, Image, Image) Tab(UiFactory ui, SceneObject panel, string name, string caption, Sprite icon, float x)
    {
        // The callers pass x as -118 and 118: the centres lie 236 apart and each tab is 224 wide,
        // which leaves a gap of 12.
        SceneObject o = ui.Rect(panel, name, Top, new Vector2(x, -84), new Vector2(224, 80));
        Image back = ui.Panel(o, Color.White);
        Image line = ui.Image(ui.Rect(o, "Line", Bottom, Vector2.Zero, new Vector2(224, 6)), Color.White);
        Image image = ui.Image(ui.Rect(o, "Icon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(52, 52)), Color.White, icon);
        ui.Label(ui.Rect(o, "Caption", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(150, 50)), caption, 26, UiFactory.Ink, TextAlignment.Right, bold: true);
        Button button = o.AddComponent<Button>();
        button.TargetGraphic = back;
        return (button, back, line, image);
    }

    /// <summary>A tab's page: the grid and, below it, the get button with the next item's price.</summary>
    static SkinsButtonSpawner ShopPage(UiFactory ui, SceneObject panel, string name, SkinsButtonSpawner.SkinType type, SceneObject template)
    {
        SceneObject page = ui.Stretch(panel, name);
        SceneObject grid = ui.Rect(page, "Grid", Top, new Vector2(0, -186), new Vector2(400, 500));
        SkinsButtonSpawner spawner = grid.AddComponent<SkinsButtonSpawner>();
        spawner.type = type;
        spawner.buttonTemplate = template;
        // The cell matches the 116 square that ItemButton builds. With a spacing of 12, three
        // columns take 3 × 116 + 2 × 12 = 372 of the grid's 400, and four rows take 4 × 116 + 3 ×
        // 12 = 500, its full height.
        spawner.cellSize = new Vector2(116, 116);
        spawner.spacing = 12;

        SceneObject row = ui.Rect(page, "GetRow", Bottom, new Vector2(0, 104), new Vector2(300, 96));
        Button get = ui.Button(row, "Get", "", Center, Vector2.Zero, new Vector2(300, 96), new Color(1f, 0.62f, 0.2f), () => { });
        // Removes the empty starting action. No other is added here; the spawner receives the
        // button and its price label through the fields below.
        get.OnClick.Clear();
        ui.Label(ui.Rect(get.Object, "Caption", Top, new Vector2(0, -6), new Vector2(280, 40)), type == SkinsButtonSpawner.SkinType.Costume ? "NEW COSTUME" : "NEW COLOURS", 26, Color.White, bold: true, outline: true);
        spawner.getButton = get;
        spawner.getButtonPriceText = ui.Label(ui.Stretch(get.Object, "Price", 4), "", 30, Color.White, bold: true);
        return spawner;
    }

    /// <summary>A colour-scheme item: the floor, a ledge and three dominoes (standing, being struck, struck) in the scheme's colours, or a lock.</summary>
    static SceneObject SchemeButton(UiFactory ui, SceneObject templates, Sprite domino)
    {
        (SceneObject o, SkinButtonScript item) = ItemButton(ui, templates, "Scheme");
        // Each piece is its own image held by the item, so each can take a different colour of the
        // scheme. BuildChestRoom repeats this layout with the same numbers for the prize, so a
        // change here belongs there as well.
        item.floor = ui.Image(ui.Rect(o, "Floor", Bottom, new Vector2(0, 8), new Vector2(100, 40)), Color.White, ui.PanelSprite);
        item.ledge = ui.Image(ui.Rect(o, "Ledge", Bottom, new Vector2(0, 44), new Vector2(100, 10)), Color.White);
        item.domino = ui.Image(ui.Rect(o, "Domino", Bottom, new Vector2(-30, 50), new Vector2(46, 56)), Color.White, domino);
        item.dominoJustHit = ui.Image(ui.Rect(o, "DominoJustHit", Bottom, new Vector2(4, 48), new Vector2(52, 52)), Color.White, Icons.DominoTilted());
        item.dominoHit = ui.Image(ui.Rect(o, "DominoHit", Bottom, new Vector2(32, 46), new Vector2(50, 40)), Color.White, Icons.DominoLying());
        item.locked = LockImage(ui, o);
        return o;
    }

    /// <summary>A costume item: the costume's icon in the selected scheme's domino colour, or a lock.</summary>
    static SceneObject CostumeButton(UiFactory ui, SceneObject templates, Sprite domino)
    {
        (SceneObject o, SkinButtonScript item) = ItemButton(ui, templates, "Costume");
        // A costume item fills only domino and locked; floor, ledge and the two struck pictures
        // stay unset, unlike on a scheme item.
        item.domino = ui.Image(ui.Rect(o, "Domino", Center, Vector2.Zero, new Vector2(92, 92)), Color.White, domino);
        item.locked = LockImage(ui, o);
        return o;
    }

    /// <summary>
    /// Makes the frame, script and button common to the items; the caller adds the pictures. The
    /// parent is the template holder for shop items, but the chest template for a prize.
    /// </summary>
    static (SceneObject, SkinButtonScript) ItemButton(UiFactory ui, SceneObject templates, string name)
    {
        SceneObject o = ui.Rect(templates, name, Top, Vector2.Zero, new Vector2(116, 116));
        Image back = ui.Panel(o, Locked);
        Outline frame = o.AddComponent<Outline>();
        frame.EffectDistance = new Vector2(5, -5);
        // Added before the button, whose click list needs the script's OnClickAction.
        SkinButtonScript item = o.AddComponent<SkinButtonScript>();
        Button button = o.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.Add(item.OnClickAction);
        UiFactory.Clicks(button);
        return (o, item);
    }

    static Image LockImage(UiFactory ui, SceneObject o) => ui.Image(ui.Rect(o, "Lock", Center, Vector2.Zero, new Vector2(60, 60)), new Color(0.3f, 0.32f, 0.38f), Icons.Lock());

    /// <summary>The chest room: nine chests, the keys held, and the collect control.</summary>
    static SceneObject BuildChestRoom(UiFactory ui, SceneObject canvas, SceneObject templates, Sprite domino)
    {
        SceneObject room = ui.Stretch(canvas, "Chest");
        ui.Image(room, new Color(0.05f, 0.06f, 0.1f, 0.8f), raycast: true);
        ui.Label(ui.Rect(room, "Title", Top, new Vector2(0, -60), new Vector2(500, 70)), "Open three chests", 44, Color.White, bold: true, outline: true);
        ui.Label(ui.Rect(room, "Hint", Top, new Vector2(0, -130), new Vector2(500, 40)), "Each key opens one", 26, new Color(1, 1, 1, 0.8f));

        SceneObject template = ui.Rect(templates, "Chest", Top, Vector2.Zero, new Vector2(130, 130));
        ui.Image(template, new Color(1f, 0.98f, 0.94f, 0.14f), ui.PanelSprite);
        ChestButtonScript chest = template.AddComponent<ChestButtonScript>();
        // The closed chest is the tap target: once it is opened and hidden, a tap opens nothing.
        SceneObject lid = ui.Stretch(template, "Closed", 6);
        Image lidImage = ui.Image(lid, Color.White, Icons.Chest(), raycast: true);
        Button button = lid.AddComponent<Button>();
        button.TargetGraphic = lidImage;
        // The button is on the lid but the script is on the chest's root, so hiding the lid ends
        // the taps without switching off the script that shows the contents.
        button.OnClick.Add(chest.OnClickAction);
        chest.chest = lid;
        SceneObject coins = ui.Stretch(template, "Coins");
        chest.coinsText = ui.Label(coins, "", 34, Color.White, bold: true, outline: true);
        (SceneObject prize, SkinButtonScript picture) = ItemButton(ui, template, "Scheme");
        // The prize is only a picture: with its button disabled, a tap on it does not run the shop
        // item's click action.
        prize.GetComponent<Button>()!.Enabled = false;
        // ItemButton anchors an item to the top of its parent. Anchors and pivot move to the
        // centre together, so the zero offset puts the 116 square in the middle of the 130 chest,
        // with 7 to spare on each side.
        prize.GetComponent<RectTransform>()!.AnchorMin = prize.GetComponent<RectTransform>()!.AnchorMax = Center;
        prize.GetComponent<RectTransform>()!.Pivot = Center;
        picture.floor = ui.Image(ui.Rect(prize, "Floor", Bottom, new Vector2(0, 8), new Vector2(100, 40)), Color.White, ui.PanelSprite);
        picture.ledge = ui.Image(ui.Rect(prize, "Ledge", Bottom, new Vector2(0, 44), new Vector2(100, 10)), Color.White);
        picture.domino = ui.Image(ui.Rect(prize, "Domino", Bottom, new Vector2(-30, 50), new Vector2(46, 56)), Color.White, domino);
        picture.dominoJustHit = ui.Image(ui.Rect(prize, "DominoJustHit", Bottom, new Vector2(4, 48), new Vector2(52, 52)), Color.White, Icons.DominoTilted());
        picture.dominoHit = ui.Image(ui.Rect(prize, "DominoHit", Bottom, new Vector2(32, 46), new Vector2(50, 40)), Color.White, Icons.DominoLying());
        picture.locked = LockImage(ui, prize);
        // Set by hand because ItemButton leaves the type alone; the pictures above are those of a
        // colour scheme.
        picture.type = SkinsButtonSpawner.SkinType.Skin;
        chest.skin = picture;

        // Three chests of 130 take 390 of the 430 in each direction, which leaves 40 for the two
        // gaps between them.
        SceneObject grid = ui.Rect(room, "Chests", Top, new Vector2(0, -210), new Vector2(430, 430));
        ChestsButtonSpawner spawner = grid.AddComponent<ChestsButtonSpawner>();
        spawner.chestTemplate = template;
        spawner.screen = room;

        SceneObject keys = ui.Rect(room, "Keys", Top, new Vector2(0, -680), new Vector2(200, 60));
        Sprite key = Icons.KeyGold(), slot = Icons.KeySlot();
        var slots = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The offsets are 10, 72 and 134, so keys 54 wide stand 8 apart and fit the row of
            // 200.
            SceneObject k = ui.Rect(keys, "Key" + i, new Vector2(0, 0.5f), new Vector2(10 + i * 62, 0), new Vector2(54, 54));
            ui.Image(k, Color.White, key);
            // The empty slot is a child stretched over the gold key, and KeySlots receives these
            // covers, left to right, rather than the keys.
            slots[i] = ui.Image(ui.Stretch(k, "Empty"), Color.White, slot);
        }
        keys.AddComponent<KeySlots>().slots = slots;
        // Lies almost exactly where the row of keys is, 676 against 680 below the top, so it
        // starts hidden and KeysOffer is given both objects.
        SceneObject moreKeys = AdControl(ui, room, "MoreKeys", Top, new Vector2(0, -676), new Vector2(260, 70), AdsManager.Ads.Get3Keys, 30);
        Caption(moreKeys, "+3 KEYS");
        moreKeys.SetActive(false);
        KeysOffer offer = room.AddComponent<KeysOffer>();
        (offer.offer, offer.keySlots) = (moreKeys, keys);

        Button collect = ui.Button(room, "Collect", "COLLECT", Bottom, new Vector2(0, 90), new Vector2(300, 96), UiFactory.Accent, () => { }, 40);
        collect.OnClick.Clear();
        collect.OnClick.Add(spawner.Collect);
        // The spawner gets the button's object rather than the Button, while its click already
        // leads back to the spawner's Collect.
        spawner.collectButton = collect.Object;
        room.SetActive(false);
        return room;
    }

    /// <summary>The reward for a completed XP level: the next throwable kind, a control that unlocks it and one that closes the screen.</summary>
    static SceneObject BuildXpReward(UiFactory ui, SceneObject canvas, ThrowControl throwControl, Sprite[] throwables)
    {
        (SceneObject screen, SceneObject panel) = Dialog(ui, canvas, "XpReward", "Level up!");
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(440, 520);
        ui.Label(ui.Rect(panel, "Text", Top, new Vector2(0, -96), new Vector2(400, 40)), "A new thing to throw", 26, UiFactory.Ink);
        SceneObject icon = ui.Rect(panel, "Icon", Top, new Vector2(0, -146), new Vector2(150, 150));
        ui.Image(icon, Color.White, throwables[0]);
        ProgressIconLoader loader = icon.AddComponent<ProgressIconLoader>();
        // The loader shares the object with the image above and gets the whole array;
        // throwables[0] is just the picture the image starts with.
        loader.progressIcons = throwables;
        XpRewardScreen reward = screen.AddComponent<XpRewardScreen>();
        reward.icons = [loader];
        reward.throwControl = throwControl;
        // Watching a sponsored break unlocks it (the advertising manager calls AdObstainSkin).
        Caption(AdControl(ui, panel, "Unlock", Bottom, new Vector2(0, 120), new Vector2(300, 90), AdsManager.Ads.ObstainSkin, 40), "GET IT");
        Button close = ui.Button(panel, "Close", "NO THANKS", Bottom, new Vector2(0, 30), new Vector2(300, 72), new Color(0.55f, 0.58f, 0.66f), () => { }, 28);
        close.OnClick.Clear();
        // With the empty starting action cleared, this is the button's one handler; the script it
        // calls sits on the screen, not on the panel.
        close.OnClick.Add(reward.Close);
        return screen;
    }
}
