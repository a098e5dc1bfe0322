using TileCascade.Chain;
using TileCascade.Engine.Content;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade;

public static partial class GameScene
{
    /// <summary>The screens and the controls the managers are wired to.</summary>
    internal sealed record Screens(
        SceneObject Menu, SceneObject Run, SceneObject Lost, SceneObject Win, SceneObject Chest, SceneObject Rate, DialogTurns Dialogs,
        SendScreenshotToShader Transition, Label LevelText, Label[] CoinsTexts, KeySlots Keys, KeySlots ChestKeys, XPBarAnimation XpBar, Goals Goals,
        Toggle AudioToggle, Toggle MusicToggle, Toggle VibroToggle, Label CollectCoinsText, Label CollectCoinsBonusText,
        SlowdownActivator Slowdown, SceneObject Tutorial, BonusButton Bonus, ThrowControl ThrowControl, SceneObject Triple, SponsoredBreak Break,
        RectTransform Banner, SaveNotice SaveNotice);

    /// <summary>
    /// Where the thrower stands: four units behind the start of every level, high enough that a throw
    /// passes over the start hammer's head and comes down on the first domino's upper half.
    /// </summary>
    static readonly Vector3 ThrowerPosition = new(0, 1.7f, -4f);

    /// <summary>
    /// Puts the screens, authored in content/screens/, on the canvas in the order they are drawn (the
    /// later over the earlier), and wires to the game what they cannot reach themselves: the controls
    /// that start a run or leave it, the screens one opens from another, and what they show of the scene.
    /// </summary>
    /// <exception cref="ContentException">A screen lacks an object the game binds (renamed, say), named with its file.</exception>
    internal static Screens BuildScreens(Scene scene, GameContent content)
    {
        GameContent.ScreenFiles files = content.Screens;
        Sprite coin = Icons.Coin();
        scene.GetSystem<UiSystem>()!.InlineSprites.AddRange([coin, coin, Icons.Clock()]);

        SceneObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        ConsentScreen consentScreen = canvas.AddComponent<ConsentScreen>();
        PauseScreen pause = canvas.AddComponent<PauseScreen>();
        DialogTurns dialogs = canvas.AddComponent<DialogTurns>();

        SceneObject menu = scene.Instantiate(files.Menu, canvas);
        SceneObject run = scene.Instantiate(files.Run, canvas);
        // The tutorial finger's line, drawn on the level like the player's own, fainter and warmer.
        TutorialFinger lesson = Get<TutorialFinger>(run, "Tutorial");
        lesson.trail = scene.CreateObject("TutorialStroke").AddComponent<LineRenderer>();
        lesson.trail.Width = 0.45f;
        lesson.trail.Material = new Material("TutorialStroke", Shading.Transparent) { MainTexture = Textures.Stroke(), Color = new Color(1f, 0.9f, 0.55f, 0.85f) };
        lesson.trail.Object.SetActive(false);
        SceneObject lost = scene.Instantiate(files.Lost, canvas);
        SceneObject win = scene.Instantiate(files.Win, canvas);

        // The items the shop's grids and the chest room copy: under an inactive holder, nothing in them runs.
        SceneObject templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        SceneObject shop = scene.Instantiate(files.Shop, canvas);
        SkinsButtonSpawner paint = Get<SkinsButtonSpawner>(shop, "Panel/Colours/Grid");
        SkinsButtonSpawner skin = Get<SkinsButtonSpawner>(shop, "Panel/Costumes/Grid");
        Button paintTab = Get<Button>(shop, "Panel/ColoursTab"), skinTab = Get<Button>(shop, "Panel/CostumesTab");
        paint.buttonTemplate = scene.Instantiate(files.SchemeItem, templates);
        skin.buttonTemplate = scene.Instantiate(files.CostumeItem, templates);
        Get<TabController>(shop, "Panel").SkinTab();
        SceneObject chest = scene.Instantiate(files.ChestRoom, canvas);
        ChestsButtonSpawner chests = Get<ChestsButtonSpawner>(chest, "Chests");
        chests.chestTemplate = scene.Instantiate(files.ChestItem, templates);
        chests.under = win;

        ThrowControl control = Get<ThrowControl>(menu, "Throw");
        control.thrower = BuildThrower(scene, content);
        SceneObject reward = scene.Instantiate(files.XpReward, canvas);
        Get<XpRewardScreen>(reward, "").throwControl = control;

        SceneObject rate = scene.Instantiate(files.Rate, canvas);
        SceneObject consent = scene.Instantiate(files.Welcome, canvas);
        consentScreen.consentScreen = consent;
        SceneObject paused = scene.Instantiate(files.Paused, canvas);
        SceneObject quit = scene.Instantiate(files.Quit, canvas);
        SceneObject banner = scene.Instantiate(files.Banner, canvas);
        SponsoredBreak sponsored = Get<SponsoredBreak>(scene.Instantiate(files.SponsoredBreak, canvas), "");
        SceneObject transition = scene.Instantiate(files.Transition, canvas);
        SceneObject saveNotice = scene.Instantiate(files.SaveNotice, canvas);
        // The transition's picture is taken without the finger, which would show twice.
        Get<SendScreenshotToShader>(transition, "").cursor = Get<Image>(scene.Instantiate(files.Cursor), "Cursor");

        (pause.menuScreen, pause.runScreen, pause.pauseDialog, pause.quitDialog) = (menu, run, paused, quit);
        pause.sponsoredBreak = sponsored;
        pause.tryAgain = Click(lost, "Panel/Retry", () => Game.instance?.OnMenu());
        Get<RunProgressBar>(run, "Progress").follow = scene.FindComponent<FollowCamera>();

        Click(menu, "Play", () => Game.instance?.OnStart());
        Click(menu, "Shop", () =>
        {
            shop.SetActive(true);
            paintTab.OnClick.Invoke();
        });
        Click(run, "Pause", pause.Pause);
        Click(win, "Panel/Continue", () => Game.instance?.OnMenu());
        Click(rate, "Panel/Store", () => Game.instance?.SendToGooglePlayPage());
        Click(consent, "Panel/Accept", () =>
        {
            SaveManager.Instance.Consent = true;
            consent.SetActive(false);
        });
        Click(paused, "Panel/Resume", pause.Resume);
        Click(paused, "Panel/Menu", pause.ToMenu);
        Click(quit, "Panel/Quit", pause.Quit);

        Goals goals = Get<Goals>(menu, "Goals");
        XPBarAnimation xp = Get<XPBarAnimation>(menu, "Xp");
        xp.skinRewardScreen = reward;
        xp.dialogs = dialogs;
        goals.skinScreen = shop;
        (goals.paintRoulette, goals.skinRoulette) = (paint, skin);
        (goals.paintTabButton, goals.skinTabButton) = (paintTab, skinTab);

        SceneObject triple = Get<AdButton>(win, "Panel/Triple").Object;
        return new Screens(menu, run, lost, win, chest, rate, dialogs, Get<SendScreenshotToShader>(transition, ""),
            Get<Label>(menu, "Level"), [Get<Label>(menu, "Coins/Amount"), Get<Label>(shop, "Panel/Coins/Amount"), Get<Label>(chest, "Coins/Amount")], Get<KeySlots>(menu, "Keys"), Get<KeySlots>(chest, "Keys"),
            xp, goals, Get<Toggle>(menu, "Sound"), Get<Toggle>(menu, "Music"), Get<Toggle>(menu, "Vibration"),
            Get<Label>(win, "Panel/Coins"), Get<Label>(triple, "Caption"), Get<SlowdownActivator>(run, "SlowMotion"), lesson.Object,
            Get<BonusButton>(menu, "Bonus"), control, triple, sponsored, Get<RectTransform>(banner, ""), Get<SaveNotice>(saveNotice, ""));
    }

