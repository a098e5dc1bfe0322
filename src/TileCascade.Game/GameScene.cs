using TileCascade.Engine.Audio;
using TileCascade.Engine.Storage;

namespace TileCascade;

/// <summary>
/// The game's scene as it is authored: the camera rig, the light, the managers in the order their
/// creation needs (colour schemes and sound before the profile, which applies them), and the screens.
/// </summary>
public static partial class GameScene
{
    public const int GROUND_LAYER = 8;

    public static void Build(Scene scene, SettingsStore store)
    {
        NameLayers();
        SetUpCollisions(scene.Physics);
        using (scene.BeginBuild())
        {
            SceneObject cameraObject = scene.CreateObject("Main Camera");
            cameraObject.Position = new Vector3(0, 12, -10);
            cameraObject.EulerAngles = new Vector3(45, 0, 0);
            cameraObject.AddComponent<Camera>();
            FollowCamera follow = cameraObject.AddComponent<FollowCamera>();
            cameraObject.AddComponent<ScreenBuzz>();

            SceneObject lightObject = scene.CreateObject("Light");
            lightObject.EulerAngles = new Vector3(50, -30, 0);
            lightObject.AddComponent<Light>();

            SceneObject managers = scene.CreateObject("Managers");
            // Created in this order: the pools, then the colour schemes, then the sound, then the profile that applies them.
            SceneObject poolsObject = scene.CreateObject("Pools", managers);
            SkinManager skins = scene.CreateObject("SkinManager", managers).AddComponent<SkinManager>();
            skins.skins = Catalogue.Schemes();
            skins.costumes = DominoShapes.Costumes();
            skins.costumeIcons = DominoShapes.Icons();
            BuildPools(poolsObject, skins);
            scene.CreateObject("VibrationManager", managers).AddComponent<VibrationManager>();

            SceneObject audioObject = scene.CreateObject("AudioManager", managers);
            AudioManager audio = audioObject.AddComponent<AudioManager>();
            SoundBank.Sounds sounds = SoundBank.Create();
            audio.clips = sounds.Clips;
            audio.dominoClips = sounds.DominoClips;
            AudioSource music = audioObject.AddComponent<AudioSource>();

            BuildDrawing(scene);
            BuildProbe(scene, follow);
            BuildSandbox(scene, skins);

            Screens ui = BuildScreens(scene);

            SaveManager profile = scene.CreateObject("SaveManager", managers).AddComponent<SaveManager>();
            profile.store = store;
            profile.audioManager = audio;
            profile.musicSource = music;
            profile.audioToggle = ui.AudioToggle;
            profile.musicToggle = ui.MusicToggle;
            profile.vibroToggle = ui.VibroToggle;
            profile.levelText = ui.LevelText;
            profile.coinsText = ui.CoinsText;
            profile.xpBar = ui.XpBar;
            profile.keyStatusBar = ui.KeyStatusBar;

            scene.CreateObject("AnimationCurves", managers).AddComponent<AnimationCurves>();

            Game game = scene.CreateObject("Game", managers).AddComponent<Game>();
            game.followCamera = follow;
            game.chestScreen = ui.Chest;
            game.rateScreen = ui.Rate;
            game.collectCoinsText = ui.CollectCoinsText;
            game.collectCoinsBonusText = ui.CollectCoinsBonusText;
            game.transitionAnimator = ui.Transition;
            WireScreens(game, ui);
        }
    }

    static void WireScreens(Game game, Screens ui)
    {
        game.onGameStart.Add(ui.Menu.SetActive, false);
        game.onGameStart.Add(ui.Run.SetActive, true);
        game.onGameLost.Add(ui.Run.SetActive, false);
        game.onGameLost.Add(ui.Lost.SetActive, true);
        game.onGameWin.Add(ui.Run.SetActive, false);
        game.onGameWin.Add(ui.Win.SetActive, true);
        game.onMenu.Add(ui.Lost.SetActive, false);
        game.onMenu.Add(ui.Win.SetActive, false);
        game.onMenu.Add(ui.Run.SetActive, false);
        game.onMenu.Add(ui.Menu.SetActive, true);
    }
}
