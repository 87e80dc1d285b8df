using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Ads;

/// <summary>
/// The interstitials of the Android host activity. The bridge to the host comes with the ads work;
/// until then each call is only written to the log.
/// </summary>
public sealed class CallGDT : Component
{
    public static CallGDT? Instance;

    protected override void Awake() => Instance = this;

    protected override void Start() => LoadCP();

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Asks the host for an interstitial; the host answers on this node when it is over.</summary>
    public void ShowCP() => Engine.Log.Info("CallGDT : ShowCP " + Node.Name);

    /// <summary>Asks the host to load the next interstitial; only the Android host has one.</summary>
    public void LoadCP()
    {
        if (Engine.Platform.Kind == PlatformKind.Android)
        {
            Engine.Log.Info("CallGDT : LoadCP");
        }
    }
}
