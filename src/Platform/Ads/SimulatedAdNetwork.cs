using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Ads;

/// <summary>
/// The desktop's stand-in for an ad network: it reaches nothing outside the machine. A load completes
/// after <see cref="AdSimulationSettings.LoadSeconds"/> with "onAdLoaded". An interstitial or rewarded video
/// is a full-window card, "Canvas/AdOverlay", plainly marked as a simulated advertisement, with a close
/// button ("Canvas/AdOverlay/CloseBtn", also ESC) that works at once. A rewarded video counts down; watched
/// to the end it reports "onRewardedVideoCompleted" and "onRewarded", and its close "onAdClosed"; closed
/// early it reports only "onAdClosed". Banners are strips under "Canvas/AdBanners", one per instance name.
/// </summary>
public sealed class SimulatedAdNetwork : IAdBridge
{
    public const string OverlayName = "AdOverlay";
    public const string BannersName = "AdBanners";
    public const string RewardMessage = "simulated reward";

    /// <summary>Canvas units per density-independent pixel: the 720-unit canvas is a phone 360 dp wide.</summary>
    public const float UnitsPerDp = 2f;

    private readonly Engine _engine;
    private readonly AdSimulationSettings _settings;
    private readonly AdEventRelay _events;
    private bool _interstitialReady;
    private bool _interstitialLoading;
    private bool _videoReady;
    private bool _videoLoading;
    private SimulatedAdCard? _card;

    public SimulatedAdNetwork(Engine engine, AdSimulationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        _engine = engine;
        _settings = settings;
        _events = new AdEventRelay(engine.SyncContext);
    }

    /// <summary>The kind of full-window ad on screen now, or null.</summary>
    public AdKind? Showing => _card is not null && _card.Node.ActiveSelf && !_card.Node.IsDestroyed ? _card.Kind : null;

    public void SetEventHandler(AdKind kind, AdEventHandler handler) => _events.SetHandler(kind, handler);

    /// <summary>Starts the network; the card is made now, hidden, so "Canvas/AdOverlay" exists from the start.</summary>
    public void Initialize(string appId)
    {
        _engine.Log.Info("simulated ads: started for app " + appId);
        EnsureCard();
    }

    public void InitializeAds(string bannerId, string interstitialId) =>
        _engine.Log.Info("simulated ads: banner unit " + bannerId + ", interstitial unit " + interstitialId);

    public void LoadInterstitial()
    {
        if (_interstitialReady || _interstitialLoading)
        {
            return;
        }
        _interstitialLoading = true;
        _engine.Scheduler.ScheduleUnheld(this, "interstitial", _interstitialLoaded ??= InterstitialLoaded, _settings.LoadSeconds);
    }

    // The load steps, made once: asking for an advertisement again allocates nothing.
    private Action? _interstitialLoaded;
    private Action? _videoLoaded;

    private void InterstitialLoaded()
    {
        _interstitialLoading = false;
        _interstitialReady = true;
        _events.Post(AdKind.Interstitial, AdEvents.Loaded, string.Empty);
    }

