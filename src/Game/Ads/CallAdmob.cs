using Cubefall.Game.Screens;
using Cubefall.Platform.Ads;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Ads;

/// <summary>
/// The one way the game reaches AdMob, through the engine's ad bridge. It keeps one interstitial and one
/// rewarded video loaded, shows them on request, pays the video's reward in gold, places banners, and
/// holds one one-shot callback. It asks nothing of the platform: the same IDs and steps apply everywhere.
/// </summary>
public sealed class CallAdmob : Component
{
    public static CallAdmob? Instance;

    public const string BannerInstance = "defaultBanner";
    public const string NativeBannerInstance = "defaultNativeBanner";

    private IAdBridge? _ad;
    private string _app_id = string.Empty;
    private string _banner_id = string.Empty;
    private string _interstitial_id = string.Empty;
    private string _rewarded_video_id = string.Empty;
    private string _native_banner_id = string.Empty;
    private AdmobCallback? _admob_callback;

    // The log lines of the events, each pair of event and message built once.
    private readonly AdEventLine bannerLine = new("CallAdmob : onBannerEvent---", "   ");
    private readonly AdEventLine interstitialLine = new("CallAdmob : onInterstitialEvent---", "   ");
    private readonly AdEventLine rewardedVideoLine = new("CallAdmob : onRewardedVideoEvent---", "  rewarded: ");
    private readonly AdEventLine nativeBannerLine = new("CallAdmob : onAdmobNativeBannerEvent---", "   ");

    protected override void Awake()
    {
        Instance = this;
        _admob_callback = null;
    }

    protected override void Start()
    {
        var settings = Engine.GetService<BuildSettings>() ?? new BuildSettings();
        _app_id = settings.AdMobAppId;
        _banner_id = settings.AdMobBannerId;
        _interstitial_id = settings.AdMobInterstitialId;
        _rewarded_video_id = settings.AdMobRewardedVideoId;
        _native_banner_id = settings.AdMobNativeBannerId;

        // A build with no ad bridge at all behaves as one whose network never fills.
        _ad = Engine.GetService<IAdBridge>() ?? new NoAdNetwork(Engine.SyncContext);
        _ad.SetEventHandler(AdKind.Banner, onBannerEvent);
        _ad.SetEventHandler(AdKind.Interstitial, onInterstitialEvent);
        _ad.SetEventHandler(AdKind.RewardedVideo, onRewardedVideoEvent);
        _ad.SetEventHandler(AdKind.NativeBanner, onNativeBannerEvent);

        _ad.Initialize(_app_id);
        _ad.InitializeAds(_banner_id, _interstitial_id);
        _ad.LoadInterstitial();
        _ad.LoadRewardedVideo(_rewarded_video_id);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Sets the one pending callback, replacing any earlier one; the first close or reward consumes it.</summary>
    public void SetCallback(AdmobCallback call) => _admob_callback = call;

    public void showBannerRelative(AdSize size, int pos) => _ad?.ShowBannerRelative(size, pos, 0, BannerInstance);

    public void showBannerRelative(int width, int height, int pos) => showBannerRelative(new AdSize(width, height), pos);

    public void showNativeBannerRelative(int width, int height, int pos) =>
        _ad?.ShowNativeBannerRelative(new AdSize(width, height), pos, 0, _native_banner_id, NativeBannerInstance);

    /// <summary>Removes the banner; a native banner stays where it is.</summary>
    public void hideBannerRelative() => _ad?.RemoveBanner(BannerInstance);

    public bool isInterstitialReady()
    {
        if (_ad is null)
        {
            return false;
        }
        if (!_ad.IsInterstitialReady())
        {
            _ad.LoadInterstitial();
        }
        return _ad.IsInterstitialReady();
    }

    /// <summary>Shows an interstitial when one is ready; otherwise asks for one and returns false.</summary>
    public bool showInterstitial()
    {
        if (_ad is null)
        {
            return false;
        }
        if (_ad.IsInterstitialReady())
        {
            _ad.ShowInterstitial();
            return true;
        }
        _ad.LoadInterstitial();
        return false;
    }

    /// <summary>Whether a rewarded video is ready; every no also asks for one.</summary>
    public bool isRewardedVideoReady()
    {
        if (_ad is null)
        {
            return false;
        }
        if (!_ad.IsRewardedVideoReady())
        {
            _ad.LoadRewardedVideo(_rewarded_video_id);
        }
        return _ad.IsRewardedVideoReady();
    }

    /// <summary>Shows a rewarded video when one is ready; otherwise asks for one and returns false. Its reward pays itself.</summary>
    public bool showRewardedVideo()
    {
        if (_ad is null)
        {
            return false;
        }
        if (_ad.IsRewardedVideoReady())
        {
            _ad.ShowRewardedVideo();
            return true;
        }
        _ad.LoadRewardedVideo(_rewarded_video_id);
        return false;
    }

    private void DoAdmobCallback(AdmobType type)
    {
        var call = _admob_callback;
        if (call is null)
        {
            return;
        }
        _admob_callback = null;
        call(type);
    }

    private void onBannerEvent(string eventName, string msg) => Engine.Log.Info(bannerLine.For(eventName, msg));

    private void onInterstitialEvent(string eventName, string msg)
    {
        Engine.Log.Info(interstitialLine.For(eventName, msg));
        if (eventName == AdEvents.Closed)
        {
            DoAdmobCallback(AdmobType.Interstitial);
            _ad?.LoadInterstitial();
        }
    }

    private void onRewardedVideoEvent(string eventName, string msg)
    {
        Engine.Log.Info(rewardedVideoLine.For(eventName, msg));
        if (eventName == AdEvents.Closed)
        {
            // A close reports the same kind as an interstitial's close.
            DoAdmobCallback(AdmobType.Interstitial);
            _ad?.LoadRewardedVideo(_rewarded_video_id);
        }
        else if (eventName == AdEvents.Rewarded)
        {
            // The reward is paid whether or not anyone waits for it.
            var gold = GoldControy.nInstace;
            if (gold is not null)
            {
                gold.SetGold(DataSave.goldADNumber);
                gold.UpdateGold();
            }
            DoAdmobCallback(AdmobType.RewardedVideo);
        }
    }

    private void onNativeBannerEvent(string eventName, string msg) => Engine.Log.Info(nativeBannerLine.For(eventName, msg));
}
