using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>
/// A clickable widget. It reacts only while its node is active in the hierarchy and it is interactable.
/// Keys listed in <see cref="Keys"/> press it too; a primary button answers the Enter key when it is
/// the top-most visible primary button.
/// </summary>
public sealed class UiButton : Component
{
    private Action? _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Drawn faded like a button that cannot be pressed, yet still clickable: for an action the game
    /// refuses for now (a skip the player cannot afford), so the press is taken and does nothing.
    /// </summary>
    public bool LooksDisabled { get; set; }
    public bool IsPrimary { get; set; }

    /// <summary>Key names (as the host reports them, e.g. "Q", "KP_7") that click this button.</summary>
    public string[] Keys { get; set; } = [];

    /// <summary>A short hint drawn beside the button, e.g. "Q".</summary>
    public string? KeyHint { get; set; }

    public ButtonVisualState VisualState { get; set; }

    public int ClickCount { get; private set; }

    public void AddListener(Action action) => _onClick += action;

    public void RemoveAllListeners() => _onClick = null;

    public bool IsClickable => IsActive && Interactable;

    /// <summary>Runs the click actions when the button is clickable; returns whether it was.</summary>
    public bool Click()
    {
        if (!IsClickable)
        {
            return false;
        }
        ClickCount++;
        _onClick?.Invoke();
        return true;
    }
}
