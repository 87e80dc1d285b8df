using System.Globalization;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;

namespace Cubefall.Game.Ads;

/// <summary>
/// The receiver of a native review prompt or two-button dialog: a scene node of a fixed name that the
/// native side answers by calling a method of this component with the pressed button's index as text.
/// At most one receiver lives at a time; the next prompt replaces it, and an answer removes it.
/// </summary>
public sealed class DialogController : Component
{
    public const string RateUsReceiver = "IOSRateUsPopUp";
    public const string DialogReceiver = "IOSDialogPopUp";

    public delegate void OnPopupComplete(int p);

    private static DialogController? s_current;

    public string appleId = string.Empty;
    public OnPopupComplete? onPopupComplete;

    /// <summary>The live receiver, or null; one whose node has been destroyed counts as none.</summary>
    public static DialogController? currentDialogController
    {
        get => s_current is not null && !s_current.Node.IsDestroyed ? s_current : null;
        set => s_current = value;
    }

    /// <summary>Prepares the receiver of a review prompt; the prompt itself is the native side's to show.</summary>
    public static void ShowPingLun(string appId, OnPopupComplete complete)
    {
        var engine = RunningEngine();
        engine.Log.Error("~~~~~~~~~~~~AAAA");
        var receiver = CreateReceiver(engine, RateUsReceiver);
        receiver.appleId = appId;
        receiver.onPopupComplete = complete;
    }

    /// <summary>Prepares the receiver of a dialog and asks the host activity to show it.</summary>
    public static void ShowDialog(string message, string leftButton, string rightButton, OnPopupComplete? complete)
    {
        var engine = RunningEngine();
        engine.Log.Error("~~~~~~~~~~~~BBB");
        var receiver = CreateReceiver(engine, DialogReceiver);
        receiver.onPopupComplete = complete;
        DialogNative.ShowDialog(message, leftButton, rightButton);
    }

    /// <summary>The answer of the review prompt: 0 (rate) and 2 open the review page and report 0; 3 reports 0.</summary>
    public void OnRatePopUpCallBack(string buttonIndex)
    {
        Engine.Log.Error("~~~~~~~~~~~~ccc:" + buttonIndex);
        if (TryReadIndex(buttonIndex, out var n))
        {
            if (n == 0 || n == 2)
            {
                Engine.UrlOpener.Open(ReviewLink());
                RaiseOnOnPopupComplete(0);
            }
            else if (n == 3)
            {
                RaiseOnOnPopupComplete(0);
            }
        }
        Node.Destroy();
    }

    /// <summary>The answer of the dialog: the right button (1) is reported, the left one is not.</summary>
    public void OnDialogPopUpCallBack(string buttonIndex)
    {
        Engine.Log.Info("buttonIndex=" + buttonIndex);
        Engine.Log.Error("~~~~~~~~~~~~DDD:" + buttonIndex);
        if (TryReadIndex(buttonIndex, out var n) && n == 1)
        {
            RaiseOnOnPopupComplete(1);
        }
        Node.Destroy();
    }

    protected override void OnDestroy()
    {
        if (s_current == this)
        {
            s_current = null;
        }
    }

    private void RaiseOnOnPopupComplete(int p)
    {
        Engine.Log.Error("~~~~~~~~~~~~E:" + p.ToString(CultureInfo.InvariantCulture));
        onPopupComplete?.Invoke(p);
    }

    /// <summary>The store's review page of <see cref="appleId"/>; the ID is escaped so it stays one path segment.</summary>
    private string ReviewLink()
    {
        var prefix = Engine.GetService<BuildSettings>()?.StorePagePrefix ?? string.Empty;
        return prefix + Uri.EscapeDataString(appleId) + "?action=write-review";
    }

    private bool TryReadIndex(string text, out short n)
    {
        if (short.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n))
        {
            return true;
        }
        Engine.Log.Error("DialogController : 按钮序号不是数字: " + text);
        return false;
    }

    private static DialogController CreateReceiver(Engine engine, string name)
    {
        // The caller of a receiver that is replaced is never called back.
        currentDialogController?.Node.Destroy();
        var node = engine.Scene.CreateRoot(name);
        var receiver = node.AddComponent<DialogController>();
        s_current = receiver;
        return receiver;
    }

    private static Engine RunningEngine() => Engine.Current ?? throw new InvalidOperationException("No engine is running.");
}
