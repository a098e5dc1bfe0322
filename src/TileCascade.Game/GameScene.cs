using TileCascade.Chain;
using TileCascade.Engine.Audio;
using TileCascade.Engine.Storage;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade;

/// <summary>
/// The game's scene as it is authored: the camera rig, the light, the managers in the order their
/// creation needs (colour schemes and sound before the profile, which applies them), and the screens.
/// </summary>
public static partial class GameScene
{
    public const int GROUND_LAYER = 8;

    // From the camera: the top of the picture looks some 45 units ahead, where the ground has all
    // but melted into the sky; a tenth of the way down it is a third haze, a fifth down clear.
    const float FOG_START = 24;
    const float FOG_END = 48;

    /// <summary>Builds the game; throws a content exception when an authored file is wrong.</summary>
    public static void Build(Scene scene, SettingsStore store, bool sandbox = false)
    {
        SetUpCollisions(scene.Physics);
        using (scene.BeginBuild())
        {
            SceneObject cameraObject = scene.CreateObject("Main Camera");
            // Far enough behind and steep enough that the chain's front, followed 5 ahead, shows two
            // thirds of the way down the picture, above the speed-up and the lessons' caption, with some
            // thirty units of the way ahead above it.
            cameraObject.Position = new Vector3(0, 12, -12);
            cameraObject.EulerAngles = new Vector3(47, 0, 0);
            Camera camera = cameraObject.AddComponent<Camera>();
            // The far end of the view fades into the sky; the track ahead stays clear.
            camera.FogStart = FOG_START;
            camera.FogEnd = FOG_END;
            FollowCamera follow = cameraObject.AddComponent<FollowCamera>();
            // Quick enough to keep the chain's front where the pose puts it.
            follow.smoothSpeed = 2.5f;
            cameraObject.AddComponent<ScreenBuzz>();
            PixelArtShaders pixelArt = ScreenEffects.AddTo(cameraObject);

            SceneObject lightObject = scene.CreateObject("Light");
            lightObject.EulerAngles = new Vector3(50, -30, 0);
            lightObject.AddComponent<Light>();

            SceneObject managers = scene.CreateObject("Managers");
            // Created in this order: the pools, then the colour schemes, then the sound, then the profile that applies them.
            SceneObject poolsObject = scene.CreateObject("Pools", managers);
            SkinManager skins = scene.CreateObject("SkinManager", managers).AddComponent<SkinManager>();
            skins.skins = Catalogue.Schemes();
            skins.view = camera;
            // The costumes' meshes and icons and the synthesised sounds need nothing from the scene:
            // they are made on other threads while the tiles load, the longest part of a start.
            Task<Mesh[]> costumes = Task.Run(DominoShapes.Costumes);
            Task<Sprite[]> icons = Task.Run(DominoShapes.Icons);
            Task<SoundBank.Sounds> synthesised = Task.Run(SoundBank.Create);
            GameContent content = GameContent.Load(GameContent.DefaultRoot, skins);
            skins.costumes = costumes.GetAwaiter().GetResult();
            skins.costumeIcons = icons.GetAwaiter().GetResult();
            BuildPools(poolsObject, skins, content);
            scene.CreateObject("VibrationManager", managers).AddComponent<VibrationManager>();
            scene.CreateObject("NotificationsManager", managers).AddComponent<NotificationsManager>();

            SceneObject audioObject = scene.CreateObject("AudioManager", managers);
            AudioManager audio = audioObject.AddComponent<AudioManager>();
            SoundBank.Sounds sounds = synthesised.GetAwaiter().GetResult();
            audio.clips = sounds.Clips;
            audio.dominoClips = sounds.DominoClips;
            AudioSource music = audioObject.AddComponent<AudioSource>();

            TouchController touch = BuildDrawing(scene);
            BuildProbe(scene, follow);
            if (sandbox)
                scene.Instantiate(content.Sandbox);

            Screens ui = BuildScreens(scene, content);
            ui.Bonus.store = store;
            ui.SaveNotice.store = store;
            if (scene.GetSystem<LocalAdvertising>() is { } advertising)
            {
                advertising.screen = ui.Break;
                advertising.banner = ui.Banner;
            }
            AdsManager ads = scene.CreateObject("AdsManager", managers).AddComponent<AdsManager>();
            ads.x3Control = ui.Triple;
            ads.xpReward = scene.FindComponent<XpRewardScreen>(includeInactive: true);

            SaveManager profile = scene.CreateObject("SaveManager", managers).AddComponent<SaveManager>();
            profile.store = store;
            profile.schemeCount = skins.skins.Length;
            profile.costumeCount = skins.costumes.Length;
            WatchProfile(profile, ui, skins, audio, music);
            // Five taps on the menu's level number switch the pixel-art look.
            Get<PixelArtActivator>(ui.Menu, "Level").shader = pixelArt;

            AnimationCurves curves = scene.CreateObject("AnimationCurves", managers).AddComponent<AnimationCurves>();
            // The roulette's steps: quick at first, slowing sharply towards the end.
            curves.curveRoulette = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.6f, 0.2f), new Keyframe(1, 1));
            scene.CreateObject("HelperComponent", managers).AddComponent<HelperComponent>();