    /// <summary>What the THROW control throws from, behind the start of every level: one of each kind the profile can own.</summary>
    static ObjectThrower BuildThrower(Scene scene, GameContent content)
    {
        SceneObject throwerObject = scene.CreateObject("Thrower");
        throwerObject.Position = ThrowerPosition;
        throwerObject.SetActive(false);
        ObjectThrower thrower = throwerObject.AddComponent<ObjectThrower>();
        foreach (SceneObject kind in content.Throwables)
            thrower.poolsInfo.Add(new PoolInfo { template = kind, initialSize = 1 });
        return thrower;
    }

    /// <summary>Binds <paramref name="action"/> to the button at <paramref name="path"/> under <paramref name="screen"/>, after what its file binds.</summary>
    static Button Click(SceneObject screen, string path, Action action)
    {
        Button button = Get<Button>(screen, path);
        button.OnClick.Add(action);
        return button;
    }

    /// <summary>The <typeparamref name="T"/> of the object at <paramref name="path"/> under <paramref name="screen"/> ("" for the screen itself).</summary>
    /// <exception cref="ContentException">There is none: the screen's file is named, with the object the game looks for.</exception>
    static T Get<T>(SceneObject screen, string path) where T : class
    {
        SceneObject? o = path.Length == 0 ? screen : screen.Find(path);
        if (o?.GetComponent<T>() is T found)
            return found;
        string file = screen.GetComponent<TemplateInfo>()?.Source ?? screen.Name;
        string where = path.Length == 0 ? screen.Name : screen.Name + "/" + path;
        string problem = o == null ? "there is no such object, which the game binds (was it renamed?)" : $"it has no {typeof(T).Name}, which the game binds";
        throw new ContentException([new ContentError(file, 0, 0, where, "", "", problem)]);
    }
}
