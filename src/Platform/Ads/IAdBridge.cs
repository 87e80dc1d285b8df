namespace Cubefall.Platform.Ads;

/// <summary>
/// The ad SDK as the game sees it: one shared instance per run (the engine's <c>GetService</c>). It loads
/// and shows interstitials and rewarded videos, places banners by instance name, and reports what happens
/// as events, by kind, to the handler registered for that kind. Events are always delivered on the main
/// thread between frames, never from inside the call that caused them.
/// </summary>
public interface IAdBridge
{
    /// <summary>Registers the handler of one kind of ad; a later call for the same kind replaces it.</summary>
    void SetEventHandler(AdKind kind, AdEventHandler handler);

    void Initialize(string appId);

    void InitializeAds(string bannerId, string interstitialId);

    void LoadInterstitial();

    bool IsInterstitialReady();

    void ShowInterstitial();

    void LoadRewardedVideo(string unitId);

    bool IsRewardedVideoReady();

    void ShowRewardedVideo();

    /// <summary>Shows (or moves) the banner called <paramref name="instanceName"/> at a position code of <see cref="AdPosition"/>.</summary>
    void ShowBannerRelative(AdSize size, int position, int marginY, string instanceName);

    void RemoveBanner(string instanceName);

    void ShowNativeBannerRelative(AdSize size, int position, int marginY, string unitId, string instanceName);
}
