using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// The lost panel's skip button looks disabled while the gold cannot pay for a skip. It stays
/// pressable (the skip itself refuses, and a press then does nothing), and it brightens as soon
/// as the balance reaches the price, a reward paid while the panel is open included.
/// </summary>
public sealed class SkipBtnLook : Component
{
    private UiButton? _button;

    protected override void Awake() => _button = Node.GetComponent<UiButton>();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_button is not null)
        {
            _button.LooksDisabled = DataSave.GetGoldNumber() < -DataSave.overNextLeve;
        }
    }
}
