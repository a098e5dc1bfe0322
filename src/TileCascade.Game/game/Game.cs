using TileCascade.Levels;
using TileCascade.Platform;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Flow;

/// <summary>
/// The session controller. Every event of a run arrives through <see cref="ReportEvent"/>; from them
/// it runs the run's lifecycle (menu, start, lost or won, menu again), its timers, the camera's two
/// poses, the slow stop after a loss and the pay-out after a win, and invokes the scene's four
/// callback lists so that screens and effects react.
/// </summary>
public sealed partial class Game : Component
{
    public const float NO_HIT_START_DELAY = 3.0f;
    public const float TIME_WITHOUT_HITS_BEFORE_RESTART = 3.0f;
    public const float XP_FOR_LEVEL_COMPLETE = 0.2f;
    public const float TIME_BETWEEN_ADS = 180f;
    /// <summary>Kept beside the counter it is named for; nothing compares them, as no control asks for the banner.</summary>
    public const int RUNS_WITHOUT_WATCHING_REWARDING_ADS_BEFORE_DISPLAYING_BANNER_AD = 3;
    public const float XP_FOR_AD = 0.425f;
    public const int COINS_FOR_CLICKABLE = 10;
    public const int TARGET_FRAMERATE = 60;
    public const int VSYNC = 0;
    public const float TOTAL_PLAYTIME_BEFORE_DISABLING_TUTORIAL = 600.0f;
    /// <summary>Real seconds the win screen's coins take to count up.</summary>
    public const float COIN_COUNT_TIME = 1.2f;

    /// <summary>The single Game of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static Game? instance => Scene.Current?.Single<Game>();

    // ---- scene references ----
    public FollowCamera followCamera = null!;
    public SceneObject? chestScreen;
    public Label? collectCoinsText;
    public Label? collectCoinsBonusText;
    public SceneObject? rateScreen;
    /// <summary>Where the rating request waits its turn behind another dialog.</summary>
    public DialogTurns? dialogs;
    public SceneObject? starter;

    /// <summary>The restart hammer's body: on the first child of the first child of <see cref="starter"/>.</summary>
    [NotCopied]
    public TileCascade.Engine.Physics.Rigidbody? starterHammerRigidbody;

    public Callbacks onGameStart = new();
    public Callbacks onGameLost = new();
    public Callbacks onGameWin = new();
    public Callbacks onMenu = new();
    /// <summary>
    /// Raised by a domino's hit that leads the camera (<see cref="ReportHit"/>), with where the struck
    /// domino stood; the camera follows it. Raised many times a second along a chain: keep handlers light.
    /// </summary>
    public event Action<Vector3>? Struck;

    /// <summary>Raised as the view is about to change under a transition (a respawn at the checkpoint, the way to the menu), before anything has moved.</summary>
    public Callbacks onTransition = new();

    // ---- camera poses ----
    public bool cameraMenu;
    public Vector3 cameraStartPosition;
    public Vector3 cameraPositionOffset = new(0, 0, 5);
    public Vector3 cameraRotationOffset = new(5, 15, 0);
    public float cameraRotationDuration = 0.5f;

    // ---- timers and counters ----
    public float timeWithoutHits;
    public float timeWithoutAds;
    public float launchedTime;
    public float runTime;
    public int runsWithoutWatchingRewardingAds;
    public bool showRatingRequest = true;

    /// <summary>Whether the remote settings have answered this launch's fetch (or there are none to ask).</summary>
    bool remoteAnswered = true;

    /// <summary>The z of the last checkpoint passed; never cleared, so a later level keeps it until a new one.</summary>
    public float checkpoint;

    Analytics? Analytics => Scene.GetSystem<Analytics>();

    protected override void OnCreate()
    {
        Scene.Register(this);
        if (starter is { Children.Count: > 0 } && starter.Children[0].Children.Count > 0)
            starterHammerRigidbody = starter.Children[0].Children[0].GetComponent<TileCascade.Engine.Physics.Rigidbody>();
        Time.TargetFrameRate = TARGET_FRAMERATE;
        Time.VSyncCount = VSYNC;
        SDKs();
    }

