using System.Globalization;

namespace Cubefall.Platform.Ads;

/// <summary>
/// The ad bridge for tests: it records every call in order and loads nothing by itself. A test decides
/// when a load completes (<see cref="CompleteInterstitialLoad"/>, <see cref="CompleteRewardedVideoLoad"/>)
/// and which events come (<see cref="Raise"/>); events are delivered like a real bridge's, on the main
/// thread at the next frame. A shown ad is used up: it is no longer ready.
/// </summary>
public sealed class FakeAdBridge : IAdBridge
{
    private readonly AdEventRelay _events;
    private readonly List<string> _calls = [];
    private readonly Dictionary<string, string> _banners = new(StringComparer.Ordinal);

    public FakeAdBridge(SynchronizationContext mainThread)
    {
        _events = new AdEventRelay(mainThread);
    }

    /// <summary>Every call in order, as "Name arguments" ("LoadRewardedVideo ca-app-pub-...").</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>The banners on screen now, by instance name, with what placed them.</summary>
    public IReadOnlyDictionary<string, string> Banners => _banners;

    public bool InterstitialReady { get; set; }
    public bool RewardedVideoReady { get; set; }

    public int CountOf(string call)
    {
        var n = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            if (_calls[i] == call || _calls[i].StartsWith(call + " ", StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public void ClearCalls() => _calls.Clear();

    public void CompleteInterstitialLoad()
    {
        InterstitialReady = true;
        _events.Post(AdKind.Interstitial, AdEvents.Loaded, string.Empty);
    }

    public void CompleteRewardedVideoLoad()
    {
        RewardedVideoReady = true;
        _events.Post(AdKind.RewardedVideo, AdEvents.Loaded, string.Empty);
    }

    /// <summary>Queues an event of one kind of ad, delivered at the next frame.</summary>
    public void Raise(AdKind kind, string eventName, string msg = "") => _events.Post(kind, eventName, msg);

    public void SetEventHandler(AdKind kind, AdEventHandler handler)
    {
        _calls.Add("SetEventHandler " + kind);
        _events.SetHandler(kind, handler);
    }

    public void Initialize(string appId) => _calls.Add("Initialize " + appId);

    public void InitializeAds(string bannerId, string interstitialId) => _calls.Add("InitializeAds " + bannerId + " " + interstitialId);

    public void LoadInterstitial() => _calls.Add("LoadInterstitial");

    public bool IsInterstitialReady()
    {
        _calls.Add("IsInterstitialReady");
        return InterstitialReady;
    }

    public void ShowInterstitial()
    {
        _calls.Add("ShowInterstitial");
        InterstitialReady = false;
    }

    public void LoadRewardedVideo(string unitId) => _calls.Add("LoadRewardedVideo " + unitId);

    public bool IsRewardedVideoReady()
    {
        _calls.Add("IsRewardedVideoReady");
        return RewardedVideoReady;
    }

    public void ShowRewardedVideo()
    {
        _calls.Add("ShowRewardedVideo");
        RewardedVideoReady = false;
    }

    public void ShowBannerRelative(AdSize size, int position, int marginY, string instanceName)
    {
        var placed = Describe(size, position, marginY);
        _calls.Add("ShowBannerRelative " + placed + " " + instanceName);
        _banners[instanceName] = placed;
    }

    public void RemoveBanner(string instanceName)
    {
        _calls.Add("RemoveBanner " + instanceName);
        _banners.Remove(instanceName);
    }

    public void ShowNativeBannerRelative(AdSize size, int position, int marginY, string unitId, string instanceName)
    {
        var placed = Describe(size, position, marginY);
        _calls.Add("ShowNativeBannerRelative " + placed + " " + unitId + " " + instanceName);
        _banners[instanceName] = placed;
    }

    private static string Describe(AdSize size, int position, int marginY) => string.Create(CultureInfo.InvariantCulture,
        $"{size.Width}x{size.Height} {position} {marginY}");
}
