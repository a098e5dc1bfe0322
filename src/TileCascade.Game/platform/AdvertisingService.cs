namespace TileCascade.Platform;

/// <summary>How a placement's showing ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>What the advertising service tells the game; every call arrives on the main loop.</summary>
public interface IAdsListener
{
    void OnAdsReady(string placementId);

    void OnAdsError(string message);

    void OnAdsStart(string placementId);

    void OnAdsFinish(string placementId, ShowResult result);
}

/// <summary>
/// An advertising service as the game talks to it: a listener, initialisation with the game's
/// identifier, placements that become ready, full-screen showings and a banner. The game has one of
/// its own (<see cref="LocalAdvertising"/>); a network's service could stand behind this instead.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>The network's name, as the analytics report it.</summary>
    string Network { get; }

    void AddListener(IAdsListener listener);

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placementId);

    /// <summary>Shows a full-screen placement; one that is not ready finishes at once as failed.</summary>
    void Show(string placementId);

    void SetBannerPosition(BannerPosition position);

    void ShowBanner(string placementId);
}