    /// <summary>Starts the analytics and the social service.</summary>
    public void SDKs()
    {
        Analytics?.Initialize();
        SocialService? social = Scene.GetSystem<SocialService>();
        social?.Initialize(() =>
        {
            if (social.IsInitialized)
                social.ActivateApp();
        });
    }

    protected override void OnFirstFrame()
    {
        // Asked before the menu shows: the rating request waits for the answer, which comes on a later frame.
        RemoteConfig? remote = Scene.GetSystem<RemoteConfig>();
        if (remote != null)
        {
            remoteAnswered = false;
            remote.FetchCompleted += OnFetchCompleted;
            remote.Fetch();
        }
        // At launch there is no run to clear away under the fade: the level and the menu are there from
        // the first picture, and the camera settles into its menu pose.
        cameraStartPosition = followCamera.Object.Position;
        ShowMenu();
        SaveManager.Instance.TotalLaunchCount++;
    }

    protected override void OnApplicationPause(bool paused)
    {
        SocialService? social = Scene.GetSystem<SocialService>();
        if (!paused && social is { IsInitialized: true })
            social.ActivateApp();
    }

    void OnFetchCompleted(ConfigRequestStatus status)
    {
        if (status == ConfigRequestStatus.Success)
            showRatingRequest = Scene.GetSystem<RemoteConfig>()!.GetBool("showRatingRequest", true);
        else
            Log.Info("RemoveConfig response status: " + status);
        remoteAnswered = true;
        // The launch's menu came before the answer; a run begun since asks at its return to the menu.
        if (cameraMenu)
            OfferRating();
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        runTime += dt;
        launchedTime += dt;
        timeWithoutAds += dt;
    }

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>A domino struck a standing one at <paramref name="struck"/>: a <see cref="GameEvents.Hit"/>, which keeps the run going, and, when it <paramref name="leads"/> the camera, <see cref="Struck"/>.</summary>
    public void ReportHit(Vector3 struck, bool leads)
    {
        ReportEvent(GameEvents.Hit);
        if (leads)
            Struck?.Invoke(struck);
    }

    /// <summary>A rewarded placement was skipped.</summary>
    public void SkippedTheAd() => runsWithoutWatchingRewardingAds++;

    /// <summary>Shows the interstitial; the time since the last break starts again.</summary>
    public void ShowAd()
    {
        timeWithoutAds = 0;
        AdsManager.instance?.AdVideo();
    }

    /// <summary>Shows the banner.</summary>
    public void ShowBanner() => AdsManager.instance?.AdBanner();

    /// <summary>Opens the game's page in the phone store; only this fixed address, built from the build's package identifier.</summary>
    public void SendToGooglePlayPage() => AppInfo.OpenAddress("market://details?id=" + AppInfo.PackageId);

    /// <summary>Respawns the profile's current level from its start or from the last checkpoint.</summary>
    public void SpawnLevel(bool useCheckpoint) => SpawnLevel(SaveManager.Instance.Level, useCheckpoint);

    public void SpawnLevel(int level, bool useCheckpoint)
    {
        // The old view is taken before the level is rebuilt and the hammer set under it.
        if (useCheckpoint)
            onTransition.Invoke();
        SaveManager profile = SaveManager.Instance;
        if (profile.TotalPlaytime > TOTAL_PLAYTIME_BEFORE_DISABLING_TUTORIAL)
            profile.NeedsTutorial = false;
        if (starterHammerRigidbody != null)
        {
            starterHammerRigidbody.Velocity = Vector3.Zero;
            starterHammerRigidbody.AngularVelocity = Vector3.Zero;
        }
        if (starter != null)
        {
            starter.SetActive(useCheckpoint);
            starter.Position = new Vector3(0, 0, checkpoint);
        }
        LevelSpawner.instance?.SpawnLevel(level);
        followCamera.Reset(useCheckpoint ? checkpoint : 0);
    }
}