            Game game = scene.CreateObject("Game", managers).AddComponent<Game>();
            game.followCamera = follow;
            game.Struck += follow.FollowHit;
            game.chestScreen = ui.Chest;
            game.rateScreen = ui.Rate;
            game.dialogs = ui.Dialogs;
            game.collectCoinsText = ui.CollectCoinsText;
            game.collectCoinsBonusText = ui.CollectCoinsBonusText;
            game.onTransition.Add(ui.Transition.Screenshot);
            WireScreens(game, ui);
            game.onGameWin.Add(ui.Triple.SetActive, true);
            ConfettiBurst confetti = managers.AddComponent<ConfettiBurst>();
            confetti.particles = ConfettiBurst.Build(scene);
            confetti.follow = follow;
            game.onGameWin.Add(confetti.Burst);
            PlaySoundScript cheer = confetti.particles.Object.AddComponent<PlaySoundScript>();
            cheer.id = AudioManager.AudioClips.Confetti;
            game.onGameWin.Add(cheer.Play);
            managers.AddComponent<ChainDust>().particles = ChainDust.Build(scene);
            game.onMenu.Add(ui.ThrowControl.PutAway);
            game.onMenu.Add(ui.ThrowControl.Choose);
            touch.onStroke.Add(ui.Slowdown.RegularSpeed);
            game.onGameWin.Add(ui.Slowdown.Learnt);
            Get<TutorialFinger>(ui.Tutorial, "").touch = touch;
            if (!sandbox)
                BuildLevels(scene, managers, game, content);
        }
    }

    /// <summary>The level spawner with the authored tiles, the hammer that starts every level, and the restart hammer for checkpoints.</summary>
    static void BuildLevels(Scene scene, SceneObject managers, Game game, GameContent content)
    {
        LevelSpawner spawner = scene.CreateObject("LevelSpawner", managers).AddComponent<LevelSpawner>();
        spawner.curves = content.Curves;
        spawner.uniques = content.Uniques;
        spawner.epics = content.Epics;
        spawner.preInteractives = content.PreInteractives;
        spawner.interactives = content.Interactives;
        spawner.fillers = content.Fillers;
        spawner.finish = content.Finish;
        spawner.floor = content.Floor;
        spawner.end = content.End;
        spawner.terrain = content.Terrain;

        StartHammer start = scene.Instantiate(content.StartHammer).GetComponent<StartHammer>()!;
        game.onMenu.Add(start.Arm);
        game.onGameStart.Add(start.Swing);

        SceneObject restart = scene.Instantiate(content.RestartHammer);
        restart.SetActive(false);
        game.starter = restart;
    }

    /// <summary>
    /// What shows the profile's values, and what they set going: each is shown at once and after every
    /// change from here on, the stored values as the profile loads them among them; the menu's switches
    /// set the profile's.
    /// </summary>
    static void WatchProfile(SaveManager profile, Screens ui, SkinManager skins, AudioManager audio, AudioSource music)
    {
        foreach (Label balance in ui.CoinsTexts)
            profile.coins.Bind(balance, v => balance.Text = v.ToString());
        profile.coins.Subscribe(ui.Goals, (_, _) =>
        {
            ui.Goals.UpdateValues(0);
            ui.Goals.UpdateValues(1);
        });
        // Levels count from 0 and show from 1.
        profile.level.Bind(ui.LevelText, v => ui.LevelText.Text = (v + 1).ToString());
        profile.keys.Bind(ui.Keys, ui.Keys.Show);
        profile.keys.Bind(ui.ChestKeys, ui.ChestKeys.Show);
        profile.xp.Bind(ui.XpBar, ui.XpBar.UpdateValues);
        profile.skinSelected.Bind(skins, skins.UpdateSkin);
        profile.costumeSelected.Bind(skins, skins.UpdateCostume);
        profile.audio.Bind(audio, v => audio.mute = v);
        profile.music.Bind(music, v => music.Mute = v);
        // The switches are struck through while their "off" flag is set.
        foreach ((Toggle toggle, SaveManager.Stored<bool> flag) in (ReadOnlySpan<(Toggle, SaveManager.Stored<bool>)>)[(ui.AudioToggle, profile.audio), (ui.MusicToggle, profile.music), (ui.VibroToggle, profile.vibro)])
            flag.Bind(toggle, toggle.SetIsOnWithoutNotify);
        ui.AudioToggle.OnValueChanged.Add(v => profile.Audio = v);
        ui.MusicToggle.OnValueChanged.Add(v => profile.Music = v);
        ui.VibroToggle.OnValueChanged.Add(v => profile.Vibro = v);
    }

    static void WireScreens(Game game, Screens ui)
    {
        game.onGameStart.Add(ui.Menu.SetActive, false);
        game.onGameStart.Add(ui.Run.SetActive, true);
        // A retry from the checkpoint starts the run again from the lost screen.
        game.onGameStart.Add(ui.Lost.SetActive, false);
        game.onGameLost.Add(ui.Run.SetActive, false);
        game.onGameLost.Add(ui.Lost.SetActive, true);
        game.onGameLost.Add(Get<LossCause>(ui.Lost, "Panel").Tell);
        game.onGameLost.Add(Get<TriggerAllChildAnimators>(ui.Lost, "").Trigger, "Show");
        game.onGameWin.Add(ui.Run.SetActive, false);
        game.onGameWin.Add(ui.Win.SetActive, true);
        game.onGameWin.Add(Get<TriggerAllChildAnimators>(ui.Win, "").Trigger, "Show");
        game.onMenu.Add(ui.Lost.SetActive, false);
        game.onMenu.Add(ui.Win.SetActive, false);
        game.onMenu.Add(ui.Run.SetActive, false);
        game.onMenu.Add(ui.Menu.SetActive, true);
    }
}
