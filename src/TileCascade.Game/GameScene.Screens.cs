namespace TileCascade;

public static partial class GameScene
{
    /// <summary>The screens and the controls the managers are wired to.</summary>
    sealed record Screens(
        SceneObject Menu, SceneObject Run, SceneObject Lost, SceneObject Win, SceneObject Chest, SceneObject Rate,
        SendScreenshotToShader Transition, Label LevelText, Label CoinsText, SceneObject KeyStatusBar, XPBarAnimation XpBar,
        Toggle AudioToggle, Toggle MusicToggle, Toggle VibroToggle, Label CollectCoinsText, Label CollectCoinsBonusText,
        SlowdownActivator Slowdown, SceneObject Tutorial, BonusButton Bonus, ThrowControl ThrowControl, SceneObject Triple, SponsoredBreak Break,
        RectTransform Banner, SaveNotice SaveNotice);

    static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), BottomLeft = new(0, 0);

    static Screens BuildScreens(Scene scene, GameContent content, SkinManager skins)
    {
        var ui = new UiFactory(scene, Icons.Panel());
        Sprite coin = Icons.Coin();
        scene.GetSystem<UiSystem>()!.InlineSprites.AddRange([coin, coin]);

        SceneObject canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();

        // ---- the menu ----
        // Counters and side controls in two columns along the top, the level in a dark badge between
        // them, the goals and PLAY low at the bottom: the middle of the screen shows the level.
        SceneObject menu = ui.Stretch(canvasObject, "Menu");

        SceneObject coins = ui.Rect(menu, "Coins", TopLeft, new Vector2(16, -16), new Vector2(160, 56));
        ui.Panel(coins, UiFactory.Shade);
        ui.Image(ui.Rect(coins, "Icon", new Vector2(0, 0.5f), new Vector2(7, 0), new Vector2(42, 42)), Color.White, coin);
        Label coinsText = ui.Label(ui.Rect(coins, "Amount", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(100, 48)), "0", 30, Color.White, TextAlignment.Right, bold: true);

        SceneObject keyBar = ui.Rect(menu, "Keys", TopRight, new Vector2(-16, -16), new Vector2(160, 56));
        ui.Panel(keyBar, UiFactory.Shade);
        Sprite key = Icons.KeyGold(), slot = Icons.KeySlot();
        for (int i = 0; i < 3; i++)
        {
            SceneObject k = ui.Rect(keyBar, "Key" + i, new Vector2(0, 0.5f), new Vector2(9 + i * 49, 0), new Vector2(44, 44));
            ui.Image(k, Color.White, key);
            ui.Image(ui.Stretch(k, "Empty"), Color.White, slot);
        }

        BonusButton bonusButton = BuildBonus(ui, menu);

        SceneObject freeCoins = AdControl(ui, menu, "FreeCoins", TopRight, new Vector2(-16, -84), new Vector2(160, 52), AdsManager.Ads.Coins, 26);
        Caption(freeCoins, "+250 <sprite=1>");
        // The caption sits right of the video icon, not under it.
        RectTransform freeCaption = freeCoins.Find("Caption")!.GetComponent<RectTransform>()!;
        (freeCaption.AnchoredPosition, freeCaption.SizeDelta) = (new Vector2(22, 0), new Vector2(-48, 0));

        // The level number and the experience bar read on any colour scheme's track from their dark badge.
        SceneObject badge = ui.Rect(menu, "LevelBadge", Top, new Vector2(0, -12), new Vector2(150, 122));
        ui.Image(badge, UiFactory.Shade, ui.PanelSprite);
        ui.Label(ui.Rect(menu, "LevelCaption", Top, new Vector2(0, -18), new Vector2(140, 26)), "LEVEL", 20, new Color(1, 1, 1, 0.85f), bold: true);
        Label levelText = ui.Label(ui.Rect(menu, "Level", Top, new Vector2(0, -40), new Vector2(140, 66)), "1", 56, Color.White, bold: true, outline: true);

        SceneObject xpFrame = ui.Rect(menu, "Xp", Top, new Vector2(-16, -112), new Vector2(100, 12));
        ui.Panel(xpFrame, UiFactory.Shade);
        // The preview first, so that the main fill is drawn over it.
        SceneObject xpExtra = ui.Stretch(xpFrame, "Preview");
        xpExtra.GetComponent<RectTransform>()!.AnchorMax = Vector2.Zero;
        ui.Panel(xpExtra, new Color(0.4f, 0.8f, 1f, 0.4f));
        SceneObject xpFill = ui.Stretch(xpFrame, "Fill");
        xpFill.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        ui.Panel(xpFill, new Color(0.4f, 0.8f, 1f));
        XPBarAnimation xpBar = xpFrame.AddComponent<XPBarAnimation>();
        xpBar.xpBar = xpFill.GetComponent<RectTransform>();
        xpBar.xpBarExtra = xpExtra.GetComponent<RectTransform>();
        // The throwable kind the next XP level brings.
        SceneObject next = ui.Rect(xpFrame, "Next", new Vector2(1, 0.5f), new Vector2(34, 0), new Vector2(30, 30));
        ui.Image(next, Color.White, Icons.Throwables()[0]);
        next.AddComponent<ProgressIconLoader>().progressIcons = Icons.Throwables();

        Goals goals = BuildGoals(ui, menu);

        // Under the free coins, as the shop is under the bonus.
        Toggle audio = ui.Switch(menu, "Sound", Icons.Speaker(), Icons.Strike(), TopRight, new Vector2(-128, -150), 48, v => SaveManager.Instance.Audio = v);
        Toggle music = ui.Switch(menu, "Music", Icons.Music(), Icons.Strike(), TopRight, new Vector2(-72, -150), 48, v => SaveManager.Instance.Music = v);
        Toggle vibro = ui.Switch(menu, "Vibration", Icons.Vibration(), Icons.Strike(), TopRight, new Vector2(-16, -150), 48, v => SaveManager.Instance.Vibro = v);

        ui.Button(menu, "Play", "PLAY", Bottom, new Vector2(0, 40), new Vector2(250, 86), UiFactory.Accent, () => Game.instance?.OnStart(), 46);

        // ---- during a run ----
        SceneObject run = ui.Stretch(canvasObject, "Run");
        run.SetActive(false);
        SceneObject runCoins = ui.Rect(run, "RunCoins", TopLeft, new Vector2(20, -20), new Vector2(170, 56));
        ui.Panel(runCoins, UiFactory.Shade);
        RunCounter counter = run.AddComponent<RunCounter>();
        counter.coinsText = ui.Label(ui.Stretch(runCoins, "Amount", 8), "0 <sprite=1>", 32, Color.White, bold: true);
        counter.keysText = ui.Label(ui.Rect(run, "RunKeys", TopLeft, new Vector2(24, -84), new Vector2(200, 36)), "", 26, Color.White, TextAlignment.Left, outline: true);

        // Collected coins fly into the counter; drawn over the rest of the run's interface, and never in the way of a press.
        SceneObject flights = ui.Stretch(run, "CoinFlights");
        CoinFlight flight = flights.AddComponent<CoinFlight>();
        counter.flight = flight;
        flight.target = runCoins.GetComponent<RectTransform>();
        const int FLIGHTS = 8;
        flight.icons = new RectTransform[FLIGHTS];
        flight.pops = new Label[FLIGHTS];
        for (int i = 0; i < FLIGHTS; i++)
        {
            SceneObject icon = ui.Rect(flights, "Coin", Vector2.Zero, Vector2.Zero, new Vector2(40, 40));
            ui.Image(icon, Color.White, coin, raycast: false);
            icon.SetActive(false);
            flight.icons[i] = icon.GetComponent<RectTransform>()!;
            flight.icons[i].Pivot = new Vector2(0.5f);
            SceneObject pop = ui.Rect(flights, "Plus", Vector2.Zero, Vector2.Zero, new Vector2(80, 40));
            pop.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
            flight.pops[i] = ui.Label(pop, "+1", 30, flight.popColor, bold: true, outline: true);
            pop.SetActive(false);
        }

        // Held, it speeds the game up to two and a half times; let go, it eases back.
        SceneObject speed = ui.Rect(run, "Speed", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(96, 96));
        ui.Panel(speed, UiFactory.Shade);
        ui.Image(ui.Stretch(speed, "Icon", 16), Color.White, Icons.FastForward());
        speed.AddComponent<RewindButton>();

        // The first runs' lesson: a finger draws each bridge once its pads are in the picture, with
        // its line behind it like the player's own, fainter and warmer.
        SceneObject tutorial = ui.Stretch(run, "Tutorial");
        tutorial.AddComponent<TutorialActivator>();
        TutorialFinger lesson = tutorial.AddComponent<TutorialFinger>();
        // Low on the screen, above the speed-up, clear of the pads ahead.
        lesson.caption = ui.Rect(tutorial, "Caption", Bottom, new Vector2(-44, 132), new Vector2(420, 62));
        ui.Image(lesson.caption, UiFactory.Shade, ui.PanelSprite);
        ui.Label(ui.Stretch(lesson.caption, "Text", 6), "Draw from the <color=#5CE08C>green</color> pad into the <color=#FFB24D>orange</color> one, straight in", 22, Color.White, bold: true).Wrap = true;
        SceneObject finger = ui.Rect(tutorial, "Finger", BottomLeft, Vector2.Zero, new Vector2(64, 64));
        // The fingertip is the point on the way.
        lesson.finger = finger.GetComponent<RectTransform>()!;
        lesson.finger.Pivot = new Vector2(0.48f, 0.94f);
        lesson.fingerImage = ui.Image(finger, Color.White, Icons.Finger());
        lesson.trail = scene.CreateObject("TutorialStroke").AddComponent<LineRenderer>();
        lesson.trail.Width = 0.45f;
        lesson.trail.Material = new Material("TutorialStroke", Shading.Transparent) { MainTexture = Textures.Stroke(), Color = new Color(1f, 0.9f, 0.55f, 0.85f) };
        lesson.trail.Object.SetActive(false);

        SceneObject slowHint = ui.Rect(run, "SlowMotion", Top, new Vector2(0, -140), new Vector2(440, 44));
        SlowdownActivator slowdown = slowHint.AddComponent<SlowdownActivator>();
        slowdown.hint = ui.Stretch(slowHint, "Text");
        ui.Label(slowdown.hint, "Time slows for your first bridge", 24, new Color(1f, 0.92f, 0.6f), bold: true, outline: true);

        // What to tap, the first time each kind of contraption comes near.
        SceneObject tapHint = ui.Rect(run, "TapHint", Top, new Vector2(0, -190), new Vector2(480, 44));
        TapHintBoard board = tapHint.AddComponent<TapHintBoard>();
        board.label = ui.Label(ui.Stretch(tapHint, "Text"), "", 26, new Color(1f, 0.85f, 0.3f), bold: true, outline: true);
        board.label.Object.SetActive(false);

        // ---- the run's end ----
        (SceneObject lost, SceneObject lostPanel) = Dialog(ui, canvasObject, "Lost", "The chain stopped");
        lostPanel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(440, 480);
        Lines(lostPanel, "The chain stopped", "So close!", "Almost there!", "Not this time", "One more try?");
        Pop(lost, lostPanel);
        LossCause cause = lostPanel.AddComponent<LossCause>();
        cause.text = ui.Label(ui.Rect(lostPanel, "Cause", Top, new Vector2(0, -92), new Vector2(420, 36)), "", 26, UiFactory.Accent, bold: true);
        cause.title = lostPanel.Find("Title")!.GetComponent<Label>();
        ui.Label(ui.Rect(lostPanel, "Hint", Top, new Vector2(0, -150), new Vector2(380, 80)), "Draw a path from the start pad to the end pad.", 24, UiFactory.Ink);
        Caption(AdControl(ui, lostPanel, "RetryHere", Bottom, new Vector2(0, 140), new Vector2(400, 84), AdsManager.Ads.Retry, 21), "RETRY FROM CHECKPOINT");
        Button tryAgain = ui.Button(lostPanel, "Retry", "TRY AGAIN", Bottom, new Vector2(0, 36), new Vector2(300, 90), UiFactory.Accent, () => Game.instance?.OnMenu());

        (SceneObject win, SceneObject winPanel) = Dialog(ui, canvasObject, "Win", "Level complete!");
        winPanel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(440, 420);
        Lines(winPanel, "Level complete!", "Well done!", "Brilliant!", "What a chain!", "Perfect run!");
        Pop(win, winPanel);
        Label collect = ui.Label(ui.Rect(winPanel, "Coins", Top, new Vector2(0, -110), new Vector2(380, 70)), "0 <sprite=1>", 52, UiFactory.Ink, bold: true);
        // Three times the run's coins, for watching a sponsored break.
        SceneObject triple = AdControl(ui, winPanel, "Triple", Top, new Vector2(0, -195), new Vector2(320, 84), AdsManager.Ads.X3Reward, 34);
        Label bonus = Caption(triple, "0 <sprite=1>");
        ui.Label(ui.Rect(triple, "Times", new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(64, 60)), "×3", 32, Color.White, bold: true, outline: true);
        ui.Button(winPanel, "Continue", "CONTINUE", Bottom, new Vector2(0, 36), new Vector2(300, 90), UiFactory.Accent, () => Game.instance?.OnMenu());

        Progress progress = BuildProgress(scene, ui, canvasObject, menu, content, skins.costumeIcons[0]);
        SceneObject chest = progress.ChestRoom;
        xpBar.skinRewardScreen = progress.XpReward;
        goals.skinScreen = progress.Shop;
        (goals.paintRoulette, goals.skinRoulette) = (progress.PaintRoulette, progress.SkinRoulette);
        (goals.paintTabButton, goals.skinTabButton) = (progress.PaintTab, progress.SkinTab);

        (SceneObject rate, SceneObject ratePanel) = Dialog(ui, canvasObject, "Rate", "Enjoying Tile Cascade?");
        SceneObjectDisabler closeRate = rate.AddComponent<SceneObjectDisabler>();
        ui.Button(ratePanel, "Store", "RATE IT", Bottom, new Vector2(0, 140), new Vector2(300, 90), UiFactory.Accent, () =>
        {
            Game.instance?.SendToGooglePlayPage();
            closeRate.Disable();
        });
        ui.Button(ratePanel, "Later", "LATER", Bottom, new Vector2(0, 36), new Vector2(300, 90), new Color(0.55f, 0.58f, 0.66f), closeRate.Disable);

        (SceneObject consent, SceneObject consentPanel) = Dialog(ui, canvasObject, "Consent", "Welcome!");
        Label note = ui.Label(ui.Rect(consentPanel, "Text", Top, new Vector2(0, -100), new Vector2(390, 150)),
            "Tile Cascade keeps your progress, and a log of what happens in the game, on this computer only. Nothing is sent anywhere.", 24, UiFactory.Ink);
        note.Wrap = true;
        ui.Button(consentPanel, "Accept", "OK", Bottom, new Vector2(0, 36), new Vector2(300, 90), UiFactory.Accent, () =>
        {
            SaveManager.Instance.Consent = true;
            consent.SetActive(false);
        });
        canvasObject.AddComponent<ConsentScreen>().consentScreen = consent;
        // Shown once at most a launch: it pops in as it opens, then its animator switches off.
        PopOnce(consentPanel);

        SceneObject version = ui.Rect(menu, "Version", new Vector2(1, 0), new Vector2(-16, 8), new Vector2(200, 28));
        ui.Label(version, "", 18, new Color(1, 1, 1, 0.7f), TextAlignment.BottomRight);
        version.AddComponent<VersionScript>();

        PauseScreen pause = BuildPause(scene, ui, canvasObject, menu, run);
        pause.tryAgain = tryAgain;
        RectTransform banner = BuildBanner(ui, canvasObject);
        SponsoredBreak sponsored = BuildSponsoredBreak(ui, canvasObject);
        pause.sponsoredBreak = sponsored;
        SendScreenshotToShader transition = BuildTransition(ui, canvasObject);
        SaveNotice saveNotice = BuildSaveNotice(ui, canvasObject);
        transition.cursor = BuildCursor(ui, scene);

        return new Screens(menu, run, lost, win, chest, rate, transition, levelText, coinsText, keyBar, xpBar,
            audio, music, vibro, collect, bonus, slowdown, tutorial, bonusButton, progress.ThrowControl, triple, sponsored, banner, saveNotice);
    }

    /// <summary>Along the bottom edge, over every screen, while progress cannot be saved; it takes no taps.</summary>
    static SaveNotice BuildSaveNotice(UiFactory ui, SceneObject canvas)
    {
        SceneObject holder = ui.Rect(canvas, "SaveNotice", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(540, 34));
        RectTransform rect = holder.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, new Vector2(1, 0), new Vector2(0, 34));
        SaveNotice notice = holder.AddComponent<SaveNotice>();
        notice.banner = ui.Stretch(holder, "Banner");
        ui.Image(notice.banner, new Color(0.75f, 0.16f, 0.16f, 0.95f));
        ui.Label(ui.Stretch(notice.banner, "Text"), "Progress cannot be saved: the disk is full or cannot be written", 19, Color.White, bold: true);
        notice.banner.SetActive(false);
        return notice;
    }

    /// <summary>Under the coins: the bonus's countdown, or "+250" with a coin once it can be collected.</summary>
    static BonusButton BuildBonus(UiFactory ui, SceneObject menu)
    {
        BonusButton bonus = null!;
        Button button = ui.Button(menu, "Bonus", "", TopLeft, new Vector2(16, -84), new Vector2(160, 52), new Color(0.95f, 0.6f, 0.15f), () => bonus.Collect(), 26);
        bonus = button.Object.AddComponent<BonusButton>();
        bonus.button = button;
        bonus.timeText = button.Object.Find("Caption")!.GetComponent<Label>();
        return bonus;
    }

    /// <summary>A dimmed full-screen layer with a centred panel and a title; inactive until shown.</summary>
    static (SceneObject Screen, SceneObject Panel) Dialog(UiFactory ui, SceneObject canvas, string name, string title)
    {
        SceneObject screen = ui.Stretch(canvas, name);
        ui.Image(screen, new Color(0, 0, 0, 0.35f), raycast: true);
        screen.AddComponent<ModalScreen>();
        SceneObject panel = ui.Rect(screen, "Panel", Center, Vector2.Zero, new Vector2(440, 360));
        ui.Panel(panel, UiFactory.Paper);
        ui.Label(ui.Rect(panel, "Title", Top, new Vector2(0, -30), new Vector2(400, 70)), title, 40, UiFactory.Ink, bold: true);
        screen.SetActive(false);
        return (screen, panel);
    }

    /// <summary>
    /// The goal tracks, one slim row each, in a panel just above PLAY; the two coin tracks share the
    /// first row, since one of them is offered at a time.
    /// </summary>
    static Goals BuildGoals(UiFactory ui, SceneObject menu)
    {
        const float rowHeight = 28, inset = 6;
        var size = new Vector2(460, 4 * rowHeight + 2 * inset);
        // A frame round the goals in the colour scheme's floor colour, behind the panel.
        SceneObject frame = ui.Rect(menu, "GoalsFrame", Bottom, new Vector2(0, 136 - 5), size + new Vector2(10, 10));
        ui.Panel(frame, UiFactory.Shade);
        frame.AddComponent<GoalsUiBackgroundColor>();
        SceneObject panel = ui.Rect(menu, "Goals", Bottom, new Vector2(0, 136), size);
        ui.Panel(panel, UiFactory.Shade);
        Goals goals = panel.AddComponent<Goals>();
        string[] names = ["New colours", "New costume", "Levels", "Taps", "Dominoes"];
        for (int i = 0; i < names.Length; i++)
        {
            SceneObject row = ui.Rect(panel, names[i], Top, new Vector2(0, -inset - Math.Max(i - 1, 0) * rowHeight), new Vector2(436, rowHeight));
            ui.Label(ui.Rect(row, "Name", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(130, rowHeight)), names[i], 18, Color.White, TextAlignment.Left, bold: true);
            SceneObject barFrame = ui.Rect(row, "Bar", new Vector2(0, 0.5f), new Vector2(134, 0), new Vector2(186, 12));
            ui.Panel(barFrame, new Color(1, 1, 1, 0.2f));
            SceneObject fill = ui.Stretch(barFrame, "Fill");
            fill.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0, 1);
            ui.Panel(fill, UiFactory.Accent);
            Label text = ui.Label(ui.Rect(row, "Progress", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, rowHeight)), "", 18, Color.White, TextAlignment.Right);
            RectTransform bar = fill.GetComponent<RectTransform>()!;
            int track = i;
            Button collect = ui.Button(row, "Collect", "", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, rowHeight - 2), new Color(1f, 0.62f, 0.2f), () => goals.CompleteGoal(track), 18);
            Label collectText = ui.Label(ui.Stretch(collect.Object, "Text"), "Collect", 18, Color.White, bold: true, outline: true);
            Animator animator = CollectAnimator(row);
            switch (i)
            {
                case 0: (goals.paintGoal, goals.paintGoalText, goals.paintAnimator, goals.paintCollectText) = (bar, text, animator, collectText); break;
                case 1: (goals.skinGoal, goals.skinGoalText, goals.skinAnimator, goals.skinCollectText) = (bar, text, animator, collectText); break;
                case 2: (goals.levelsGoal, goals.levelsGoalText, goals.levelsAnimator, goals.levelsCollectText) = (bar, text, animator, collectText); break;
                case 3: (goals.activateGoal, goals.activateGoalText, goals.activateAnimator, goals.activateCollectText) = (bar, text, animator, collectText); break;
                default: (goals.spawnGoal, goals.spawnGoalText, goals.spawnAnimator, goals.spawnCollectText) = (bar, text, animator, collectText); break;
            }
        }
        return goals;
    }

    /// <summary>A goal row's two states: its collect control hidden, or popped up over the progress text once "Trigger" is set.</summary>
    static Animator CollectAnimator(SceneObject row)
    {
        Animator animator = row.AddComponent<Animator>();
        animator.useRealTime = true;
        AnimationClip Scale(string name, AnimationCurve curve)
        {
            var clip = new AnimationClip { name = name };
            foreach (string axis in (string[])["x", "y"])
                clip.tracks.Add(new AnimationTrack { path = "Collect", property = "localScale." + axis, curve = curve });
            return clip;
        }
        animator.states.Add(new AnimatorState { name = Goals.IDLE_STATE, clip = Scale("Hidden", AnimationCurve.Constant(0)) });
        animator.states.Add(new AnimatorState { name = "Collect", clip = Scale("Pop", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.18f, 1.15f), new Keyframe(0.3f, 1f))) });
        animator.anyStateTransitions.Add(new AnimatorTransition { trigger = "Trigger", to = "Collect" });
        return animator;
    }

    /// <summary>A dialog's title says one of these lines, a new one each time the dialog opens.</summary>
    static void Lines(SceneObject panel, params string[] lines) =>
        panel.Find("Title")!.AddComponent<Replics>().replics = lines;

    /// <summary>"Show" on the screen (<see cref="TriggerAllChildAnimators"/>) makes its panel spring up from small; the game sets it as it opens the screen.</summary>
    static void Pop(SceneObject screen, SceneObject panel)
    {
        screen.AddComponent<TriggerAllChildAnimators>();
        Animator animator = panel.AddComponent<Animator>();
        // The lost screen opens with the game almost stopped.
        animator.useRealTime = true;
        animator.states.Add(new AnimatorState { name = "Idle" });
        animator.states.Add(new AnimatorState { name = "Pop", clip = PopClip(), transitions = [new AnimatorTransition { to = "Idle" }] });
        animator.anyStateTransitions.Add(new AnimatorTransition { trigger = "Show", to = "Pop" });
    }

    /// <summary>The panel springs up as it is first shown; once the spring has played, the animator switches itself off.</summary>
    static void PopOnce(SceneObject panel)
    {
        Animator animator = panel.AddComponent<Animator>();
        animator.useRealTime = true;
        animator.states.Add(new AnimatorState { name = "Pop", clip = PopClip(), transitions = [new AnimatorTransition { to = "Done" }] });
        animator.states.Add(new AnimatorState { name = "Done", behaviours = [new DisableAnimatorOnEnter()] });
    }

    static AnimationClip PopClip()
    {
        var spring = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.16f, 1.06f), new Keyframe(0.26f, 1f));
        var clip = new AnimationClip { name = "Pop" };
        foreach (string axis in (string[])["x", "y"])
            clip.tracks.Add(new AnimationTrack { property = "localScale." + axis, curve = spring });
        return clip;
    }

    /// <summary>Over every screen: a finger that trails the pointer, lit while it is down and fading once it lifts.</summary>
    static Image BuildCursor(UiFactory ui, Scene scene)
    {
        SceneObject canvas = scene.CreateObject("CursorCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = 100;
        canvas.AddComponent<RectTransform>();
        SceneObject finger = ui.Rect(canvas, "Cursor", Center, Vector2.Zero, new Vector2(56, 56));
        // The fingertip is the point that follows the pointer.
        finger.GetComponent<RectTransform>()!.Pivot = new Vector2(0.48f, 0.94f);
        Image image = ui.Image(finger, new Color(1, 1, 1, 0), Icons.Finger());
        finger.AddComponent<ScreenCursor>();
        return image;
    }

    /// <summary>
    /// The picture that covers a respawn or the way back to the menu: "Trigger" (sent by the
    /// screenshot) holds the old view still for half a second of real time, while the level is
    /// rebuilt or the menu opens under it, then breaks it into tiles that tip away row by row.
    /// </summary>
    static SendScreenshotToShader BuildTransition(UiFactory ui, SceneObject canvas)
    {
        SceneObject cover = ui.Stretch(canvas, "Transition");
        // Clear until the first screenshot: the clip lights it up while it plays and clears it again at the end.
        Image image = ui.Image(cover, new Color(1, 1, 1, 0));
        var material = new Material(new Shader("screen-tiles"));
        image.Material = material;
        Animator animator = cover.AddComponent<Animator>();
        animator.useRealTime = true;
        SendScreenshotToShader shot = cover.AddComponent<SendScreenshotToShader>();
        shot.anim = animator;
        shot.mat = material;
        shot.img = image;
        shot.offset = 1;
        var clip = new AnimationClip { name = "Break" };
        clip.tracks.Add(new AnimationTrack
        {
            property = nameof(SendScreenshotToShader) + "." + nameof(SendScreenshotToShader.offset),
            curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(1.3f, 1)),
        });
        clip.tracks.Add(new AnimationTrack
        {
            property = "color.a",
            curve = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1.3f, 1), new Keyframe(1.31f, 0)),
        });
        animator.states.Add(new AnimatorState { name = "Idle" });
        animator.states.Add(new AnimatorState { name = "Break", clip = clip, transitions = [new AnimatorTransition { to = "Idle" }] });
        animator.anyStateTransitions.Add(new AnimatorTransition { trigger = SendScreenshotToShader.TRIGGER, to = "Break" });
        return shot;
    }
}
