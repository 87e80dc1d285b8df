using Cubefall.Platform.Core;

namespace Cubefall.Game.Screens;

/// <summary>The coin counter and the only way the balance changes. (The flying coin comes with the screens.)</summary>
public sealed class GoldControy : Component
{
    public static GoldControy? nInstace;

    protected override void Awake() => nInstace = this;

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void SetGold(int nValue) => DataSave.SetGoldNumber(DataSave.GetGoldNumber() + nValue);

    public void StarAnima(int nValue) => SetGold(nValue);
}
