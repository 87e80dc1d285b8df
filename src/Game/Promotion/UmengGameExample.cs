using System.Globalization;
using Cubefall.Game.Screens;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Promotion;

/// <summary>
/// The analytics events. It counts as present only once it has run; then it starts the analytics service
/// with the build's key on the channel "Android" (the one channel of every build) and sends one event per call.
/// </summary>
public sealed class UmengGameExample : Component
{
    public static UmengGameExample? nInstace;

    public const string Channel = "Android";

    protected override void Start()
    {
        nInstace = this;
        Engine.Analytics.Start(Engine.GetService<BuildSettings>()?.UmengAppKey ?? string.Empty, Channel);
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>A won level.</summary>
    public void SetLeve(int nLeve) => Engine.Analytics.Event("level", _level.For(nLeve));

    private readonly NumberText _level = new(string.Empty);

    /// <summary>A lost level skipped for gold.</summary>
    public void SetTGLeve(int nLeve) => Engine.Analytics.Event("TG_Level", nLeve.ToString(CultureInfo.InvariantCulture));

    /// <summary>The promotion panel was shown.</summary>
    public void ShowSelfAD() => Engine.Analytics.Event("SelfADShow");

    /// <summary>The player followed the promotion's link.</summary>
    public void ClickSelfAD() => Engine.Analytics.Event("SelfADClick");
}
