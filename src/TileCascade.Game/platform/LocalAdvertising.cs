using TileCascade.Presentation;

namespace TileCascade.Platform;

/// <summary>
/// The game's own advertising service: it contacts no network. Its placements become ready
/// <see cref="readyDelay"/> seconds after initialisation and after each showing; a showing is the
/// game's "sponsored break" (<see cref="SponsoredBreak"/>), house content with a countdown, which
/// promises a reward only for the <paramref name="rewarded"/> placements. A banner is a strip of house
/// content along the bottom (or the top) of the screen, which stays. The remote setting
/// "placementsAvailable": false keeps every placement from ever becoming ready.
/// </summary>
public sealed class LocalAdvertising(IReadOnlyList<string> placements, IReadOnlyCollection<string> rewarded, bool headless) : SceneSystem, IAdvertisingService
{
    public const string REMOTE_SWITCH = "placementsAvailable";

    /// <summary>Real seconds before a placement is ready again.</summary>
    public float readyDelay = 1f;

    /// <summary>The screen a showing opens; set when the scene is built.</summary>
    public SponsoredBreak? screen;

    /// <summary>The banner's strip, inactive until a banner is shown; set when the scene is built.</summary>
    public RectTransform? banner;

    readonly List<IAdsListener> listeners = [];
    readonly Dictionary<string, double> readyAt = [];
    readonly HashSet<string> announced = [];
    string? showing;
    BannerPosition bannerPosition = BannerPosition.BottomCenter;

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
        screen.Open(rewarded.Contains(placementId), closesItself: headless, result => Closed(placementId, result));
    }

    void Closed(string placementId, ShowResult result)
    {
        showing = null;
        readyAt[placementId] = Scene.Time.RealTimeAsDouble + readyDelay;
        foreach (IAdsListener l in listeners.ToArray())
            l.OnAdsFinish(placementId, result);
    }

    public void SetBannerPosition(BannerPosition position) => bannerPosition = position;

    public void ShowBanner(string placementId)
    {
        if (banner == null || !IsReady(placementId))
            return;
        // Full width, as tall as it was built, against the screen's edge.
        float edge = bannerPosition == BannerPosition.TopCenter ? 1 : 0;
        banner.AnchorMin = new Vector2(0, edge);
        banner.AnchorMax = new Vector2(1, edge);
        banner.Pivot = new Vector2(0.5f, edge);
        banner.AnchoredPosition = Vector2.Zero;
        banner.Object.SetActive(true);
    }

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
