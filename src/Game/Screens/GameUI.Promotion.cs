using Cubefall.Game.Promotion;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>The cross-promotion panel "OtherGame".</summary>
public sealed partial class GameUI
{
    /// <summary>Shows the panel for a promoted game at random; only called when the promotion said yes.</summary>
    public void ShowSelfAD()
    {
        var promotion = GameADControy.nInstace;
        if (SelfADPanel is null || promotion is null || GameADControy.dataList.Count == 0)
        {
            // An empty panel would be a dead end with nothing to follow.
            Engine.Log.Error("promotion: asked to show the panel with no game ready");
            return;
        }
        PanelShow(true, SelfADPanel, true);
        var data = promotion.GetADData();
        SetText(SelfADPanel, "APPURl", data.appUrl);
        SetText(SelfADPanel, "GameBtn/Text", data.introduce);
        var picture = SelfADPanel.Find("GameBtn")?.GetComponent<UiImage>();
        if (picture is not null)
        {
            picture.Sprite = data.img;
        }
        UmengGameExample.nInstace?.ShowSelfAD();
    }

    /// <summary>Follows the shown game's link to its store page: closes the panel, then opens the page if the address is one of the store's.</summary>
    public void OpenAppURl()
    {
        var url = SelfADPanel?.Find("APPURl")?.GetComponent<UiText>()?.Text ?? string.Empty;
        if (SelfADPanel is not null)
        {
            PanelShow(false, SelfADPanel, false);
        }
        if (url.Length == 0)
        {
            return;
        }
        // The address is made from the feed; only the store's own pages may go to the system opener.
        if (!IsStorePage(url, GameADControy.nInstace?.AppUrlHead ?? string.Empty))
        {
            Engine.Log.Error("promotion: refused to open \"" + url + "\": not the store page prefix followed by a numeric id");
            return;
        }
        UmengGameExample.nInstace?.ClickSelfAD();
        Engine.UrlOpener.Open(url);
    }

    /// <summary>Closes the panel at once.</summary>
    public void HideSelfAD()
    {
        if (SelfADPanel is not null)
        {
            PanelShow(false, SelfADPanel, false);
        }
    }

    /// <summary>An http or https store page prefix followed by nothing but the digits of an identifier.</summary>
    public static bool IsStorePage(string url, string storePrefix)
    {
        if (storePrefix.Length == 0 || url.Length <= storePrefix.Length || !url.StartsWith(storePrefix, StringComparison.Ordinal))
        {
            return false;
        }
        if (!Uri.TryCreate(storePrefix, UriKind.Absolute, out var prefix)
            || (prefix.Scheme != Uri.UriSchemeHttp && prefix.Scheme != Uri.UriSchemeHttps))
        {
            return false;
        }
        for (var i = storePrefix.Length; i < url.Length; i++)
        {
            if (!char.IsAsciiDigit(url[i]))
            {
                return false;
            }
        }
        return true;
    }
}
