/*
 * Plays the native side of the activity calls inside the game's own scene: Call and CallBool pick
 * an action by method name, check the argument count and log what they refuse. An interstitial
 * becomes loaded after a scheduled delay, and showing it uses it up, so each shown card needs its
 * own LoadCP first. The overlay, dialog and banner are nodes under the screen canvas, built when
 * first needed and then reused. Answers do not come back through the call: closing the overlay or
 * pressing a dialog button hides it and queues a message through HostMessages, which finds the
 * receiving node by name.
 */
using System.Numerics;
using Cubefall.Platform.Ads;
using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Host;

/// <summary>
/// The desktop's stand-in for the Android host app (with --platform android). Its activity offers the
/// host's methods: "LoadCP" loads an interstitial of its own after the simulated load time, "GetHaveCP"
/// says whether one is loaded, "ShowCP" shows it as the card "Canvas/HostOverlay" and, when it is closed
/// ("Canvas/HostOverlay/CloseBtn" or ESC), calls "CPBack" on the node named in the call; "showBannerAd" and
/// "hideBannerAd" show and hide the strip "Canvas/HostBanner"; "SetVibrator" is a haptic pulse; "ShowDialog"
/// opens the modal "Canvas/HostDialog", whose buttons call "OnDialogPopUpCallBack" on "IOSDialogPopUp"
/// with "0" (left) and "1" (right).
/// </summary>
public sealed class SimulatedAndroidHost : IAndroidBridge, IHostActivity
{
    public const string OverlayName = "HostOverlay";
    public const string DialogName = "HostDialog";
    public const string BannerName = "HostBanner";
    public const string DialogReceiver = "IOSDialogPopUp";

    private readonly Engine _engine;
    private readonly AdSimulationSettings _settings;
    /// <summary>
    /// Set when the scheduled load finishes and cleared when ShowCP uses the interstitial up. It
    /// and _loading are not true together.
    /// </summary>
    private bool _loaded;
    private bool _loading;
    /// <summary>
    /// Node name from the latest successful ShowCP, held until CloseOverlay addresses its message
    /// to it.
    /// </summary>
    private string _backTo = string.Empty;
    /// <summary>
    /// The cached nodes can be destroyed while these fields still point at them, hence the
    /// IsDestroyed tests before reuse.
    /// </summary>
    private Node? _overlay;
    private Node? _dialog;
    private UiText? _dialogMessage;
    private UiText? _leftLabel;
    private UiText? _rightLabel;

    public SimulatedAndroidHost(Engine engine, AdSimulationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        _engine = engine;
        _settings = settings;
    }

    public bool HaveCP => _loaded;

    public IHostActivity? GetCurrentActivity() => this;

    public void Call(string methodName, params string[] args)
    {
        _engine.Log.Info(args.Length == 0 ? "host: " + methodName : "host: " + methodName + " " + string.Join(" | ", args));
        // Each guard runs Arguments only once the name has matched, so a wrong count is logged
        // there and the case is skipped. "ShowCP" without arguments logs "takes 1 arguments, got
        // 0" and does nothing more.
        switch (methodName)
        {
            case "LoadCP" when Arguments(methodName, args, 0):
                LoadCP();
                break;
            case "ShowCP" when Arguments(methodName, args, 1):
                ShowCP(args[0]);
                break;
            case "showBannerAd" when Arguments(methodName, args, 0):
                ShowBanner();
                break;
            case "hideBannerAd" when Arguments(methodName, args, 0):
                // Hiding a banner that was never built, or with no canvas present, finds null and
                // does nothing.
                Find(BannerName)?.SetActive(false);
                break;
            case "SetVibrator" when Arguments(methodName, args, 1):
                _engine.Haptics.Pulse(HapticKind.LightImpact);
                break;
            case "ShowDialog" when Arguments(methodName, args, 3):
                ShowDialog(args[0], args[1], args[2]);
                break;
            // Catches known names whose argument count was refused above; without it they would
            // reach default and also be reported as missing methods.
            case "LoadCP" or "ShowCP" or "showBannerAd" or "hideBannerAd" or "SetVibrator" or "ShowDialog":
                break;
            default:
                _engine.Log.Error("host: the activity has no method " + methodName);
                break;
        }
    }

