using Cubefall.Platform.Core;
using Cubefall.Platform.Host;

namespace Cubefall.Game.Ads;

/// <summary>The host activity for native dialogs: its handle is taken once and kept.</summary>
public static class DialogNative
{
    private static IAndroidBridge? mJc;
    private static IHostActivity? mJo;

    /// <summary>
    /// The host's current activity, taken on first use and reused. A new engine brings its own bridge,
    /// so the handle is taken again for it rather than kept from a run that has ended.
    /// </summary>
    public static IHostActivity? GetMjo()
    {
        var bridge = Engine.Current?.GetService<IAndroidBridge>();
        if (mJo is null || !ReferenceEquals(mJc, bridge))
        {
            mJc = bridge;
            mJo = bridge?.GetCurrentActivity();
        }
        return mJo;
    }

    /// <summary>Asks the host activity to show a dialog with this message and these two button labels.</summary>
    public static void ShowDialog(string message, string leftButton, string rightButton)
    {
        var activity = GetMjo();
        if (activity is null)
        {
            Engine.Current?.Log.Error("DialogNative : 没有安卓宿主 Activity");
            return;
        }
        activity.Call("ShowDialog", message, leftButton, rightButton);
    }

    /// <summary>Takes the texts of a rate prompt and does nothing: the native side shows its own prompt.</summary>
    public static void ShowRateUsPopUP(string title, string message, string rate, string remind, string declined)
    {
    }
}
