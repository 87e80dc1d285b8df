using Cubefall.Platform.Core;

namespace Cubefall.Game.Ads;

/// <summary>
/// The one way the game reaches AdMob. The ad network itself comes with the ads work: until then no
/// interstitial or rewarded video ever finishes loading, so every show request finds nothing ready,
/// asks for a load and returns false. Each request is written to the log, so the result screens'
/// choices can be followed.
/// </summary>
public sealed class CallAdmob : Component
{
    public static CallAdmob? Instance;

    /// <summary>Whether an interstitial is loaded and can be shown. Nothing loads one yet.</summary>
    public bool InterstitialLoaded { get; set; }

    /// <summary>Whether a rewarded video is loaded and can be shown. Nothing loads one yet.</summary>
    public bool RewardedVideoLoaded { get; set; }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Note("init, load interstitial");
        Note("init, load rewarded video");
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Shows an interstitial when one is ready; otherwise asks for one and returns false.</summary>
    public bool showInterstitial()
    {
        if (InterstitialLoaded)
        {
            InterstitialLoaded = false;
            Note("showInterstitial, shown");
            return true;
        }
        Note("showInterstitial, none ready, load interstitial");
        return false;
    }

    /// <summary>Whether a rewarded video is ready; a no also asks for one.</summary>
    public bool isRewardedVideoReady()
    {
        Note(RewardedVideoLoaded ? "isRewardedVideoReady, yes" : "isRewardedVideoReady, no, load rewarded video");
        return RewardedVideoLoaded;
    }

    /// <summary>Shows a rewarded video when one is ready; otherwise asks for one and returns false.</summary>
    public bool showRewardedVideo()
    {
        if (RewardedVideoLoaded)
        {
            RewardedVideoLoaded = false;
            Note("showRewardedVideo, shown");
            return true;
        }
        Note("showRewardedVideo, none ready, load rewarded video");
        return false;
    }

    private void Note(string what) => Engine.Log.Info("CallAdmob : " + what);
}
