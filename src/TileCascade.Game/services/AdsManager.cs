using TileCascade.Flow;
using TileCascade.Platform;
using TileCascade.Progress;

namespace TileCascade.Services;

/// <summary>
/// The one component that talks to the advertising service: it starts the service, shows a placement
/// once it is ready, and pays a placement's reward when the service reports it watched to the end
/// (a skipped or failed showing pays nothing).
/// </summary>
public sealed class AdsManager : Component, IAdsListener
{
    /// <summary>The rewarded placements; <see cref="PLACEMENTS"/> holds their names in this order.</summary>
    public enum Ads
    {
        X3Reward = 0,
        Retry = 1,
        ObstainSkin = 2,
        Get3Keys = 3,
        Coins = 4,
    }

    /// <summary>The game's identifier with the advertising service, a setting of the build.</summary>
    public const string ID = "tile-cascade-desktop";

    public const string PLACEMENT_3X_REWARD = "reward";
    public const string PLACEMENT_RETRY = "retry";
    public const string PLACEMENT_OBTAIN_SKIN = "skin";
    public const string PLACEMENT_GET_3_KEYS = "keys";
    public const string PLACEMENT_GET_COINS = "coins";
    public const string PLACEMENT_INTERSTITIAL = "video";
    public const string PLACEMENT_BANNER = "banner";

    public const int COINS_FOR_AD = 250;

    public static readonly IReadOnlyList<string> PLACEMENTS = [PLACEMENT_3X_REWARD, PLACEMENT_RETRY, PLACEMENT_OBTAIN_SKIN, PLACEMENT_GET_3_KEYS, PLACEMENT_GET_COINS];

    /// <summary>Every placement the service is asked about, the interstitial and the banner too.</summary>
    public static readonly IReadOnlyList<string> ALL_PLACEMENTS = [.. PLACEMENTS, PLACEMENT_INTERSTITIAL, PLACEMENT_BANNER];

    /// <summary>The single AdsManager of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static AdsManager? instance => Scene.Current?.Single<AdsManager>();

    /// <summary>The advertising service; the scene's own local one when not set.</summary>
    public IAdvertisingService? service;

    /// <summary>The win screen's ×3 control: hidden once the run's coins have been tripled.</summary>
    public SceneObject? x3Control;

    /// <summary>The XP reward screen, whose throwable a watched "skin" placement unlocks.</summary>
    public XpRewardScreen? xpReward;

    // Placements asked for and not yet over: a second press while one waits or shows would pay twice.
    readonly HashSet<string> requested = [];

    Analytics? Analytics => Scene.GetSystem<Analytics>();

    protected override void OnCreate()
    {
        Scene.Register(this);
        service ??= Scene.GetSystem<LocalAdvertising>();
    }

    protected override void OnDestroyed() => Scene.Unregister(this);

    protected override void OnFirstFrame()
    {
        if (service == null)
            return;
        service.AddListener(this);
        service.Initialize(ID, false);
        service.SetBannerPosition(BannerPosition.BottomCenter);
    }

    public bool IsReady(Ads ad) => service?.IsReady(PLACEMENTS[(int)ad]) == true;

    /// <summary>
    /// Shows a full-screen placement as soon as the service has it ready, however long that takes; a
    /// rewarded request clears the game's advertising counters. A placement already asked for and not
    /// over yet is not asked for again.
    /// </summary>
    /// <param name="owner">
    /// The control that asked, which holds the wait: once it is hidden before the break could come
    /// (the player went on without it), the request is dropped, so the break never opens later on
    /// another screen and the placement can be asked for again.
    /// </param>
    public void ShowRewardedVideo(string placement, bool rewarded, Component? owner = null)
    {
        owner ??= this;
        if (!owner.IsActiveAndEnabled || !requested.Add(placement))
            return;
        if (rewarded && Game.instance is { } game)
        {
            game.runsWithoutWatchingRewardingAds = 0;
            game.timeWithoutAds = 0;
        }
        owner.StartRoutine(ShowWhenReady(placement));
    }

