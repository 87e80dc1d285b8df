/*
 * Answers each load or banner request with a failure event posted through one AdEventRelay, which
 * passes it to the handler that SetEventHandler registered for that kind. Initialising, showing
 * and removing do nothing, so the bridge keeps no state of its own beyond the relay.
 */
namespace Cubefall.Platform.Ads;

/// <summary>
/// A bridge with no network behind it (the build setting AdNetwork "none"): every load fails with
/// "onAdFailedToLoad", nothing is ever ready, and nothing is ever shown.
/// </summary>
public sealed class NoAdNetwork : IAdBridge
{
    public const string NoFill = "no ad network";

    private readonly AdEventRelay _events;

    public NoAdNetwork(SynchronizationContext mainThread)
    {
        _events = new AdEventRelay(mainThread);
    }

    public void SetEventHandler(AdKind kind, AdEventHandler handler) => _events.SetHandler(kind, handler);

    public void Initialize(string appId)
    {
    }

    public void InitializeAds(string bannerId, string interstitialId)
    {
    }

    public void LoadInterstitial() => _events.Post(AdKind.Interstitial, AdEvents.FailedToLoad, NoFill);

    public bool IsInterstitialReady() => false;

    /// <summary>
    /// Posts no opened or closed event, so a caller that waits for one without checking readiness
    /// first gets no answer.
    /// </summary>
    public void ShowInterstitial()
    {
    }

    public void LoadRewardedVideo(string unitId) => _events.Post(AdKind.RewardedVideo, AdEvents.FailedToLoad, NoFill);

    public bool IsRewardedVideoReady() => false;

    public void ShowRewardedVideo()
    {
    }

    /// <summary>
    /// Banners have no separate load call, so the failure is reported from the show call itself.
    /// </summary>
    public void ShowBannerRelative(AdSize size, int position, int marginY, string instanceName) =>
        _events.Post(AdKind.Banner, AdEvents.FailedToLoad, NoFill);

    public void RemoveBanner(string instanceName)
    {
    }

    public void ShowNativeBannerRelative(AdSize size, int position, int marginY, string unitId, string instanceName) =>
        _events.Post(AdKind.NativeBanner, AdEvents.FailedToLoad, NoFill);
}
