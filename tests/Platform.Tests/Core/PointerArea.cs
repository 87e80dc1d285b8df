using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

/// <summary>A pressable area (like the board) that writes down what it heard.</summary>
internal sealed class PointerArea : Component, IPointerHandler
{
    public List<string> Calls { get; } = [];

    public void OnPointerDown() => Calls.Add("Down");
    public void OnPointerUp() => Calls.Add("Up");
    public void OnPointerExit() => Calls.Add("Exit");
}