    public bool CallBool(string methodName, params string[] args)
    {
        if (methodName == "GetHaveCP" && Arguments(methodName, args, 0))
        {
            _engine.Log.Info(_loaded ? "host: GetHaveCP yes" : "host: GetHaveCP no");
            return _loaded;
        }
        // A GetHaveCP with the wrong argument count was already logged by Arguments, so only other
        // names are reported here; both cases answer false.
        if (methodName != "GetHaveCP")
        {
            _engine.Log.Error("host: the activity has no method " + methodName + " that answers yes or no");
        }
        return false;
    }

    /// <summary>
    /// Doubles as a switch guard and logs on a mismatch, so calling it twice for one call would
    /// report the same error twice.
    /// </summary>
    private bool Arguments(string methodName, string[] args, int expected)
    {
        if (args.Length == expected)
        {
            return true;
        }
        _engine.Log.Error("host: " + methodName + " takes " + expected + " arguments, got " + args.Length);
        return false;
    }

    private void LoadCP()
    {
        // The card is made with the first load, hidden, so "Canvas/HostOverlay" exists from the start.
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        // Runs ahead of the settings check, so the hidden card is there even when ad simulation is
        // off.
        if (canvas is not null && (_overlay is null || _overlay.IsDestroyed))
        {
            _overlay = BuildOverlay(canvas);
        }
        // A call during a load or with an interstitial already loaded schedules nothing, so
        // repeated calls neither stack loads nor restart the delay.
        if (!_settings.Enabled || _loaded || _loading)
        {
            return;
        }
        _loading = true;
        _engine.Scheduler.Schedule(this, "LoadCP", () =>
        {
            _loading = false;
            _loaded = true;
        }, _settings.LoadSeconds);
    }

    private void ShowCP(string nodeName)
    {
        if (!_loaded)
        {
            _engine.Log.Info("host: ShowCP, no interstitial loaded");
            return;
        }
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        // Checked before the state changes, so a missing canvas leaves the interstitial loaded for
        // a later ShowCP.
        if (canvas is null)
        {
            _engine.Log.Error("host: no screen canvas to show the interstitial on");
            return;
        }
        // Used up on showing, not on closing: GetHaveCP answers no while the card is open, and a
        // LoadCP made then already starts the next load.
        _loaded = false;
        _backTo = nodeName;
        // Needed although LoadCP builds the card too: no canvas may have existed then, or the card
        // may have been destroyed since.
        if (_overlay is null || _overlay.IsDestroyed)
        {
            _overlay = BuildOverlay(canvas);
        }
        OverlayWidgets.ShowOnTop(_overlay);
    }

    private Node BuildOverlay(Node canvas)
    {
        var layer = OverlayWidgets.ModalLayer(canvas, OverlayName, new Color(0.1f, 0.07f, 0.07f, 1f));
        OverlayWidgets.Badge(layer);
        var creative = OverlayWidgets.Image(layer, "Creative", new Vector2(600f, 760f), new Vector2(0f, 40f), new Color(0.55f, 0.25f, 0.2f, 1f), 36f);
        var image = creative.GetComponent<UiImage>()!;
        image.OutlineColor = OverlayWidgets.Accent;
        image.OutlineWidth = 4f;
        OverlayWidgets.Text(creative, "KindTxt", new Vector2(540f, 70f), new Vector2(0f, 300f), "安卓宿主插屏 | Android host", 44f, OverlayWidgets.Ink);
        OverlayWidgets.Image(creative, "Picture", new Vector2(220f, 220f), new Vector2(0f, 90f), new Color(1f, 1f, 1f, 0.12f), 110f, "play");
        OverlayWidgets.Text(creative, "Body", new Vector2(540f, 220f), new Vector2(0f, -170f),
            "这不是真的广告。\n模拟的安卓宿主自己的广告网络，\n不联网、不计费。", 30f, OverlayWidgets.Ink);
        OverlayWidgets.Text(layer, "Hint", new Vector2(640f, 50f), new Vector2(0f, -520f), "随时可以关闭：右上角 × 或 Esc", 28f, OverlayWidgets.Muted);
        OverlayWidgets.Button(layer, "CloseBtn", new Vector2(96f, 96f), new Vector2(300f, 565f), OverlayWidgets.Neutral, CloseOverlay, icon: "close", escape: true);
        return layer;
    }

