using Cubefall.Platform.Core;

namespace Cubefall.Game.Promotion;

/// <summary>The analytics component; the events reach the analytics seam with the promotion work.</summary>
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

    public void SetLeve(int nLeve) => Engine.Log.Debug("analytics: level " + nLeve);

    public void SetTGLeve(int nLeve) => Engine.Log.Debug("analytics: skipped level " + nLeve);
}
