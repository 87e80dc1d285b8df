/*
 * Builds the card's widgets in one go and reuses them for each ad the network opens. Open resets
 * the state for the given kind, Update then counts a rewarded video down, and Finish and Close
 * report back to the network, which turns those calls into ad events. The _watched flag ties them
 * together: while it is false the countdown runs, and once it is true no further reward can be
 * reported until the next Open.
 */
using System.Globalization;
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Ads;

/// <summary>
/// The full-window card of the simulated ad network ("Canvas/AdOverlay"). It counts a rewarded video down
/// in game time, changing its text only when the second changes, and tells the network when the video has
/// been watched and when the card is closed.
/// </summary>
public sealed class SimulatedAdCard : Component
{
    private SimulatedAdNetwork? _network;
    private UiText? _kindText;
    private UiText? _countdown;
    private float _remaining;
    private int _shownSecond = -1;
    private bool _watched;

    public AdKind Kind { get; private set; }

    /// <summary>Seconds left of the video; 0 for an interstitial or a video watched to the end.</summary>
    public float Remaining => _remaining;

    internal static SimulatedAdCard Build(Node canvas, SimulatedAdNetwork network)
    {
        var layer = OverlayWidgets.ModalLayer(canvas, SimulatedAdNetwork.OverlayName, new Color(0.07f, 0.08f, 0.12f, 1f));
        OverlayWidgets.Badge(layer);
        var creative = OverlayWidgets.Image(layer, "Creative", new Vector2(600f, 760f), new Vector2(0f, 40f), new Color(0.2f, 0.32f, 0.58f, 1f), 36f);
        var image = creative.GetComponent<UiImage>()!;
        image.OutlineColor = OverlayWidgets.Accent;
        image.OutlineWidth = 4f;
        var kind = OverlayWidgets.Text(creative, "KindTxt", new Vector2(540f, 70f), new Vector2(0f, 300f), "", 48f, OverlayWidgets.Ink);
        OverlayWidgets.Image(creative, "Picture", new Vector2(220f, 220f), new Vector2(0f, 90f), new Color(1f, 1f, 1f, 0.12f), 110f, "play");
        OverlayWidgets.Text(creative, "Body", new Vector2(540f, 220f), new Vector2(0f, -170f),
            "这不是真的广告。\n模拟的广告网络不联网、不计费，\n只是让广告的流程可以玩和测试。", 30f, OverlayWidgets.Ink);
        var countdown = OverlayWidgets.Text(layer, "CountdownTxt", new Vector2(640f, 60f), new Vector2(0f, -430f), "", 36f, OverlayWidgets.Ink);
        OverlayWidgets.Text(layer, "Hint", new Vector2(640f, 50f), new Vector2(0f, -520f), "随时可以关闭：右上角 × 或 Esc", 28f, OverlayWidgets.Muted);
        var card = layer.AddComponent<SimulatedAdCard>();
        card._network = network;
        card._kindText = kind;
        card._countdown = countdown;
        // Made after the component, because the button needs card.Close as its action.
        OverlayWidgets.Button(layer, "CloseBtn", new Vector2(96f, 96f), new Vector2(300f, 565f), OverlayWidgets.Neutral, card.Close, icon: "close", escape: true);
        return card;
    }

    internal void Open(AdKind kind, float videoSeconds)
    {
        Kind = kind;
        // An interstitial has nothing to count, so it starts as watched, and Update and ShowSecond
        // leave it alone.
        _watched = kind != AdKind.RewardedVideo;
        _remaining = kind == AdKind.RewardedVideo ? videoSeconds : 0f;
        // No countdown reaches -1, so the first ShowSecond of a video writes its text even if the
        // last video stopped at the same second.
        _shownSecond = -1;
        if (_kindText is not null)
        {
            _kindText.Text = kind == AdKind.RewardedVideo ? "激励视频 | Rewarded video" : "插屏广告 | Interstitial";
        }
        if (_countdown is not null)
        {
            _countdown.Text = kind == AdKind.RewardedVideo ? string.Empty : "广告可以关闭了";
        }
        // A video of no length is finished at once, without a countdown.
        if (kind == AdKind.RewardedVideo && videoSeconds <= 0f)
        {
            Finish();
        }
        else
        {
            ShowSecond();
        }
    }

    protected override void Update()
    {
        if (_watched)
        {
            return;
        }
        _remaining -= Engine.DeltaTime;
        if (_remaining <= 0f)
        {
            Finish();
            return;
        }
        ShowSecond();
    }

    private void ShowSecond()
    {
        if (_watched || _countdown is null)
        {
            return;
        }
        // Rounds up, so 4.2 s left reads 5 and exactly 4 s reads 4; the last second reads 1, and 0
        // is not shown because Update calls Finish first.
        var second = (int)MathF.Ceiling(_remaining);
        if (second != _shownSecond)
        {
            _shownSecond = second;
            _countdown.Text = "奖励倒计时 " + second.ToString(CultureInfo.InvariantCulture) + " s";
        }
    }

    private void Finish()
    {
        _watched = true;
        _remaining = 0f;
        if (_countdown is not null)
        {
            _countdown.Text = "已获得奖励，可以关闭了";
        }
        _network?.VideoWatched();
    }

    /// <summary>The close button (and ESC): works at once, whatever the countdown says.</summary>
    public void Close()
    {
        // A second close finds the node inactive and posts no second closed event.
        if (!Node.ActiveSelf)
        {
            return;
        }
        // Hidden before the report, so the network's Showing is already null when CardClosed runs.
        Node.SetActive(false);
        // Ends the countdown without calling Finish, so a video closed early earns no reward.
        _watched = true;
        _network?.CardClosed(Kind);
    }
}
