using Cubefall.Platform.Core;
using Cubefall.Platform.Logging;

namespace Cubefall.Game.Promotion;

/// <summary>
/// The analytics events. It counts as present only once it has run. The analytics service comes with
/// the promotion work; until then each event is only written to the log.
/// </summary>
public sealed class UmengGameExample : Component
{
    public static UmengGameExample? nInstace;

    protected override void Start() => nInstace = this;

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void SetLeve(int nLeve)
    {
        // The line is built only when a sink writes debug lines: a win must not pay for it otherwise.
        if (Engine.Log.IsEnabled(LogLevel.Debug))
        {
            Engine.Log.Debug("analytics: level " + nLeve);
        }
    }

    public void SetTGLeve(int nLeve)
    {
        if (Engine.Log.IsEnabled(LogLevel.Debug))
        {
            Engine.Log.Debug("analytics: TG_Level " + nLeve);
        }
    }

    public void ShowSelfAD() => Engine.Log.Debug("analytics: SelfADShow");

    public void ClickSelfAD() => Engine.Log.Debug("analytics: SelfADClick");
}
