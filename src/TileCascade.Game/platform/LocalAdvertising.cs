namespace TileCascade;

/// <summary>
/// The game's own advertising service: it contacts no network. Its placements become ready
/// <see cref="readyDelay"/> seconds after initialisation and after each showing; a showing is the
/// game's "sponsored break" (<see cref="SponsoredBreak"/>), house content with a countdown. The
/// remote setting "placementsAvailable": false keeps every placement from ever becoming ready. It
/// shows no banners.
/// </summary>
public sealed class LocalAdvertising(IReadOnlyList<string> placements, bool headless) : SceneSystem, IAdvertisingService
{
    public const string REMOTE_SWITCH = "placementsAvailable";

    /// <summary>Real seconds before a placement is ready again.</summary>
    public float readyDelay = 1f;

    /// <summary>The screen a showing opens; set when the scene is built.</summary>
    public SponsoredBreak? screen;

    readonly List<IAdsListener> listeners = [];
    readonly Dictionary<string, double> readyAt = [];
    readonly HashSet<string> announced = [];
    string? showing;

    public string Network => "local";

    public bool IsInitialized { get; private set; }

    public void AddListener(IAdsListener listener) => listeners.Add(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        foreach (string placement in placements)
            readyAt[placement] = Scene.Time.RealTimeAsDouble + readyDelay;
        Log.Info($"Advertising: the local service started for {gameId}{(testMode ? " in test mode" : "")}.");
    }

    bool Available => Scene.GetSystem<RemoteConfig>()?.GetBool(REMOTE_SWITCH, true) ?? true;

    public bool IsReady(string placementId) =>
        showing == null && Available && readyAt.TryGetValue(placementId, out double at) && Scene.Time.RealTimeAsDouble >= at;

    public void Show(string placementId)
    {
        if (!IsReady(placementId) || screen == null)
        {
            foreach (IAdsListener l in listeners.ToArray())
                l.OnAdsFinish(placementId, ShowResult.Failed);
            return;
        }
        showing = placementId;
        announced.Remove(placementId);
        foreach (IAdsListener l in listeners.ToArray())
            l.OnAdsStart(placementId);
        screen.Open(closesItself: headless, result => Closed(placementId, result));
    }

    void Closed(string placementId, ShowResult result)
    {
        showing = null;
        readyAt[placementId] = Scene.Time.RealTimeAsDouble + readyDelay;
        foreach (IAdsListener l in listeners.ToArray())
            l.OnAdsFinish(placementId, result);
    }

    public void SetBannerPosition(BannerPosition position) { }

    public void ShowBanner(string placementId) => Log.Info($"Advertising: the local service has no banners ({placementId}).");

    protected override void OnUpdate()
    {
        foreach (string placement in placements)
            if (!announced.Contains(placement) && IsReady(placement))
            {
                announced.Add(placement);
                foreach (IAdsListener l in listeners.ToArray())
                    l.OnAdsReady(placement);
            }
    }
}
