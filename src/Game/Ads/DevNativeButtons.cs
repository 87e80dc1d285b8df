using System.Globalization;
using Cubefall.Platform.Ads;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Host;
using Cubefall.Platform.Seams;

namespace Cubefall.Game.Ads;

/// <summary>
/// Developer buttons (only with --dev) for the native services nothing in the game asks for: the review
/// prompt, a two-button dialog of the host, and a banner.
/// </summary>
public sealed class DevNativeButtons : Component
{
    private bool _bannerShown;

    /// <summary>Prepares the review receiver and has the native side show its prompt.</summary>
    public void ShowReview()
    {
        var appId = Engine.GetService<BuildSettings>()?.AppStoreId ?? string.Empty;
        DialogController.ShowPingLun(appId, Answered);
        var prompt = Engine.GetService<IReviewPrompt>();
        if (prompt is null)
        {
            Engine.Log.Error("dev: no review prompt on this host");
            return;
        }
        prompt.Show("给 Cubefall 评分", "喜欢这个游戏吗？\n给我们写个评价吧。", "去评分", "以后再说", "不再提醒");
    }

    public void ShowTestDialog() => DialogController.ShowDialog("这是宿主的原生对话框。\n要继续吗？", "取消", "确定", Answered);

    /// <summary>A banner at the bottom centre, on and off: the host's own on Android, AdMob's elsewhere.</summary>
    public void ToggleBanner()
    {
        _bannerShown = !_bannerShown;
        if (Engine.Platform.Kind == PlatformKind.Android)
        {
            var host = CallGDT.Instance;
            if (_bannerShown)
            {
                host?.ShowBanner();
            }
            else
            {
                host?.HideBanner();
            }
            return;
        }
        var admob = CallAdmob.Instance;
        if (_bannerShown)
        {
            admob?.showBannerRelative(AdSize.Banner, AdPosition.BottomCenter);
        }
        else
        {
            admob?.hideBannerRelative();
        }
    }

    private void Answered(int p) => Engine.Log.Info("dev: the prompt reported " + p.ToString(CultureInfo.InvariantCulture));
}