    /// <summary>Whether the placement of <paramref name="ad"/> has been asked for and is not over yet: waiting for its break or showing it.</summary>
    public bool IsRequested(Ads ad) => requested.Contains(PLACEMENTS[(int)ad]);

    IEnumerator<Wait> ShowWhenReady(string placement)
    {
        bool shown = false;
        try
        {
            while (service == null || !service.IsReady(placement))
                yield return Wait.Frame;
            shown = true;
            service.Show(placement);
        }
        finally
        {
            // Stopped while waiting: its owner went away, and the request with it.
            if (!shown)
                requested.Remove(placement);
        }
    }

    /// <summary>Shows a banner placement, at the position set when the service started, as soon as the service has it ready.</summary>
    public void ShowBanner(string placement) => StartRoutine(ShowBannerWhenReady(placement));

    IEnumerator<Wait> ShowBannerWhenReady(string placement)
    {
        while (service == null || !service.IsReady(placement))
            yield return Wait.Frame;
        service.ShowBanner(placement);
    }

    /// <summary>Requests the rewarded placement of <paramref name="ad"/>, for as long as <paramref name="owner"/> shows when one is given (see <see cref="ShowRewardedVideo"/>).</summary>
    public void Show(Ads ad, Component? owner = null) => ShowRewardedVideo(PLACEMENTS[(int)ad], true, owner);

    public void Ad3xCoins() => Show(Ads.X3Reward);

    public void AdRetry() => Show(Ads.Retry);

    public void AdGet3Keys() => Show(Ads.Get3Keys);

    /// <summary>The menu's coins placement; it pays 250 whatever the name says.</summary>
    public void Ad150Coins() => Show(Ads.Coins);

    /// <summary>The banner along the bottom of the screen.</summary>
    public void AdBanner() => ShowBanner(PLACEMENT_BANNER);

    /// <summary>The interstitial: a break like the rewarded ones that pays nothing and leaves the game's counters of rewarded breaks alone.</summary>
    public void AdVideo() => ShowRewardedVideo(PLACEMENT_INTERSTITIAL, false);

    /// <summary>
    /// Unlocks the throwable kind being unlocked, at once and without a break: what a watched "skin"
    /// placement pays. The XP reward screen, when there is one, also readies the kind to throw and closes.
    /// </summary>
    public void AdObstainSkin()
    {
        if (xpReward != null)
            xpReward.AdObstainSkin();
        else
            SaveManager.Instance.UnlockThrowable(SaveManager.Instance.ThrowablesUnlocking);
    }

    public void OnAdsReady(string placementId) { }

    public void OnAdsError(string message) { }

    public void OnAdsStart(string placementId) => Analytics?.AdEvent("ad_start", true, service!.Network, placementId);

    public void OnAdsFinish(string placementId, ShowResult result)
    {
        requested.Remove(placementId);
        // Only a skipped rewarded break counts: skipping the interstitial forgoes nothing.
        if (result == ShowResult.Skipped && PLACEMENTS.Contains(placementId))
            Game.instance?.SkippedTheAd();
        if (result != ShowResult.Finished)
            return;
        SaveManager profile = SaveManager.Instance;
        switch (placementId)
        {
            case PLACEMENT_3X_REWARD:
                // The run's coins were paid at the win; twice more makes three times.
                profile.Coins += 2 * profile.RunCoins;
                x3Control?.SetActive(false);
                break;
            case PLACEMENT_RETRY:
                if (Game.instance is { } game)
                {
                    game.SpawnLevel(true);
                    game.ReportEvent(GameEvents.Start);
                }
                break;
            case PLACEMENT_GET_3_KEYS:
                profile.Keys = 3;
                break;
            case PLACEMENT_OBTAIN_SKIN:
                AdObstainSkin();
                break;
            case PLACEMENT_GET_COINS:
                profile.Coins += COINS_FOR_AD;
                Goals.instance?.UpdateValues(0);
                Goals.instance?.UpdateValues(1);
                break;
        }
        Analytics?.AdEvent("ad_complete", true, service!.Network, placementId);
    }
}
