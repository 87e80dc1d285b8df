using Cubefall.Platform.Core;
using Cubefall.Platform.Host;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Ads;

/// <summary>
/// The Android host activity's interstitials, banners and vibration. Every call takes the host's current
/// activity anew. The host calls <see cref="CPBack"/> on this node, by the name given to "ShowCP", when
/// its interstitial is over.
/// </summary>
public sealed class CallGDT : Component
{
    public static CallGDT? Instance;

    private GDTCallback? _gdt_callback;

    protected override void Awake()
    {
        Instance = this;
        _gdt_callback = null;
    }

    protected override void Start() => LoadCP();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Sets the callback of every later <see cref="CPBack"/>, replacing any earlier one; it is not one-shot.</summary>
    public void SetCallback(GDTCallback call) => _gdt_callback = call;

    public void ShowBanner() => Activity()?.Call("showBannerAd");

    public void HideBanner() => Activity()?.Call("hideBannerAd");

    public bool IsHaveCP() => Activity()?.CallBool("GetHaveCP") ?? false;

    /// <summary>Asks the host for its interstitial; it answers on this node when it is over.</summary>
    public void ShowCP() => Activity()?.Call("ShowCP", Node.Name);

    /// <summary>Vibrates on Android; the text goes to the host unread. Elsewhere nothing happens.</summary>
    public void SetVibrator(string vibratorTime)
    {
        if (IsAndroid)
        {
            Activity()?.Call("SetVibrator", vibratorTime);
        }
    }

    /// <summary>Asks the host to load its next interstitial; only on Android.</summary>
    public void LoadCP()
    {
        if (IsAndroid)
        {
            Activity()?.Call("LoadCP");
        }
    }

    /// <summary>Called by the host when its interstitial is over; the text is not read.</summary>
    public void CPBack(string str)
    {
        _gdt_callback?.Invoke(GDTType.Interstitial);
        LoadCP();
    }

    private bool IsAndroid => Engine.Platform.Kind == PlatformKind.Android;

    private IHostActivity? Activity()
    {
        var activity = Engine.GetService<IAndroidBridge>()?.GetCurrentActivity();
        if (activity is null)
        {
            Engine.Log.Error("CallGDT : 没有安卓宿主 Activity");
        }
        return activity;
    }
}
