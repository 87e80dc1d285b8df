namespace Cubefall.Platform.Ads;

/// <summary>The kinds of ad the bridge serves; each kind reports its events to its own handler.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
    NativeBanner,
}
