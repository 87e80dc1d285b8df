namespace Cubefall.Platform.Host;

/// <summary>
/// The native store-review prompt. It answers on the scene node "IOSRateUsPopUp" through
/// "OnRatePopUpCallBack" with the pressed button's index: 0 rate, 2 later, 3 never.
/// </summary>
public interface IReviewPrompt
{
    void Show(string title, string message, string rate, string remind, string declined);
}