    private void VideoLoaded()
    {
        _videoLoading = false;
        _videoReady = true;
        _events.Post(AdKind.RewardedVideo, AdEvents.Loaded, string.Empty);
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial()
    {
        if (!_interstitialReady || Showing is not null || !OpenCard(AdKind.Interstitial))
        {
            return;
        }
        _interstitialReady = false;
        _events.Post(AdKind.Interstitial, AdEvents.Opened, string.Empty);
    }

    public void LoadRewardedVideo(string unitId)
    {
        if (_videoReady || _videoLoading)
        {
            return;
        }
        _videoLoading = true;
        _engine.Scheduler.ScheduleUnheld(this, "video", _videoLoaded ??= VideoLoaded, _settings.LoadSeconds);
    }

    public bool IsRewardedVideoReady() => _videoReady;

    public void ShowRewardedVideo()
    {
        if (!_videoReady || Showing is not null || !OpenCard(AdKind.RewardedVideo))
        {
            return;
        }
        _videoReady = false;
        _events.Post(AdKind.RewardedVideo, AdEvents.Opened, string.Empty);
        _events.Post(AdKind.RewardedVideo, AdEvents.RewardedVideoStarted, string.Empty);
    }

    public void ShowBannerRelative(AdSize size, int position, int marginY, string instanceName) =>
        PlaceBanner(AdKind.Banner, size, position, marginY, instanceName, "模拟横幅广告 | SIMULATED BANNER");

    public void ShowNativeBannerRelative(AdSize size, int position, int marginY, string unitId, string instanceName) =>
        PlaceBanner(AdKind.NativeBanner, size, position, marginY, instanceName, "模拟原生广告 | SIMULATED NATIVE AD");

    public void RemoveBanner(string instanceName)
    {
        var strips = Banners(create: false);
        strips?.Find(instanceName)?.Destroy();
    }

    // ---- the card ----

    private SimulatedAdCard? EnsureCard()
    {
        if (_card is not null && !_card.Node.IsDestroyed)
        {
            return _card;
        }
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        _card = canvas is null ? null : SimulatedAdCard.Build(canvas, this);
        return _card;
    }

    private bool OpenCard(AdKind kind)
    {
        if (EnsureCard() is null)
        {
            _engine.Log.Error("simulated ads: no screen canvas to show the ad on");
            return false;
        }
        _card!.Open(kind, kind == AdKind.RewardedVideo ? _settings.VideoSeconds : 0f);
        OverlayWidgets.ShowOnTop(_card.Node);
        return true;
    }

    /// <summary>The countdown of a rewarded video has run out.</summary>
    internal void VideoWatched()
    {
        _events.Post(AdKind.RewardedVideo, AdEvents.RewardedVideoCompleted, string.Empty);
        _events.Post(AdKind.RewardedVideo, AdEvents.Rewarded, RewardMessage);
    }

    internal void CardClosed(AdKind kind) => _events.Post(kind, AdEvents.Closed, string.Empty);

    // ---- banners ----

    private Node? Banners(bool create)
    {
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        if (canvas is null)
        {
            return null;
        }
        var strips = canvas.Find(BannersName);
        if (strips is null && create)
        {
            // A container that takes no presses itself; the strips do, as a banner would.
            strips = OverlayWidgets.Rect(canvas, BannersName, Canvas.ReferenceSize, Vector2.Zero);
        }
        return strips;
    }

    private void PlaceBanner(AdKind kind, AdSize size, int position, int marginY, string instanceName, string label)
    {
        var strips = Banners(create: true);
        if (strips is null)
        {
            _engine.Log.Error("simulated ads: no screen canvas to show the banner on");
            return;
        }
        strips.Find(instanceName)?.Destroy();
        var extent = new Vector2(size.Width, size.Height) * UnitsPerDp;
        var strip = OverlayWidgets.Image(strips, instanceName, extent, OverlayWidgets.Place(extent, position, marginY * UnitsPerDp),
            kind == AdKind.Banner ? new Color(0.2f, 0.55f, 0.45f, 1f) : new Color(0.55f, 0.35f, 0.65f, 1f));
        strip.GetComponent<UiImage>()!.OutlineColor = OverlayWidgets.Accent;
        strip.GetComponent<UiImage>()!.OutlineWidth = 3f;
        OverlayWidgets.Text(strip, "Text", extent, Vector2.Zero, label, MathF.Min(30f, extent.Y * 0.35f), OverlayWidgets.Ink);
        // Banners stay under a full-window card that is open; otherwise they come on top of the screens.
        strips.SetAsLastSibling();
        if (_card is not null && _card.Node.ActiveSelf)
        {
            _card.Node.SetAsLastSibling();
        }
        _events.Post(kind, AdEvents.Loaded, string.Empty);
    }
}
