using System.Numerics;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Platform.Core;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>The cross-promotion panel.</summary>
public sealed partial class GameUI
{
    /// <summary>Shows the panel of a promoted game; only called when the promotion said yes.</summary>
    public void ShowSelfAD()
    {
        if (SelfADPanel is null)
        {
            return;
        }
        PanelShow(true, SelfADPanel, true);
        var promotion = GameADControy.nInstace;
        if (promotion is null || GameADControy.dataList.Count == 0)
        {
            return;
        }
        var data = promotion.GetADData();
        SetText(SelfADPanel, "APPURl", data.appUrl);
        SetText(SelfADPanel, "GameBtn/Text", data.introduce);
        UmengGameExample.nInstace?.ShowSelfAD();
    }

    /// <summary>Follows the promoted game's link to its store page.</summary>
    public void OpenAppURl()
    {
        var url = SelfADPanel?.Find("APPURl")?.GetComponent<UiText>()?.Text ?? string.Empty;
        HideSelfAD();
        if (url.Length == 0)
        {
            return;
        }
        UmengGameExample.nInstace?.ClickSelfAD();
        Engine.UrlOpener.Open(url);
    }

    public void HideSelfAD()
    {
        if (SelfADPanel is not null)
        {
            PanelShow(false, SelfADPanel, false);
        }
    }
}