    private void CloseOverlay()
    {
        // Closing a card that is already hidden sends nothing, so one showing gives at most one
        // CPBack.
        if (_overlay is null || !_overlay.ActiveSelf)
        {
            return;
        }
        _overlay.SetActive(false);
        // Queued rather than called directly, so the game's handler runs after this click has
        // finished and the card is hidden. The named node must be active on delivery, otherwise
        // only an error is logged.
        HostMessages.Post(_engine, _backTo, "CPBack", "closed");
    }

    private void ShowBanner()
    {
        if (!_settings.Enabled)
        {
            return;
        }
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        if (canvas is null)
        {
            return;
        }
        // Looked up by name under the current canvas instead of cached in a field, so a new canvas
        // without a strip simply gets its own.
        var strip = canvas.Find(BannerName);
        if (strip is null)
        {
            var size = new Vector2(640f, 100f);
            strip = OverlayWidgets.Image(canvas, BannerName, size, OverlayWidgets.Place(size, AdPosition.BottomCenter, 0f), new Color(0.6f, 0.3f, 0.22f, 1f));
            OverlayWidgets.Text(strip, "Text", size, Vector2.Zero, "模拟宿主横幅 | HOST BANNER", 30f, OverlayWidgets.Ink);
        }
        strip.SetAsLastSibling();
        // Moving the strip to the end puts it after an open interstitial, so the interstitial is
        // moved behind it in the list again: overlay, strip becomes strip, overlay.
        if (_overlay is not null && _overlay.ActiveSelf)
        {
            _overlay.SetAsLastSibling();
        }
        strip.SetActive(true);
    }

    private void ShowDialog(string message, string left, string right)
    {
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        if (canvas is null)
        {
            _engine.Log.Error("host: no screen canvas to show the dialog on");
            return;
        }
        // BuildDialog sets the layer and its three text fields together, which is what the
        // null-forgiving uses below rely on.
        if (_dialog is null || _dialog.IsDestroyed)
        {
            BuildDialog(canvas);
        }
        // One dialog serves all calls, so its texts are replaced on each showing.
        _dialogMessage!.Text = message;
        _leftLabel!.Text = left;
        _rightLabel!.Text = right;
        OverlayWidgets.ShowOnTop(_dialog!);
    }

    private void BuildDialog(Node canvas)
    {
        _dialog = OverlayWidgets.ModalLayer(canvas, DialogName, new Color(0.03f, 0.04f, 0.07f, 0.7f));
        var card = OverlayWidgets.Image(_dialog, "Card", new Vector2(600f, 420f), Vector2.Zero, OverlayWidgets.Card, 28f);
        _dialogMessage = OverlayWidgets.Text(card, "MessageTxt", new Vector2(540f, 220f), new Vector2(0f, 70f), "", 34f, OverlayWidgets.DarkInk);
        var size = new Vector2(250f, 90f);
        // With escape set, ESC gives the left button's answer, "0". The lookup needs the button's
        // text child to be named "Label".
        _leftLabel = OverlayWidgets.Button(_dialog, "LeftBtn", size, new Vector2(-140f, -130f), OverlayWidgets.Neutral, () => Answer("0"), label: "", escape: true)
            .Node.Find("Label")!.GetComponent<UiText>();
        _rightLabel = OverlayWidgets.Button(_dialog, "RightBtn", size, new Vector2(140f, -130f), OverlayWidgets.Action, () => Answer("1"), label: "", primary: true)
            .Node.Find("Label")!.GetComponent<UiText>();
    }

    private void Answer(string index)
    {
        // Only the first press on an open dialog is answered; hiding it below makes later ones
        // return here.
        if (_dialog is null || !_dialog.ActiveSelf)
        {
            return;
        }
        _dialog.SetActive(false);
        HostMessages.Post(_engine, DialogReceiver, "OnDialogPopUpCallBack", index);
    }

    /// <summary>
    /// Null when there is no canvas or no node at that path under it.
    /// </summary>
    private Node? Find(string name) => OverlayWidgets.FindCanvas(_engine.Scene)?.Find(name);
}
