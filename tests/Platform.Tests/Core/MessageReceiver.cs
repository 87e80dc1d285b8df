using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Writes down the host calls it receives by name, as "Method text".</summary>
internal sealed class MessageReceiver : Component
{
    public List<string> Heard { get; } = [];

    public void CPBack(string str) => Heard.Add("CPBack " + str);

    public void OnDialogPopUpCallBack(string buttonIndex) => Heard.Add("OnDialogPopUpCallBack " + buttonIndex);

    public void OnRatePopUpCallBack(string buttonIndex) => Heard.Add("OnRatePopUpCallBack " + buttonIndex);

    private void Ping() => Heard.Add("Ping");
}
