/*
 * Gives names to the strings that AdEventRelay passes unchanged to an AdEventHandler, which
 * receives no AdKind, so a handler shared between kinds cannot tell from the name which ad raised
 * it.
 */
namespace Cubefall.Platform.Ads;

/// <summary>The event names ad bridges report.</summary>
public static class AdEvents
{
    public const string Loaded = "onAdLoaded";
    public const string FailedToLoad = "onAdFailedToLoad";
    public const string Opened = "onAdOpened";
    public const string Closed = "onAdClosed";
    /// <summary>
    /// Starts with "adView" where the other names start with "on", so a test for that prefix would
    /// miss it.
    /// </summary>
    public const string WillDismissScreen = "adViewWillDismissScreen";
    public const string LeftApplication = "onAdLeftApplication";
    public const string RewardedVideoStarted = "onRewardedVideoStarted";
    public const string RewardedVideoCompleted = "onRewardedVideoCompleted";
    public const string Rewarded = "onRewarded";
}
